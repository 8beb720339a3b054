/*
 * Checks clip-end callbacks, particle emitters that are filled by one long advance or by
 * prewarming, and how a renderer reuses its own material copy. The animator tests run on the 0.1 s
 * driver, whereas the emitter tests call Advance or read the count straight after Add. The
 * material test takes the steps of a hit flash in order: take a copy, change it, assign the
 * original again, read the copy back.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Rendering;

/// <summary>The engine pieces fighters' bodies stand on: clip ends, pre-warmed effects, flash copies.</summary>
public class BodyPiecesTests
{
    private readonly HeadlessDriver driver = new(0.1f);

    public BodyPiecesTests() => EngineRuntime.Reset();

    private static Animator MakeAnimator()
    {
        var setup = new AnimatorSetup()
            .AddLayer("Body")
            .AddState(0, "Idle", 1f).AddState(0, "Hit", 0.5f, loop: false)
            .AddTransition(0, "BodyLayer", 0, "Idle").AddTransition(0, "BodyLayer", 3, "Hit");
        var animator = new SceneObject("Fighter").Add<Animator>();
        animator.Setup = setup;
        return animator;
    }

    [Fact]
    public void A_clip_end_is_told_once_for_a_clip_that_does_not_loop_and_at_every_wrap_of_a_loop()
    {
        var animator = MakeAnimator();
        var ends = new List<(int Layer, string State, float Time)>();
        // The values are copied into the list at the moment of the call, so the later asserts see
        // the state as it was when the clip ended.
        animator.ClipEnded = (a, layer, state) => ends.Add((layer, state.Name, state.NormalizedTime));

        driver.Step(25); // 2.5 plays of the 1 s idle
        // 2.5 s of a 1 s loop wraps at 1 s and at 2 s; the unfinished third play reports nothing.
        Assert.Equal(new[] { "Idle", "Idle" }, ends.Select(e => e.State));

        ends.Clear();
        animator.SetInteger("BodyLayer", 3);
        driver.Step(20); // 2 s of a 0.5 s clip that holds its last pose
        var hit = Assert.Single(ends);
        Assert.Equal(("Hit", 0), (hit.State, hit.Layer));
        Assert.True(hit.Time >= 1f);
        Assert.True(animator.GetCurrentState(0).NormalizedTime >= 1f);
    }

    [Fact]
    public void A_long_advance_leaves_particles_of_spread_ages_not_one_burst_of_age_zero()
    {
        var e = new SceneObject("Trail").Add(new ParticleEmitter
        {
            PlayOnCreate = false,
            RatePerSecond = 20f,
            LifetimeMin = 1f,
            LifetimeMax = 1f,
            Duration = 2f,
        });
        e.Play();

        // 1000 s is 500 cycles of 2 s in one call. At 20 a second and a life of 1 s, about 20
        // particles are alive at the end; the range leaves room for births and deaths at the
        // edges.
        e.Advance(1000f);

        var ages = e.Particles.ToArray().Select(p => p.Age).ToArray();
        Assert.InRange(ages.Length, 15, 22);
        Assert.True(ages.Min() < 0.1f, "the youngest was just born");
        Assert.True(ages.Max() > 0.85f, "the oldest is near the end of its life");
        Assert.True(ages.Distinct().Count() > 10, "ages spread over the lifetime");
    }

    [Fact]
    public void A_prewarmed_loop_starts_full_and_a_plain_one_starts_empty()
    {
        // The settings stand in the initializer because the count is read right after Add, with no
        // step between: Prewarm must be set by then. A full loop holds about 10 × 1 s = 10
        // particles.
        ParticleEmitter Make(bool prewarm) => new SceneObject("Fx").Add(new ParticleEmitter
        {
            RatePerSecond = 10f,
            LifetimeMin = 1f,
            LifetimeMax = 1f,
            Duration = 1f,
            Prewarm = prewarm,
        });

        Assert.InRange(Make(prewarm: true).ParticleCount, 8, 11);
        Assert.Equal(0, Make(prewarm: false).ParticleCount);
    }

    [Fact]
    public void Resetting_a_renderer_to_its_original_refreshes_its_own_copy_without_a_new_one()
    {
        var original = new Material("Enemy") { Color = Color.Red };
        var r = new SceneObject("Body").Add<MeshRenderer>();
        var other = new SceneObject("Other").Add<MeshRenderer>();
        r.SharedMaterial = original;
        other.SharedMaterial = original;

        // Reading Material gives the renderer a copy of its own, so the emission changes below
        // reach neither the original nor the other renderer.
        var own = r.Material!;
        own.EmissionColor = Color.White;
        own.EmissionEnabled = true;
        Assert.NotSame(original, own);
        Assert.False(original.EmissionEnabled);

        // A hit: back to the original, then flash through the renderer's own materials again.
        r.Material = original;
        // The same object as before comes back with the original's values written over it, so the
        // flash colour and the emission switch are gone.
        var again = r.Materials[0];
        Assert.Same(own, again);
        Assert.False(again.EmissionEnabled);
        Assert.Equal(Color.Black, again.EmissionColor);
        Assert.Equal("Enemy (Instance)", again.Name);
        Assert.Same(original, other.SharedMaterial);

        // The copy exists by now, so the loop measures reuse alone. The counter covers this
        // thread's allocations, and one new material or array per round would show up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            r.Material = original;
            var m = r.Materials[0];
            // The copy is changed in every round so that the next assignment has something to put
            // back.
            m.EnableKeyword(Material.EmissionKeyword);
            m.EmissionColor = Color.White;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, r.CopiesMade);

        // A different material is a different copy.
        var boss = new Material("Boss");
        r.Material = boss;
        Assert.Equal("Boss (Instance)", r.Material!.Name);
        // The count reads 1 here as it did before the swap, so it does not add up the different
        // materials a renderer has been given.
        Assert.Equal(1, r.CopiesMade);
        Assert.NotSame(boss, r.Material);
    }
}
