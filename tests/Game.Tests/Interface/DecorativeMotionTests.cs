/*
 * Checks the timing of scenery motion by stepping a headless driver and comparing positions,
 * angles and particles at chosen moments. Props are built and configured first, then one Step lets
 * their components start, and StepSeconds moves on to the moment of interest. Tolerances allow for
 * the frames not falling exactly on those moments. Setting GameTime.Scale to zero shows which
 * motions ignore a paused game and which must merely survive it.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Game.Tests.Interface;

public class DecorativeMotionTests
{
    private readonly HeadlessDriver driver;

    public DecorativeMotionTests()
    {
        EngineRuntime.Reset();
        // Built after the reset so that it drives the fresh engine state, with a fixed seed.
        driver = new HeadlessDriver(seed: 3);
    }

    private static TweenController Prop(Action<TweenController> setup, Vector3 position = default)
    {
        var obj = new SceneObject("Prop");
        obj.Transform.Position = position;
        var controller = obj.Add<TweenController>();
        // The settings are applied after the component is added but before any frame, so the
        // tweens must not be built before the first Step.
        setup(controller);
        return controller;
    }

    /// <summary>
    /// Absolute difference with the bound included; it knows nothing of angles wrapping at 360,
    /// hence Signed for swings around zero.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.05f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// From x 5 with range 2, the prop first jumps against its direction to 7, then travels twice
    /// the range to 3 in one second and back to 7 in the next. The swing is thus centred on the
    /// starting point.
    /// </summary>
    [Fact]
    public void A_symmetrical_move_left_jumps_right_first_then_swings_four_units_left_and_back()
    {
        var prop = Prop(c =>
        {
            c.type = MovementType.BasicMovement;
            c.movementDirection = MovementDirection.Left;
            c.movementRange = 2f;
            c.symmetrical = true;
        }, new Vector3(5f, 1f, 0f));

        driver.Step();
        Near(7f, prop.Transform.Position.X, 0.1f);
        driver.StepSeconds(1f);
        Near(3f, prop.Transform.Position.X, 0.1f);
        driver.StepSeconds(1f);
        Near(7f, prop.Transform.Position.X, 0.1f);
        Assert.Equal(1f, prop.Transform.Position.Y);
    }

    /// <summary>
    /// Horizontal directions use x, vertical ones y and depth z, with Right, Up and Forth positive.
    /// </summary>
    [Theory]
    [InlineData(MovementDirection.Up, 0f, 1f, 0f)]
    [InlineData(MovementDirection.Down, 0f, -1f, 0f)]
    [InlineData(MovementDirection.Right, 1f, 0f, 0f)]
    [InlineData(MovementDirection.Left, -1f, 0f, 0f)]
    [InlineData(MovementDirection.Forth, 0f, 0f, 1f)]
    [InlineData(MovementDirection.Back, 0f, 0f, -1f)]
    public void A_direction_names_its_axis_by_size_and_its_way_by_sign(MovementDirection direction, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), TweenController.DirectionVector(direction));

    [Fact]
    public void A_circular_prop_turns_its_speed_every_cycle_without_stopping_even_while_the_game_is_paused()
    {
        var prop = Prop(c => { c.type = MovementType.Circular; c.rotationSpeed = 30f; c.tweenTime = 1f; });
        driver.Step();
        driver.StepSeconds(2.5f);
        // 30 degrees a second for 2.5 seconds gives 75. The half cycle at the end shows that
        // turning goes on across cycles instead of starting again from zero.
        Near(75f, prop.Transform.LocalEulerAngles.Y, 1.5f);

        // With game time stopped the prop still gains 30 degrees in a second, so its tween runs on
        // unscaled time.
        GameTime.Scale = 0f;
        driver.StepSeconds(1f);
        Near(105f, prop.Transform.LocalEulerAngles.Y, 1.5f);
    }

    [Fact]
    public void An_oscillation_reaches_one_side_in_half_a_cycle_then_swings_between_both()
    {
        var prop = Prop(c =>
        {
            c.type = MovementType.Oscillation;
            c.rotationAxis = RotationAxis.Z;
            c.maxDegree = 20f;
            c.tweenTime = 1f;
        });
        driver.Step();
        // The first swing covers only 20 degrees from rest and takes half a cycle; from then on
        // each full cycle covers the 40 degrees from side to side.
        driver.StepSeconds(0.5f);
        Near(20f, Signed(prop.Transform.LocalEulerAngles.Z), 1f);
        driver.StepSeconds(1f);
        Near(-20f, Signed(prop.Transform.LocalEulerAngles.Z), 1.5f);
        driver.StepSeconds(1f);
        Near(20f, Signed(prop.Transform.LocalEulerAngles.Z), 1.5f);
    }

    [Fact]
    public void A_slice_swings_to_its_angle_and_back_each_cycle()
    {
        // Unlike an oscillation, a slice stays on one side: 0 to 30 in one cycle and back to 0 in
        // the next.
        var prop = Prop(c => { c.type = MovementType.Slice; c.rotationAxis = RotationAxis.X; c.maxDegree = 30f; c.tweenTime = 1f; });
        driver.Step();
        driver.StepSeconds(1f);
        Near(30f, Signed(prop.Transform.LocalEulerAngles.X), 1.5f);
        driver.StepSeconds(1f);
        Near(0f, Signed(prop.Transform.LocalEulerAngles.X), 1.5f);
    }

    [Fact]
    public void A_random_delay_lies_within_its_limits_and_holds_the_motion_back()
    {
        var props = Enumerable.Range(0, 20).Select(_ => Prop(c =>
        {
            c.type = MovementType.Circular;
            c.randomDelay = true;
            c.randomDelayLimits = new Vector2(0.5f, 1.5f);
        })).ToList();
        driver.Step();
        Assert.All(props, p => Assert.InRange(p.delay, 0.5f, 1.5f));
        // Twenty props make it practically certain that a delay drawn per prop differs somewhere,
        // while a shared value would not.
        Assert.True(props.Select(p => p.delay).Distinct().Count() > 1);
        // 0.4 seconds is below the smallest possible delay of 0.5, so none of the props may have
        // turned yet.
        driver.StepSeconds(0.4f);
        Assert.All(props, p => Near(0f, p.Transform.LocalEulerAngles.Y, 0.01f));

        // A fixed delay has to switch the random one off, or the drawn value could replace it.
        props[0].SetDelayTime(0.2f);
        Assert.False(props[0].randomDelay);
        Assert.Equal(0.2f, props[0].delay);
    }

    [Fact]
    public void Killing_a_controllers_tweens_stops_its_motion()
    {
        var prop = Prop(c => c.type = MovementType.Circular);
        driver.Step();
        driver.StepSeconds(0.5f);
        prop.KillTweens();
        // Read after the kill, so the exact comparison below fails on even one further frame of
        // turning.
        float angle = prop.Transform.LocalEulerAngles.Y;
        driver.StepSeconds(1f);
        Assert.Equal(angle, prop.Transform.LocalEulerAngles.Y);
    }

    /// <summary>
    /// A turn in two seconds is 180 degrees a second: 90 after half a second, and 90 again after a
    /// whole further turn.
    /// </summary>
    [Fact]
    public void Local_rotate_spins_a_full_turn_about_z_every_two_seconds()
    {
        var obj = new SceneObject("Spinner");
        obj.Add<LocalRotate>();
        driver.Step();
        driver.StepSeconds(0.5f);
        Near(90f, obj.Transform.LocalEulerAngles.Z, 4f);
        driver.StepSeconds(2f);
        Near(90f, obj.Transform.LocalEulerAngles.Z, 4f);
    }

    [Fact]
    public void A_wobble_rises_with_motion_decays_at_rest_and_survives_a_paused_frame()
    {
        var obj = new SceneObject("Brew");
        var renderer = obj.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, SharedMaterial = new Material("Brew") });
        var wobble = obj.Add<Wobble>();
        driver.Step();

        float peak = 0f;
        // Moves the object 0.05 units per frame to feed the wobble. The largest size is kept
        // because a swinging value passes through zero and a single sample could miss it.
        for (int i = 0; i < 30; i++)
        {
            obj.Transform.Position += new Vector3(0.05f, 0f, 0f);
            driver.Step();
            peak = MathF.Max(peak, MathF.Abs(wobble.WobbleAmountX));
        }
        Assert.True(peak > 0.005f, $"peak {peak}");
        Assert.Equal(wobble.WobbleAmountX, renderer.Material!.GetFloat(Wobble.WOBBLE_X));

        // At scale zero the frame time is zero, and a speed found by dividing by it would be
        // infinite or not a number. Such a value would stay in the material, so both axes are
        // checked.
        GameTime.Scale = 0f;
        driver.Step(3);
        Assert.True(float.IsFinite(renderer.Material!.GetFloat(Wobble.WOBBLE_X)));
        Assert.True(float.IsFinite(renderer.Material!.GetFloat(Wobble.WOBBLE_Z)));

        GameTime.Scale = 1f;
        driver.StepSeconds(8f);
        // After eight seconds at rest less than a twentieth of the peak may remain, which also
        // shows that the paused frames left no lasting damage.
        Assert.True(MathF.Abs(wobble.WobbleAmountX) < peak * 0.05f, $"still {wobble.WobbleAmountX} after 8 s");
        Assert.True(float.IsFinite(wobble.WobbleAmountX));
    }

    [Fact]
    public void An_arrow_shows_a_whole_trail_of_particles_of_every_age_on_its_first_frame()
    {
        var obj = new SceneObject("Arrow");
        var emitter = obj.Add<ParticleEmitter>();
        emitter.RatePerSecond = 4f;
        emitter.LifetimeMin = emitter.LifetimeMax = 2f;
        // With automatic play off, the emitter can only be running because Arrow started it.
        emitter.PlayOnCreate = false;
        obj.Add<Arrow>();
        driver.Step();

        Assert.True(emitter.IsPlaying);
        // Four particles a second living two seconds give about eight at any time, and that many
        // must be there after a single frame.
        Assert.InRange(emitter.ParticleCount, 6, 10);
        var ages = emitter.Particles.ToArray().Select(p => p.Age).ToList();
        // Particles released together would share one age; a spread of over a second out of a
        // two-second life means the trail was simulated ahead.
        Assert.True(ages.Max() - ages.Min() > 1f, $"ages {string.Join(", ", ages)}");
    }

    /// <summary>
    /// Maps the 0 to 360 reading to a signed angle: 340 becomes -20, while 20 and 180 stay as they
    /// are.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
