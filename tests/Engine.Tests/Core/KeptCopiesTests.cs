/*
 * Covers how objects are parked in KeptCopies between uses and how the work tied to them is
 * stopped. A copy is deactivated, kept under its prefab, and later taken back in the order it was
 * kept. The other tests end tweens, delayed calls and cancellation tokens for a whole subtree or a
 * single part without destroying anything.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Core;

/// <summary>Copies kept across a scene load wait outside every scene, and what ran for them can be stopped in one pass.</summary>
public sealed class KeptCopiesTests
{
    /// <summary>
    /// Steps are a sixtieth of a second, so the 90 steps taken below make 1.5 seconds.
    /// </summary>
    private readonly HeadlessDriver driver = new(1f / 60f);

    public KeptCopiesTests() => EngineRuntime.Reset();

    private sealed class Marker : Behaviour { }

    private static readonly Prefab cube = new("cube", () => new SceneObject("cube"));

    [Fact]
    public void A_kept_copy_leaves_the_world_survives_a_load_and_comes_back_first_in_first_out()
    {
        SceneLoader.Register(0, "A", () => new SceneObject("scenery"));
        SceneLoader.LoadImmediately("A");
        var first = cube.Instantiate();
        var second = cube.Instantiate();
        var dropped = cube.Instantiate();
        // The copy to be destroyed goes in the middle, so taking has to skip it without upsetting
        // the order of the other two.
        foreach (var c in new[] { first, dropped, second })
        {
            c.SetActive(false);
            KeptCopies.Keep(cube, c);
        }
        SceneObject.Destroy(dropped);
        Assert.DoesNotContain(first, World.Roots);
        // A destroyed copy still counts here; it is passed over when copies are taken.
        Assert.Equal(3, KeptCopies.Count(cube));

        SceneLoader.LoadImmediately("A");

        Assert.False(first.IsDestroyed);
        Assert.True(KeptCopies.TryTake(cube, out var a));
        Assert.True(KeptCopies.TryTake(cube, out var b));
        Assert.False(KeptCopies.TryTake(cube, out _));
        Assert.Same(first, a);
        Assert.Same(second, b);
        Assert.Contains(a, World.Roots);
        // Taking puts the copy back among the roots but leaves it inactive, so the taker has to
        // switch it on.
        Assert.False(a.ActiveSelf);
        Assert.Equal(2, KeptCopies.Taken);
        Assert.Equal(0, KeptCopies.Total);
    }

    [Fact]
    public void A_reset_throws_the_kept_copies_away()
    {
        // The prefab is static and shared between tests, so copies left under it would reach the
        // next test if a reset didn't destroy them.
        var c = cube.Instantiate();
        c.SetActive(false);
        KeptCopies.Keep(cube, c);
        EngineRuntime.Reset();
        Assert.True(c.IsDestroyed);
        Assert.False(KeptCopies.TryTake(cube, out _));
    }

    [Fact]
    public void Tweens_and_calls_of_what_is_under_a_node_stop_in_one_pass_and_the_rest_run_on()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var part = child.Add<Marker>();
        var other = new SceneObject("other");
        int ranUnder = 0, ranOther = 0;
        Tweens.MoveX(root.Transform, 5f, 1f);
        Tweens.MoveX(child.Transform, 5f, 1f);
        Tweens.MoveX(other.Transform, 5f, 1f);
        DelayedCalls.Run(0.5f, () => ranUnder++, part);
        DelayedCalls.Run(0.5f, () => ranUnder++, child);
        DelayedCalls.Run(0.5f, () => ranOther++, other);
        DelayedCalls.Run(0.5f, () => ranOther++);

        // The node itself counts as under itself: root and child give 2 tweens. The 2 calls are
        // those owned by the child and by the component on it.
        Assert.Equal(2, Tweens.KillTweensUnder(root.Transform));
        Assert.Equal(2, DelayedCalls.AbortAllUnder(root.Transform));
        driver.Step(90);

        Assert.Equal(0f, root.Transform.Position.X);
        Assert.Equal(0f, child.Transform.LocalPosition.X);
        Assert.Equal(5f, other.Transform.Position.X, 3);
        Assert.Equal(0, ranUnder);
        // One call belongs to another object and one has no owner; both must outlast the abort.
        Assert.Equal(2, ranOther);
    }

    [Fact]
    public void Work_started_for_a_part_can_be_ended_without_destroying_it()
    {
        var part = new SceneObject("kept").Add<Marker>();
        // Nothing has asked for a token yet, so there is no work to end and the answer is false.
        Assert.False(part.CancelStartedWork());
        var token = part.DestroyToken;
        bool ended = false;
        token.Register(() => ended = true);

        Assert.True(part.CancelStartedWork());

        Assert.True(ended);
        Assert.False(part.IsDestroyed);
        // After a cancel the part hands out a new, live token, so a reused part can start work
        // again.
        Assert.False(part.DestroyToken.IsCancellationRequested);
        Assert.NotEqual(token, part.DestroyToken);
    }
}
