using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Tweening;

/// <summary>Where tweens go wrong quietly: the physics list, turns that do not start at zero, and yoyo cycles.</summary>
public sealed class TweenEdgeTests
{
    private readonly HeadlessDriver driver = new(GameTime.DefaultFixedDelta); // one physics step a frame

    public TweenEdgeTests() => EngineRuntime.Reset();

    public enum Finder { KillById, KillByNumber, KillTweensOfTarget, IsRunning }

    [Theory]
    [InlineData(Finder.KillById)]
    [InlineData(Finder.KillByNumber)]
    [InlineData(Finder.KillTweensOfTarget)]
    [InlineData(Finder.IsRunning)]
    public void A_tween_running_with_the_physics_steps_is_found_and_killed_like_any(Finder finder)
    {
        var t = new SceneObject("t").Transform;
        bool killed = false;
        var tween = Tweens.Move(t, new Vector3(10, 0, 0), 5f).Phase(LoopPhase.Physics).OnKill(() => killed = true);
        if (finder == Finder.KillByNumber) tween.Id(7);
        else tween.Id("slide");
        // A few steps, so it has left the intake for the physics list.
        driver.Step(3);
        Assert.True(t.Position.X > 0f);

        switch (finder)
        {
            case Finder.KillById: Assert.Equal(1, Tweens.Kill("slide")); break;
            case Finder.KillByNumber: Assert.Equal(1, Tweens.Kill(7)); break;
            case Finder.KillTweensOfTarget: Assert.Equal(1, Tweens.KillTweensOf(t)); break;
            default: Assert.True(Tweens.IsRunning("slide")); return;
        }
        Assert.True(killed);
        var at = t.Position;
        driver.Step(3);
        Assert.Equal(at, t.Position);
    }

    [Theory]
    [InlineData(RotateKind.Fast, 60f, 90f, 75f)]             // to an absolute angle, not by it
    [InlineData(RotateKind.Fast, 60f, 0f, 30f)]
    [InlineData(RotateKind.Fast, 170f, -170f, 180f)]         // the short way round goes past 180
    [InlineData(RotateKind.Fast, -170f, 170f, 180f)]
    [InlineData(RotateKind.Fast, 10f, 350f, 0f)]             // ... and past 0
    [InlineData(RotateKind.Fast, 350f, 10f, 0f)]             // ... either way
    [InlineData(RotateKind.Fast, 350f, -350f, 0f)]
    [InlineData(RotateKind.FastBeyond360, 60f, 420f, 240f)]
    [InlineData(RotateKind.Shortest, 170f, -170f, 180f)]
    public void A_turn_from_a_turned_start_goes_to_the_angle_the_short_way(RotateKind kind, float startY, float toY, float halfwayY)
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0f, startY, 0f);
        Tweens.Rotate(t, new Vector3(0f, toY, 0f), 1f, kind).Ease(Ease.Linear);

        driver.StepSeconds(0.5f);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, halfwayY, 0f), t.Rotation) < 0.5f, $"halfway at {t.EulerAngles.Y}, expected {halfwayY}");
        driver.StepSeconds(0.6f);
        Assert.True(Rotations.Angle(Rotations.FromEuler(0f, toY, 0f), t.Rotation) < 0.1f, $"ended at {t.EulerAngles.Y}, expected {toY}");
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.25f, 0.75f)]   // the second cycle runs back
    [InlineData(1.75f, 0.25f)]
    [InlineData(2.25f, 0.25f)]   // the third forwards again
    [InlineData(3.5f, 1f)]       // an odd count ends at the end value
    public void A_yoyo_runs_each_cycle_the_other_way(float seconds, float expected)
    {
        float v = 0f;
        Tweens.Float(() => v, x => v = x, 1f, 1f).Loops(3, LoopKind.Yoyo).Ease(Ease.Linear);
        driver.StepSeconds(seconds);
        Assert.InRange(v, expected - 0.025f, expected + 0.025f); // steps of 0.02 s
    }
}
