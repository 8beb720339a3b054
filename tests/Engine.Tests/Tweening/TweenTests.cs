/*
 * Covers the tween engine from its callers' side: moves, scales, rotations, jumps, paths, shakes,
 * colours, loops, delays, ids, callbacks and easing curves. Each test starts a tween and steps a
 * headless driver at 1/60 s a frame, then compares the target with a value worked out by hand, so
 * 30 steps stand for half a second. Final checks often run a step or more past the end to absorb
 * rounding in the summed time. The engine is reset before each test because tweens, time scale and
 * ids are static.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public TweenTests() => EngineRuntime.Reset();

    private static Transform NewTransform(Vector3 at = default)
    {
        var t = new SceneObject("t").Transform;
        t.Position = at;
        return t;
    }

    /// <summary>
    /// Compares by distance, since positions summed over many frames carry rounding error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void LinearMoveIsHalfwayAtHalfTime()
    {
        var t = NewTransform();
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).Ease(Ease.Linear);
        driver.Step(30);
        Near(new Vector3(5, 0, 0), t.Position);
        // Goes ten steps past the end, which shows that the value stays on the target instead of
        // overshooting.
        driver.Step(40);
        Near(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Fact]
    public void YoyoWithTwoLoopsEndsAtTheStart()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(2, 2, 2);
        bool completed = false;
        // Relative makes the end value 2 + 0.2 = 2.2, reached when the first cycle ends at step
        // 30. The second cycle runs back to 2 by step 60.
        Tweens.Scale(t, new Vector3(0.2f), 0.5f).Relative().Loops(2, LoopKind.Yoyo).Ease(Ease.Linear)
            .OnComplete(() => completed = true);
        driver.Step(30);
        Near(new Vector3(2.2f), t.LocalScale);
        driver.Step(31);
        Near(new Vector3(2f), t.LocalScale);
        Assert.True(completed);
    }

    [Fact]
    public void IncrementalRotationAddsOneTurnPerCycle()
    {
        var t = NewTransform();
        Tweens.RotateLocal(t, new Vector3(0, 30, 0), 1f, RotateKind.FastBeyond360).Relative()
            .Loops(-1, LoopKind.Incremental).Ease(Ease.Linear);
        // Three cycles of one second, each adding 30 degrees to the last, give 90. Half a cycle
        // more gives 105.
        driver.Step(180);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 0.05f);
        driver.Step(30);
        Assert.Equal(105f, t.LocalEulerAngles.Y, 0.05f);
    }

    [Fact]
    public void AddLocalSpinsAFullTurnAboutTheOwnAxis()
    {
        var t = NewTransform();
        t.LocalRotation = Rotations.FromEuler(90, 0, 0);
        Tweens.RotateLocal(t, new Vector3(0, 360, 0), 1f, RotateKind.AddLocal).Ease(Ease.Linear);
        // 15 steps are a quarter of the second, so 90 of the 360 degrees.
        driver.Step(15);
        // A quarter turn about the object's own up axis, which points along world -z after the 90° pitch.
        var expected = Rotations.FromEuler(90, 0, 0) * Rotations.FromEuler(0, 90, 0);
        Assert.True(Rotations.Angle(expected, t.LocalRotation) < 0.1f);
        // The full turn ends on the starting rotation, so only the quarter-turn check above proves
        // that it moved at all.
        driver.Step(50);
        Assert.True(Rotations.Angle(Rotations.FromEuler(90, 0, 0), t.LocalRotation) < 0.1f);
    }

    /// <summary>
    /// From 0 to 270 degrees the short way is -90, which puts the halfway point at -45.
    /// FastBeyond360 takes the angle literally and is at 135 by then.
    /// </summary>
    [Theory]
    [InlineData(RotateKind.Fast, 270f, -45f)]
    [InlineData(RotateKind.FastBeyond360, 270f, 135f)]
    [InlineData(RotateKind.Shortest, 270f, -45f)]
    public void RotateKindsChooseTheirWayRound(RotateKind kind, float targetY, float yawAtHalf)
    {
        var t = NewTransform();
        Tweens.Rotate(t, new Vector3(0, targetY, 0), 1f, kind).Ease(Ease.Linear);
        driver.Step(30);
        // Euler angles read back in the range from 0 to 360, so the expected -45 is wrapped to 315
        // first.
        Assert.Equal(Rotations.Wrap360(yawAtHalf), t.EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void JumpArcsAboveTheLineAndLandsOnIt()
    {
        var t = NewTransform(new Vector3(0, 1, 0));
        Tweens.Jump(t, new Vector3(4, 1, 0), power: 2f, jumps: 1, duration: 1f).Ease(Ease.Linear);
        // Halfway along a single jump is its peak: x is 2, and y is the line's 1 plus the power of
        // 2.
        driver.Step(30);
        Near(new Vector3(2, 3, 0), t.Position);
        driver.Step(31);
        Near(new Vector3(4, 1, 0), t.Position);
    }

    [Fact]
    public void LinearPathRunsThroughItsPointsAtEvenSpeed()
    {
        var t = NewTransform();
        var points = new List<Vector3> { new(1, 0, 0), new(1, 0, 1), new(2, 0, 1), new(2, 0, 3) };
        var tween = Tweens.Path(t, points, 5f).Ease(Ease.Linear).LookAhead(0.02f);
        // Emptying the list after the call shows that the tween keeps its own copy of the points.
        points.Clear();
        driver.Step(60);
        // The path is 5 units long, the first leg from the start included: after 1 s it is 1 unit along.
        Near(new Vector3(1, 0, 0), t.Position);
        // After 3 s the object is 3 units along, at the third point. One second later it is
        // halfway down the last leg, which is 2 units long.
        driver.Step(120);
        Near(new Vector3(2, 0, 1), t.Position);
        driver.Step(60);
        Near(new Vector3(2, 0, 2), t.Position);
        // With look-ahead set, the object faces along the path, and the last leg runs towards +z.
        Near(Vector3.UnitZ, t.Forward, 1e-3f);
        driver.Step(61);
        Near(new Vector3(2, 0, 3), t.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CatmullRomPathPassesThroughEveryPoint()
    {
        var t = NewTransform();
        var points = new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2) };
        var seen = new float[points.Length];
        // Starts at the largest value, so that the first measured distance replaces it.
        Array.Fill(seen, float.MaxValue);
        // Records the closest approach over all frames, since a frame rarely falls exactly on a
        // point. The straight legs add up to 6 units in 60 frames, about 0.1 a frame, so a miss of
        // some 0.05 is expected and 0.06 allowed.
        driver.AfterFrame = () =>
        {
            for (int i = 0; i < points.Length; i++) seen[i] = MathF.Min(seen[i], Vector3.Distance(points[i], t.Position));
        };
        Tweens.Path(t, points, 1f, PathKind.CatmullRom).Ease(Ease.Linear);
        driver.Step(61);
        Assert.All(seen, d => Assert.True(d < 0.06f, $"closest approach {d}"));
        Near(new Vector3(0, 0, 2), t.Position);
    }

    [Fact]
    public void SinglePointPathOfZeroDurationCompletesOnThePoint()
    {
        var t = NewTransform();
        bool completed = false;
        Tweens.Path(t, new[] { new Vector3(3, 0, 0) }, 0f).Phase(LoopPhase.Physics).OnComplete(() => completed = true);
        // Two frames of 1/60 s are needed to hold one physics step of 0.02 s.
        driver.Step(2);
        Assert.True(completed);
        Near(new Vector3(3, 0, 0), t.Position);
    }

    [Fact]
    public void KillByIdRunsTheKillCallbackButNoCompletion()
    {
        var t = NewTransform();
        var calls = new List<string>();
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).Id("PlayerMove")
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        // A second tween on the same transform under a numeric id, which the kill by text id must
        // leave running.
        Tweens.MoveY(t, 10f, 1f).Id(42);
        driver.Step(10);
        var stoppedAt = t.Position;

        Assert.True(Tweens.IsRunning("PlayerMove"));
        Assert.Equal(1, Tweens.Kill("PlayerMove"));
        Assert.False(Tweens.IsRunning("PlayerMove"));
        Assert.True(Tweens.IsRunning(42));
        driver.Step(10);

        Assert.Equal(new[] { "kill" }, calls);
        // Only x is compared, because the tween on y goes on moving the object.
        Assert.Equal(stoppedAt.X, t.Position.X);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndThenCompletesThenKills()
    {
        var t = NewTransform();
        var calls = new List<string>();
        // The five-second delay means the tween has not begun when it is killed, yet completing it
        // must still put the object on its target.
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).Id(7).Delay(5f)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        driver.Step(2);
        Assert.Equal(1, Tweens.Kill(7, complete: true));
        Near(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(new[] { "complete", "kill" }, calls);
    }

    [Fact]
    public void CompletionRunsTheKillCallbackAfterwards()
    {
        var t = NewTransform();
        var calls = new List<string>();
        Tweens.MoveY(t, 1f, 0.1f).OnStart(() => calls.Add("start"))
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        driver.Step(10);
        // A natural end also runs the kill callback, after completion, so cleanup placed there
        // covers both ways of ending.
        Assert.Equal(new[] { "start", "complete", "kill" }, calls);
    }

    [Fact]
    public void StaleHandleDoesNotReachTheRecycledTween()
    {
        var t = NewTransform();
        var first = Tweens.MoveX(t, 1f, 0.05f);
        // Five steps outlast the 0.05 s tween, so its pooled object is free for the next one to
        // use.
        driver.Step(5);
        var second = Tweens.MoveX(t, 5f, 1f).Ease(Ease.Linear);
        // Both calls go through the outdated handle and must do nothing. A kill that got through
        // would leave x at 1 instead of 3, halfway from 1 to 5.
        first.Kill();
        first.Loops(3);
        driver.Step(30);

        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.Equal(3f, t.Position.X, 0.05f);
    }

    [Fact]
    public void DelayAndRelativeApplyFromWhereTheObjectIsWhenTheTweenStarts()
    {
        var t = NewTransform(new Vector3(1, 0, 0));
        Tweens.MoveLocalY(t, 2f, 0.5f).Relative().Delay(0.5f).Ease(Ease.Linear);
        driver.Step(15);
        // Moved in the middle of the delay. The relative end is expected at 5 + 2 = 7, so the
        // start is read when the delay runs out, not when the tween is created.
        t.LocalPosition = new Vector3(1, 5, 0);
        driver.Step(15);
        // Step 30 is the end of the 0.5 s delay, so the tween has not yet moved the object.
        Assert.Equal(5f, t.Position.Y, 1e-3f);
        driver.Step(31);
        Near(new Vector3(1, 7, 0), t.Position);
    }

    [Fact]
    public void PhysicsTweensAdvancePerStepAndUnscaledOnesIgnoreThePause()
    {
        // No scaled time passes now, so the first tween must stay at exactly 0 while the unscaled
        // one reaches 0.5.
        GameTime.Scale = 0f;
        float scaled = 0f, unscaled = 0f;
        Tweens.Float(() => scaled, v => scaled = v, 1f, 1f).Phase(LoopPhase.Physics).Ease(Ease.Linear);
        Tweens.Float(() => unscaled, v => unscaled = v, 1f, 1f).Phase(LoopPhase.Physics).Unscaled().Ease(Ease.Linear);
        driver.Step(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 1e-3f);

        GameTime.Scale = 1f;
        driver.Step(30);
        // 30 frames of 1/60 s hold 25 fixed steps of 0.02 s.
        Assert.Equal(0.5f, scaled, 1e-3f);
        Assert.Equal(1f, unscaled, 1e-3f);
    }

    [Fact]
    public void ColourAndFadeWriteThroughTheirSetters()
    {
        var colour = new Color(0, 0, 0, 1);
        var faded = new Color(1, 0, 0, 1);
        // The colour tween drives all four channels, alpha included, from 1 to 0. The fade below
        // changes alpha alone and keeps the red.
        Tweens.Color(() => colour, c => colour = c, new Color(1, 1, 0, 0), 1f).Ease(Ease.Linear);
        Tweens.Fade(() => faded, c => faded = c, 0f, 1f).Ease(Ease.Linear);
        driver.Step(30);
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), colour, ColourComparer.Instance);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), faded, ColourComparer.Instance);
    }

    private sealed class ColourComparer : IEqualityComparer<Color>
    {
        public static readonly ColourComparer Instance = new();
        public bool Equals(Color a, Color b) => (a.ToVector4() - b.ToVector4()).Length() < 1e-3f;
        /// <summary>
        /// A constant keeps the hash in agreement with an equality that has a tolerance.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }

    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void ShakeStaysWithinItsStrengthAndReturnsToRest(bool rotation, float randomness)
    {
        // A fixed seed makes the random directions repeat from run to run.
        GameRandom.Seed(3);
        var t = NewTransform(new Vector3(1, 2, 3));
        float widest = 0f;
        // Tracks the largest excursion over all frames, because at the end the object is back at
        // rest and shows nothing.
        driver.AfterFrame = () => widest = MathF.Max(widest, rotation
            ? Rotations.Angle(Quaternion.Identity, t.LocalRotation)
            : Vector3.Distance(new Vector3(1, 2, 3), t.LocalPosition));
        if (rotation) Tweens.ShakeRotation(t, 0.5f, new Vector3(0, 0, 10), vibrato: 15, randomness: randomness);
        else Tweens.ShakePosition(t, 0.5f, 0.5f, vibrato: 14, randomness: randomness, fadeOut: true);
        // 40 steps are about 0.67 s, past the end of the 0.5 s shake.
        driver.Step(40);

        // The lower bound proves that the shake moved something. The upper one is 10 degrees about
        // the single axis, or 0.5 on each of three axes, which gives a distance of 0.5 * sqrt(3),
        // about 0.87.
        Assert.InRange(widest, 0.01f, rotation ? 10.01f : 0.5f * MathF.Sqrt(3f) + 1e-3f);
        Assert.True(Rotations.Angle(Quaternion.Identity, t.LocalRotation) < 1e-3f);
        Near(new Vector3(1, 2, 3), t.LocalPosition);
    }

    [Fact]
    public void SnappedShakeMovesInWholeUnits()
    {
        GameRandom.Seed(5);
        var t = NewTransform();
        var offsets = new HashSet<float>();
        driver.AfterFrame = () => offsets.Add(t.LocalPosition.X);
        Tweens.ShakePosition(t, 1f, new Vector3(3, 0, 0), vibrato: 6, randomness: 0f, snapping: true, fadeOut: false);
        driver.Step(61);
        // With a strength of 3 along x and no fading, at least one offset has to reach a whole
        // unit.
        Assert.Contains(offsets, x => MathF.Abs(x) >= 1f);
        // Compared without a tolerance: the shake must put back the resting value itself.
        Assert.Equal(0f, t.LocalPosition.X);
    }

    [Fact]
    public void DestroyedTargetEndsItsTweenThroughTheKillCallback()
    {
        var t = NewTransform();
        int kills = 0;
        var tween = Tweens.Move(t, Vector3.One, 1f).OnKill(() => kills++);
        driver.Step(2);
        SceneObject.Destroy(t.Owner);
        // Runs two frames after the destruction, so a callback that fired again on the second
        // would raise the count above 1.
        driver.Step(2);
        Assert.False(tween.IsActive);
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// Samples the curves at points easy to work out: InQuad at 0.5 is 0.5 squared, or 0.25, and
    /// InOutCubic at 0.75 is 1 - 4 * 0.25 cubed, or 0.9375. Back and elastic curves leave the range
    /// from 0 to 1 on purpose, so callers must not count on staying within it.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    public void EasesHitKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-3f);

    [Fact]
    public void BackOvershootIsTunable()
    {
        // The third argument sets the overshoot. By the usual back formula, 1 gives about 1.04 at
        // 0.7 and 3 gives about 1.16, so both lie past the end and the larger one further.
        float gentle = Eases.Evaluate(Ease.OutBack, 0.7f, 1f);
        float strong = Eases.Evaluate(Ease.OutBack, 0.7f, 3f);
        Assert.True(strong > gentle && gentle > 1f);
    }
}
