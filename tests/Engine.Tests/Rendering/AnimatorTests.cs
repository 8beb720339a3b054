/*
 * Checks how an Animator picks and times the state on its layers: speed, pause, Play, parameters,
 * unknown names and replay. The tests build a two-layer fighter with MakeAnimator, move time on by
 * steps of 0.1 s through the driver, and read GetCurrentState back. Normalized time is played time
 * times speed divided by the clip length, so the expected numbers follow from the lengths given in
 * MakeAnimator. The engine state is static and one test leaves GameTime.Scale at 0, which is why
 * the constructor calls EngineRuntime.Reset before the test body runs.
 */
using Slidefire.Engine;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    private readonly HeadlessDriver driver = new(0.1f);

    public AnimatorTests() => EngineRuntime.Reset();

    /// <summary>
    /// The third argument of AddTransition is the parameter value that selects the state: BodyLayer
    /// 0, 1 and 3 give Idle, Run and Hit, and 2 is not mapped. With no parameter set, both layers
    /// begin in Idle, which the tests rely on.
    /// </summary>
    private static Animator MakeAnimator()
    {
        var setup = new AnimatorSetup()
            .AddLayer("Body").AddLayer("Foot")
            .AddState(0, "Idle", 2f).AddState(0, "Run", 1f).AddState(0, "Hit", 0.5f, loop: false)
            .AddState(1, "Idle", 2f).AddState(1, "Run", 1f)
            .AddTransition(0, "BodyLayer", 0, "Idle").AddTransition(0, "BodyLayer", 1, "Run").AddTransition(0, "BodyLayer", 3, "Hit")
            .AddTransition(1, "FootLayer", 0, "Idle").AddTransition(1, "FootLayer", 1, "Run");
        var animator = new SceneObject("Fighter").Add<Animator>();
        animator.Setup = setup;
        return animator;
    }

    [Fact]
    public void Normalized_time_counts_plays_of_the_clip_at_the_animator_speed()
    {
        var animator = MakeAnimator();

        driver.Step(5); // 0.5 s of a 2 s clip
        Assert.Equal("Idle", animator.GetCurrentState(0).Name);
        Assert.Equal(0.25f, animator.GetCurrentState(0).NormalizedTime, 3);

        animator.Speed = 2f;
        driver.Step(10); // 1 s at double speed = one more play
        // A looping clip's normalized time keeps counting past 1 and is not wrapped: 0.25 + 1 s ×
        // 2 / 2 s = 1.25.
        Assert.Equal(1.25f, animator.GetCurrentState(0).NormalizedTime, 3);
        Assert.Equal(1.25f, animator.GetCurrentState(1).NormalizedTime, 3);
    }

    [Fact]
    public void Paused_game_time_holds_the_animation_unless_it_runs_on_real_time()
    {
        var animator = MakeAnimator();
        var realTime = MakeAnimator();
        realTime.UnscaledTime = true;
        GameTime.Scale = 0f;

        driver.Step(4);

        Assert.Equal(0f, animator.GetCurrentState(0).NormalizedTime);
        // Four steps are 0.4 s of real time, and 0.4 / 2 = 0.2 of the Idle clip.
        Assert.Equal(0.2f, realTime.GetCurrentState(0).NormalizedTime, 3);
    }

    [Fact]
    public void Play_starts_a_state_on_one_layer_from_the_given_normalized_time()
    {
        var animator = MakeAnimator();

        // The second argument is the layer. Two steps add 0.2 s of the 1 s Run clip to the start
        // at 0.6, hence 0.8 below, while layer 0 keeps Idle.
        animator.Play("Run", 1, 0.6f);
        driver.Step(2);

        Assert.Equal("Idle", animator.GetCurrentState(0).Name);
        Assert.Equal("Run", animator.GetCurrentState(1).Name);
        Assert.Equal(0.8f, animator.GetCurrentState(1).NormalizedTime, 3);
    }

    [Fact]
    public void Setting_a_parameter_switches_its_layer_at_once_and_a_clip_that_does_not_loop_passes_one()
    {
        var animator = MakeAnimator();
        driver.Step(3);

        animator.SetInteger("BodyLayer", 3);

        // No step lies between SetInteger and this read, so the switch has to happen inside the
        // call and start Hit at 0.
        var hit = animator.GetCurrentState(0);
        Assert.Equal("Hit", hit.Name);
        Assert.Equal(0f, hit.NormalizedTime);
        Assert.Equal("Idle", animator.GetCurrentState(1).Name);

        driver.Step(6); // 0.6 s of a 0.5 s clip
        Assert.True(animator.GetCurrentState(0).NormalizedTime >= 1f);

        // The same value again does not restart the state; a restart goes through Play.
        animator.SetInteger("BodyLayer", 3);
        Assert.True(animator.GetCurrentState(0).NormalizedTime >= 1f);
        animator.Play(animator.GetCurrentState(0).Name, 0, 0f);
        Assert.Equal(0f, animator.GetCurrentState(0).NormalizedTime);
    }

    [Fact]
    public void Unknown_states_and_parameters_log_and_change_nothing()
    {
        var animator = MakeAnimator();
        int warnings = EngineLog.WarningCount;

        animator.Play("Dance", 0, 0.5f);
        animator.SetInteger("Mood", 2);

        Assert.Equal("Idle", animator.GetCurrentState(0).Name);
        Assert.Equal(0f, animator.GetCurrentState(0).NormalizedTime);
        // An unknown parameter reads as 0, so the refused value 2 was not stored.
        Assert.Equal(0, animator.GetInteger("Mood"));
        Assert.Equal(warnings + 2, EngineLog.WarningCount);
    }

    [Fact]
    public void Replay_restarts_the_current_state_of_each_layer_and_leaves_unknown_layers_alone()
    {
        var animator = MakeAnimator();
        animator.SetInteger("BodyLayer", 3); // Hit on the body, Idle on the feet
        driver.Step(4);
        Assert.Equal(0.8f, animator.GetCurrentState(0).NormalizedTime, 3);

        animator.ReplayAll();
        Assert.Equal("Hit", animator.GetCurrentState(0).Name);
        Assert.Equal(0f, animator.GetCurrentState(0).NormalizedTime);
        Assert.Equal(0f, animator.GetCurrentState(1).NormalizedTime);

        // The layers are 0 and 1, so 2 and -1 try both sides of the range; neither may throw or
        // disturb a layer.
        animator.Replay(1, 0.5f);
        animator.Replay(2, 0.5f);
        animator.Replay(-1, 0.5f);
        Assert.Equal("Idle", animator.GetCurrentState(1).Name);
        Assert.Equal(0.5f, animator.GetCurrentState(1).NormalizedTime);
        Assert.Equal(0f, animator.GetCurrentState(0).NormalizedTime);
    }
}
