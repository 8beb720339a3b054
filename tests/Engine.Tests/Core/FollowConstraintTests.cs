/*
 * Checks FollowConstraint, which places its object at a source's position plus an offset, blended
 * by a weight. Tests set up source and constraint, step the driver and read the object's position;
 * one also tweens the source and the offset together.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Core;

public sealed class FollowConstraintTests
{
    /// <summary>
    /// At 1/50 s a frame equals one physics step of 0.02 s, so tweens in the physics phase advance
    /// once per frame.
    /// </summary>
    private readonly HeadlessDriver driver = new(1f / 50f);

    public FollowConstraintTests() => EngineRuntime.Reset();

    [Fact]
    public void AnOffsetTweenSlidesTheObjectIntoAMovingSourceKeepingItsHeight()
    {
        var player = new SceneObject("player").Transform;
        var coin = new SceneObject("coin");
        coin.Transform.Position = new Vector3(3, 1, 4);
        var follow = coin.Add<FollowConstraint>();
        follow.Source = player;
        // Starting from the present gap keeps the coin in place at first, with no jump to the
        // player.
        follow.Offset = coin.Transform.Position - player.Position;

        // The source moves on while the coin slides in; the height difference stays.
        Tweens.Move(player, new Vector3(0, 0, 10), 0.4f).Ease(Ease.Linear).Phase(LoopPhase.Physics);
        Tweens.Offset(follow, new Vector3(0, follow.Offset.Y, 0), 0.4f).Ease(Ease.Linear).Phase(LoopPhase.Physics);
        // Ten frames are 0.2 s, half of both tweens: the player is at (0, 0, 5), the offset at
        // (1.5, 1, 2), and their sum is (1.5, 1, 7).
        driver.Step(10);
        Assert.True(Vector3.Distance(new Vector3(1.5f, 1, 7), coin.Transform.Position) < 1e-3f, coin.Transform.Position.ToString());
        // The tweens last 20 frames; one more makes sure that both have ended.
        driver.Step(11);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 10), coin.Transform.Position) < 1e-3f, coin.Transform.Position.ToString());
    }

    /// <summary>
    /// The object starts at 0 and its source at 10, so half weight gives 5. Switched off, it stays
    /// put even at full weight.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 5f)]
    [InlineData(0f, true, 0f)]
    [InlineData(1f, false, 0f)]
    public void WeightBlendsAndOffLeavesTheObject(float weight, bool active, float expectedX)
    {
        var source = new SceneObject("s").Transform;
        source.Position = new Vector3(10, 0, 0);
        var follow = new SceneObject("o").Add<FollowConstraint>();
        follow.Source = source;
        follow.Weight = weight;
        follow.Active = active;
        driver.Step(1);
        Assert.Equal(expectedX, follow.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void ADestroyedSourceLeavesTheObjectWhereItWas()
    {
        var source = new SceneObject("s").Transform;
        source.Position = new Vector3(2, 0, 0);
        var follow = new SceneObject("o").Add<FollowConstraint>();
        follow.Source = source;
        driver.Step(1);
        SceneObject.Destroy(source.Owner);
        // The source is gone in this step, and both the position and Goal must keep the last
        // values it gave.
        driver.Step(1);
        Assert.Equal(new Vector3(2, 0, 0), follow.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), follow.Goal);
    }
}
