/*
 * Checks a fighter's aiming markers and its two animation layers. RigController moves a fire
 * target and a look target to the current opponent, pops the fire target's scale on a change of
 * target and blends the rig weight; PlayerAnimatorController sets clips on the body layer (0) and
 * the foot layer (1). Tests call these directly and use the driver, at 0.02 s a step, where time
 * has to pass. ActionManager's static data is cleared before and after each test so that nothing
 * carries over.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class AimAndAnimationTests : IDisposable
{
    private readonly HeadlessDriver driver = new(0.02f);

    public AimAndAnimationTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    /// <summary>
    /// Builds the fighter inside one build scope, with the rig and both markers as children. The
    /// AimRig is not handed to the controller, which has to find it by itself. The fire target's
    /// resting scale of 0.5 is set on the component and on the transform alike.
    /// </summary>
    private static (RigController Rig, RigTarget Fire, Transform Look) MakeRig()
    {
        var fighter = new SceneObject("Fighter");
        RigController rig;
        RigTarget fire;
        Transform look;
        using (World.BeginBuild())
        {
            new SceneObject("Rig", fighter.Transform).Add<AimRig>();
            var fireObj = new SceneObject("FireTarget", fighter.Transform);
            fire = fireObj.Add(new RigTarget { initialScale = new Vector3(0.5f) });
            fireObj.Transform.LocalScale = new Vector3(0.5f);
            look = new SceneObject("LookTarget", fighter.Transform).Transform;
            rig = fighter.Add(new RigController { fireTarget = fire, lookTarget = look });
        }
        return (rig, fire, look);
    }

    [Fact]
    public void The_markers_leave_the_fighter_and_the_rig_looks_at_the_look_target()
    {
        var (rig, fire, look) = MakeRig();

        // No step has run yet, so the markers must already be detached when the build scope
        // closes.
        Assert.Null(fire.Transform.Parent);
        Assert.Null(look.Parent);
        Assert.NotNull(rig.rig);
        Assert.Same(look, rig.rig!.Target);
        Assert.Same(fire.Transform, rig.GetFireTarget());
        Assert.Same(look, rig.GetLookTarget());
    }

    [Fact]
    public void The_fire_target_pops_once_per_new_target_and_again_after_the_markers_were_put_away()
    {
        var (rig, fire, _) = MakeRig();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;

        rig.SetCurrentTarget(a);
        // The pop is immediate: the scale jumps to 1.5 within the call and then shrinks back to
        // 0.5 over the following steps.
        Assert.Equal(new Vector3(1.5f), fire.Transform.LocalScale);
        driver.Step(5);
        var mid = fire.Transform.LocalScale.X;
        Assert.InRange(mid, 0.5f, 1.5f);

        // The same target every physics step: no second pop.
        for (int i = 0; i < 30; i++) { rig.SetCurrentTarget(a); driver.Step(); }
        Assert.Equal(new Vector3(0.5f), fire.Transform.LocalScale);

        rig.SetCurrentTarget(b);
        Assert.Equal(new Vector3(1.5f), fire.Transform.LocalScale);

        // Lost every target, then the same one again: it pops, and a killed pop leaves the resting scale.
        rig.SetActiveRig(false);
        Assert.Equal(new Vector3(0.5f), fire.Transform.LocalScale);
        // SetCurrentTarget pops only for a target that differs from the last one, so clearing
        // lastTarget is what lets b pop a second time.
        Assert.Null(fire.lastTarget);
        rig.SetActiveRig(true);
        rig.SetCurrentTarget(b);
        Assert.Equal(new Vector3(1.5f), fire.Transform.LocalScale);
    }

    [Fact]
    public void The_markers_stand_at_the_opponent_at_their_own_heights()
    {
        var (rig, fire, look) = MakeRig();
        rig.lookHeight = 1.4f;
        var raised = new SceneObject("On a raised cube").Transform;
        raised.Position = new Vector3(3f, 2.5f, 7f);

        rig.SetCurrentTarget(raised);

        // Only X and Z come from the opponent. Its height of 2.5 is ignored, so the fire target
        // stays at 1 and the look target at lookHeight.
        Assert.Equal(new Vector3(3f, 1f, 7f), fire.Transform.Position);
        Assert.Equal(new Vector3(3f, 1.4f, 7f), look.Position);
    }

    [Fact]
    public void Ten_steps_towards_full_weight_leave_one_minus_nine_tenths_to_the_tenth()
    {
        var (rig, _, _) = MakeRig();
        // Each call closes a tenth of the remaining gap, without any driver step: 0.1, then 0.19,
        // and about 0.6513 after ten calls.
        for (int i = 0; i < 10; i++) rig.SetFireRig(1);
        Assert.Equal(1f - MathF.Pow(0.9f, 10f), rig.rig!.Weight, 4);
        for (int i = 0; i < 200; i++) rig.SetFireRig(0);
        Assert.True(rig.rig.Weight < 0.001f);
    }

    private static PlayerAnimatorController MakeAnimated()
    {
        var fighter = new SceneObject("Fighter");
        var animator = fighter.Add<Animator>();
        animator.Setup = FighterTemplates.Animations;
        return fighter.Add(new PlayerAnimatorController { animator = animator });
    }

    [Fact]
    public void Both_layers_take_the_animation_and_run_in_step()
    {
        var body = MakeAnimated();
        var animator = body.Animator!;
        // The layers start at different times on purpose. Afterwards the foot layer must have
        // taken over the body layer's 0.4.
        animator.Play("Runnning", 0, 0.4f);
        animator.Play("Runnning", 1, 0.1f);

        body.SetAnimation(AnimationType.Runnning);

        Assert.Equal(1, animator.GetInteger("BodyLayer"));
        Assert.Equal(1, animator.GetInteger("FootLayer"));
        Assert.Equal(AnimationType.Runnning, body.activeAnimationType);
        Assert.Equal(0.4f, animator.GetCurrentState(1).NormalizedTime, 4);
    }

    [Fact]
    public void Given_layers_only_change_those_and_are_not_put_in_step()
    {
        var body = MakeAnimated();
        var animator = body.Animator!;
        body.SetAnimation(AnimationType.Aim, false, 1f, 0);
        animator.Play("Aim", 0, 0.5f);

        // The last argument names the layer to change and the one before it is the playback speed.
        // The foot layer starts at 0 although the body layer stands at 0.5, because the layers are
        // matched only when none is named.
        body.SetAnimation(AnimationType.Runnning, false, 0.66f, 1);

        Assert.Equal(2, animator.GetInteger("BodyLayer"));
        Assert.Equal(1, animator.GetInteger("FootLayer"));
        Assert.Equal("Runnning", animator.GetCurrentState(1).Name);
        Assert.Equal(0f, animator.GetCurrentState(1).NormalizedTime);
        Assert.Equal(0.66f, animator.Speed);
        body.SetLayerAnim(AnimationType.Hit, 2); // no such layer: nothing
        Assert.Equal(2, animator.GetInteger("BodyLayer"));
    }

    [Fact]
    public void The_hit_clip_of_the_body_layer_reaches_its_end_and_holds()
    {
        var body = MakeAnimated();
        body.SetAnimation(AnimationType.Hit);
        Assert.Equal("Hit", body.Animator!.GetCurrentState(0).Name);
        Assert.False(body.Animator.GetCurrentState(0).Loop);

        driver.StepUntil(() => body.Animator.GetCurrentState(0).NormalizedTime >= 1f, 200);
        // Asserted again after the loop, so the test depends on the clip's end being reached,
        // whichever way the loop stops.
        Assert.True(body.Animator.GetCurrentState(0).NormalizedTime >= 1f);
    }

    [Fact]
    public void A_random_start_jumps_the_body_layer_three_tenths_of_a_second_later()
    {
        var body = MakeAnimated();
        // A fixed seed makes the random start the same on every run, so the inequality below
        // cannot fail by chance.
        GameRandom.Seed(7);
        body.SetAnimation(AnimationType.Idle, isRandom: true);

        driver.Step(14); // 0.28 s
        float before = body.Animator!.GetCurrentState(0).NormalizedTime;
        // Before the jump the clip plays normally: 0.28 s of a 2 s clip is 0.14.
        Assert.Equal(0.28f / 2f, before, 3);
        driver.Step(2);
        // Two more steps pass the 0.3 s mark. Undisturbed playback would stand at 0.16, so another
        // value shows that the jump took place.
        Assert.NotEqual(0.32f / 2f, body.Animator.GetCurrentState(0).NormalizedTime, 3);
    }

    [Fact]
    public void Aiming_every_physics_step_allocates_nothing()
    {
        var (rig, _, _) = MakeRig();
        var body = MakeAnimated();
        var enemy = new SceneObject("Enemy").Transform;
        var other = new SceneObject("Other").Transform;
        // Repeats the calls of a fighting frame. The target changes every 25 steps, so the
        // measured loop includes 20 pops. The function is called directly and never becomes a
        // delegate, so it adds no closure allocation of its own.
        void Step(int i)
        {
            rig.SetActiveRig(true);
            rig.SetFireRig(1);
            rig.SetCurrentTarget(i % 50 < 25 ? enemy : other);
            body.SetAnimation(AnimationType.Aim, false, 1f, 0);
            body.SetAnimation(AnimationType.Runnning, false, 1f, 1);
            body.SetAnimation(AnimationType.Aim);
            body.RestartCurrentAnimation();
            driver.Step();
        }
        // The warm-up lets one-time allocations, such as lazy setup and growing buffers, happen
        // before the counter is read.
        for (int i = 0; i < 100; i++) Step(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
