/*
 * Checks the tween engine by stepping a headless driver a known number of frames and comparing the
 * moved value with one worked out by hand. Most tests use linear easing, so the expected value is
 * simply elapsed time over duration. The shake tests sample at the end of each swing, and the
 * curve tests call Eases.Evaluate directly without a driver. Time scale and tweens are static
 * engine state, so they are reset around each test.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Tweening;

/// <summary>What the game leans on the tween engine for: kills, delays, slow motion, shakes and the ease curves.</summary>
public sealed class TweenPromiseTests : IDisposable
{
    /// <summary>
    /// 60 frames a second, so 30 steps are half a second and 6 steps a tenth.
    /// </summary>
    private readonly HeadlessDriver driver = new(1f / 60f);

    /// <summary>
    /// Field initialisers run before this body, so the driver already exists when the engine is
    /// reset.
    /// </summary>
    public TweenPromiseTests() => EngineRuntime.Reset();

    public void Dispose()
    {
        // One test slows time down; put back here so that later tests do not run in slow motion.
        GameTime.Scale = 1f;
        EngineRuntime.Reset();
    }

    /// <summary>
    /// The same kill reached three ways: through the tween itself, its id, or the transform it
    /// moves.
    /// </summary>
    public enum KillBy { Handle, Id, Target }

    [Theory]
    [InlineData(KillBy.Handle, true, 10f, 1)]
    [InlineData(KillBy.Id, true, 10f, 1)]
    [InlineData(KillBy.Target, true, 10f, 1)]
    [InlineData(KillBy.Handle, false, 5f, 0)]
    [InlineData(KillBy.Id, false, 5f, 0)]
    [InlineData(KillBy.Target, false, 5f, 0)]
    public void A_kill_with_complete_leaves_the_end_value_and_runs_the_completion(KillBy by, bool complete, float x, int completions)
    {
        var t = new SceneObject("t").Transform;
        int completed = 0, killed = 0;
        var tween = Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f).Ease(Ease.Linear).Id("move")
            .OnComplete(() => completed++).OnKill(() => killed++);
        // Half of the one-second move, so X stands at 5. A plain kill leaves it there; a kill with
        // complete jumps to 10.
        driver.Step(30);

        if (by == KillBy.Handle) tween.Kill(complete);
        else if (by == KillBy.Id) Tweens.Kill("move", complete);
        else Tweens.KillTweensOf(t, complete);

        Assert.Equal(x, t.Position.X, 3);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        // Another second, past the natural end, shows that the killed tween neither moves the
        // object nor calls back again.
        driver.Step(60);
        Assert.Equal(x, t.Position.X, 3);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
    }

    /// <summary>
    /// The expected value is steps * 0.25 - delay, and never below 0. With a delay of 0.3 the first
    /// step ends inside it, and two steps give 0.5 - 0.3 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, 0.15f)]   // the 0.15 s left after the delay counts in the same step
    [InlineData(0.1f, 2, 0.40f)]
    [InlineData(0.25f, 1, 0f)]     // a delay that ends exactly on the step leaves nothing over
    [InlineData(0.3f, 1, 0f)]
    [InlineData(0.3f, 2, 0.20f)]
    public void Time_left_over_in_the_step_where_a_delay_ends_counts_toward_the_tween(float delay, int steps, float expected)
    {
        // Steps of a quarter second are long enough for a delay to end in the middle of one; the
        // shared driver is not stepped here.
        var quarters = new HeadlessDriver(0.25f);
        float value = 0f;
        Tweens.Value(0f, 1f, 1f, v => value = v).Ease(Ease.Linear).Delay(delay);
        quarters.Step(steps);
        Assert.Equal(expected, value, 3);
    }

    /// <summary>
    /// 30 frames are 0.5 s of real time. An unscaled tween reaches 0.5 whatever the scale; a scaled
    /// one reaches 0.5 * scale, such as 0.125 at a scale of 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopPhase.Frame, true, 0.5f, 0.5f)]
    [InlineData(LoopPhase.Frame, false, 0.5f, 0.25f)]
    [InlineData(LoopPhase.Physics, true, 0.5f, 0.5f)]
    [InlineData(LoopPhase.Physics, false, 0.5f, 0.25f)]
    [InlineData(LoopPhase.Physics, true, 0.25f, 0.5f)]
    [InlineData(LoopPhase.Physics, false, 0.25f, 0.125f)]
    [InlineData(LoopPhase.Physics, true, 0f, 0.5f)]    // paused: no physics steps, the frame carries it
    [InlineData(LoopPhase.Physics, false, 0f, 0f)]
    public void An_unscaled_tween_runs_in_real_time_under_slow_motion_in_either_phase(LoopPhase phase, bool unscaled, float scale, float expected)
    {
        float value = 0f;
        Tweens.Value(0f, 1f, 1f, v => value = v).Ease(Ease.Linear).Phase(phase).Unscaled(unscaled);
        // Set after the tween is created, so the scale has to be read while it runs and not once
        // at the start.
        GameTime.Scale = scale;
        driver.Step(30);
        // The margin is wider than one physics step of 0.02 s, since physics steps do not line up
        // with frames.
        Assert.InRange(value, expected - 0.03f, expected + 0.03f);
    }

    /// <summary>
    /// Ten swings in one second put a swing end at each 0.1 s. With a linear fade 0.9 of the
    /// strength is left at the first and 0.8 at the second; without a fade it stays whole.
    /// </summary>
    [Theory]
    [InlineData(true, 0.9f, 0.8f)]
    [InlineData(false, 1f, 1f)]
    public void A_shake_swings_back_and_forth_fading_if_asked_and_comes_back_to_rest(bool fadeOut, float first, float second)
    {
        var start = new Vector3(2f, 3f, 4f);
        var t = new SceneObject("t").Transform;
        t.LocalPosition = start;
        const float strength = 0.5f;
        Tweens.ShakePosition(t, 1f, strength, vibrato: 10, randomness: 0f, fadeOut: fadeOut).Ease(Ease.Linear);

        float largest = 0f;
        Vector3 swingA = default, swingB = default;
        // The shake lasts 60 frames; the ten beyond it show that it stays at rest.
        for (int frame = 1; frame <= 70; frame++)
        {
            driver.Step(1);
            var offset = t.LocalPosition - start;
            largest = MathF.Max(largest, offset.Length());
            if (frame == 6) swingA = offset;
            if (frame == 12) swingB = offset;
        }

        // Compared exactly: a small remainder would add up over repeated shakes.
        Assert.Equal(start, t.LocalPosition);
        Assert.InRange(largest, 0.8f * strength, strength + 1e-3f);
        Assert.InRange(swingA.Length(), first * strength - 0.02f, first * strength + 0.02f);
        Assert.InRange(swingB.Length(), second * strength - 0.02f, second * strength + 0.02f);
        // The dot product of two unit vectors is -1 when they are opposite. With randomness at 0
        // the swings should turn straight back.
        Assert.True(Vector3.Dot(Vector3.Normalize(swingA), Vector3.Normalize(swingB)) < -0.99f, $"swings {swingA} and {swingB} are not opposite");
    }

    [Fact]
    public void A_rotation_shake_stays_within_its_strength_and_ends_on_the_start_rotation()
    {
        var t = new SceneObject("t").Transform;
        var start = Rotations.FromEuler(30f, 40f, 0f);
        t.LocalRotation = start;
        Tweens.ShakeRotation(t, 0.5f, 6f, vibrato: 20, fadeOut: false).Ease(Ease.Linear);
        float largest = 0f;
        // The shake ends after 30 frames, so the last ten are at rest.
        for (int frame = 0; frame < 40; frame++)
        {
            driver.Step(1);
            largest = MathF.Max(largest, Rotations.Angle(start, t.LocalRotation));
        }
        // Each of the three axes may swing by up to 6 degrees, which combines to 6 * sqrt(3),
        // about 10.4. The lower bound catches a shake that hardly moves.
        Assert.InRange(largest, 3f, 6f * MathF.Sqrt(3f) + 0.1f);
        Assert.True(Rotations.Angle(start, t.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void A_snapping_shake_moves_by_whole_units_at_each_swing()
    {
        var t = new SceneObject("t").Transform;
        Tweens.ShakePosition(t, 1f, 3f, vibrato: 10, randomness: 0f, snapping: true, fadeOut: false).Ease(Ease.Linear);
        // Stops at nine because the tenth swing end is the end of the shake, where the position is
        // back at rest and would pass trivially.
        for (int swing = 1; swing <= 9; swing++)
        {
            driver.Step(6);
            var p = t.LocalPosition;
            Assert.True(Whole(p.X) && Whole(p.Y) && Whole(p.Z), $"swing {swing} at {p}");
        }
    }

    /// <summary>
    /// The tolerance allows for a frame landing slightly beside the exact end of a swing.
    /// </summary>
    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.05f;

    /// <summary>
    /// Values follow from the usual formulas: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and
    /// InBounce at 0.5 is 1 - OutBounce(0.5) = 1 - 0.765625 = 0.234375. Points away from 0.5 are
    /// used for the in-out curves, since symmetry makes them 0.5 there whatever their shape.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.5f, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.866025f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.066987f)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.933013f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087698f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099682f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.099682f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, -0.0078125f)]
    [InlineData(Ease.InOutElastic, 0.75f, 1.0078125f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.984531f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.117188f)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.882813f)]
    public void Each_ease_curve_has_its_textbook_value(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    /// <summary>
    /// InBack is t * t * ((s + 1) * t - s): at t = 0.5 an overshoot of 3 gives 0.25 * (2 - 3) =
    /// -0.25. For the elastic curve an amplitude of 2 gives four times the value at 1, so it is not
    /// a plain factor.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, 0f, 0.125f)]          // no overshoot: a plain cubic
    [InlineData(Ease.InBack, 3f, -0.25f)]
    [InlineData(Ease.OutBack, 0f, 0.875f)]
    [InlineData(Ease.InElastic, 2f, -0.0625f)]     // the amplitude scales the spring
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)] // below 1 counts as 1
    public void The_overshoot_shapes_the_back_and_elastic_curves(Ease ease, float overshoot, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, 0.5f, overshoot), 4);

    /// <summary>
    /// Built from the enum, so a newly added curve is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_an_in_out_curve_is_symmetric(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held at the ends and do not extrapolate the curve.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        // Just inside the ends the curve must be near them, which catches a formula that jumps to
        // its pinned end value.
        Assert.InRange(Eases.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        Assert.InRange(Eases.Evaluate(ease, 0.001f), -0.1f, 0.1f);
        // The symmetry check is chosen by name, so an in-out curve must start with "InOut" to get
        // it.
        if (!ease.ToString().StartsWith("InOut", StringComparison.Ordinal)) return;
        // Points mirrored around the middle add up to 1, as InOutQuad does with 0.125 at 0.25 and
        // 0.875 at 0.75.
        foreach (float t in new[] { 0.1f, 0.3f, 0.45f })
            Assert.Equal(1f, Eases.Evaluate(ease, t) + Eases.Evaluate(ease, 1f - t), 4);
    }
}
