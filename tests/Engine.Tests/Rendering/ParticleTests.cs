/*
 * Checks when a ParticleEmitter emits, how long it counts as playing, how its particles move and
 * where its randomness comes from. Most tests take an emitter from MakeEmitter, call Play and then
 * push time on by hand with Advance, so no game loop runs and the particle counts can be worked
 * out exactly. Emitting and playing are separate states: emission ends with the cycle or with
 * Stop, while play lasts until the last particle is gone or is cleared.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    public ParticleTests() => EngineRuntime.Reset();

    /// <summary>
    /// Particles live 10 seconds here, longer than the counting tests run, so a count equals what
    /// was emitted. Tests about dying set a shorter life themselves.
    /// </summary>
    private static ParticleEmitter MakeEmitter(float rate, params ParticleBurst[] bursts)
    {
        var obj = new SceneObject("Fx");
        var e = obj.Add<ParticleEmitter>();
        e.PlayOnCreate = false;
        e.RatePerSecond = rate;
        e.Bursts = bursts;
        e.LifetimeMin = e.LifetimeMax = 10f;
        e.Duration = 2f;
        return e;
    }

    [Theory]
    [InlineData(0f, 12, 0.5f, 12)]   // burst only
    [InlineData(10f, 0, 0.5f, 5)]    // rate only
    [InlineData(10f, 12, 1.0f, 22)]  // both
    [InlineData(10f, 12, 2.5f, 49)]  // looping: the burst fires again at the start of the next cycle
    public void Emission_is_the_bursts_passed_plus_the_rate_times_the_time(float rate, int burst, float seconds, int expected)
    {
        // The last case runs 2.5 s through a 2 s cycle: the burst fires at 0 and again at 2, so 2
        // * 12 + 10 * 2.5 = 49.
        var e = MakeEmitter(rate, burst > 0 ? new[] { new ParticleBurst(0f, burst) } : Array.Empty<ParticleBurst>());
        e.Play();

        // Rounding guards the step count against a float quotient just below a whole number, which
        // a bare cast would cut by one.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++) e.Advance(0.05f);

        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void A_one_cycle_emitter_stops_playing_when_its_last_particle_dies()
    {
        var e = MakeEmitter(0f, new ParticleBurst(0f, 5), new ParticleBurst(0.9f, 3));
        e.Looping = false;
        e.Duration = 1f;
        e.LifetimeMin = e.LifetimeMax = 0.3f;
        e.Play();

        e.Advance(0.1f);
        Assert.Equal(5, e.ParticleCount);
        e.Advance(0.5f);  // 0.6 s: the first five have died
        Assert.Equal(0, e.ParticleCount);
        // Nothing is alive at 0.6 s, yet the emitter still plays because the burst at 0.9 s is to
        // come.
        Assert.True(e.IsPlaying);
        e.Advance(0.35f); // 0.95 s: the second burst
        Assert.Equal(3, e.ParticleCount);
        e.Advance(0.1f);  // the cycle is over; its last particles live on
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        Assert.Equal(3, e.ParticleCount);
        // The second burst was emitted by 0.95 s and lives 0.3 s, so this step outlasts it and
        // play ends with it.
        e.Advance(0.5f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Clear_removes_the_particles_of_the_emitter_and_its_children_but_emission_goes_on()
    {
        var parent = MakeEmitter(10f, new ParticleBurst(0f, 4));
        var childObj = new SceneObject("Sparks", parent.Transform);
        var child = childObj.Add<ParticleEmitter>();
        child.PlayOnCreate = false;
        child.Bursts = new[] { new ParticleBurst(0f, 6) };
        child.RatePerSecond = 0f;

        // Play and Advance reach child emitters unless told otherwise. The parent then has 4 + 10
        // * 0.1 = 5 particles and the child its burst of 6.
        parent.Play();
        parent.Advance(0.1f);
        Assert.Equal(5, parent.ParticleCount);
        Assert.Equal(6, child.ParticleCount);

        parent.Clear();
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);

        // Only the rate adds particles now, 10 * 0.5 = 5. The burst at 0 does not come back, as
        // the 2 s cycle has not started over.
        parent.Advance(0.5f, withChildren: false);
        Assert.Equal(5, parent.ParticleCount);
        Assert.True(parent.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_clear_on_stop_ends_play()
    {
        var e = MakeEmitter(20f);
        e.Play();
        e.Advance(0.5f);
        e.Stop();
        e.Advance(0.5f);
        // 20 * 0.5 = 10 were emitted before Stop. The second half second adds none, and takes none
        // away either.
        Assert.Equal(10, e.ParticleCount);

        e.Stop(clear: true);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void The_loop_plays_on_creation_and_moves_particles_with_gravity_and_speed()
    {
        var obj = new SceneObject("Muzzle");
        var e = obj.Add<ParticleEmitter>();
        e.RatePerSecond = 0f;
        e.Bursts = new[] { new ParticleBurst(0f, 1) };
        e.ConeAngle = 0f;
        e.ShapeRadius = 0f;
        e.SpeedMin = e.SpeedMax = 2f;
        e.GravityModifier = 1f;
        // No call to Play was made: an emitter starts by itself when created. The settings above
        // still count, because nothing is emitted before the first step.
        Assert.True(e.IsPlaying);

        new HeadlessDriver(0.1f).Step(1); // emitted
        new HeadlessDriver(0.1f).Step(1); // moved once

        var p = e.Particles[0];
        Assert.Equal(0.2f, p.Position.Z, 4);
        // Gravity changes the velocity before the move, so one step of 0.1 s gives -9.81 * 0.1 *
        // 0.1 = -0.0981. No cone and no radius leave the speed of 2 wholly along Z, which gives
        // 0.2.
        Assert.Equal(-0.0981f, p.Position.Y, 4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3 Run()
        {
            // Both runs must start from the same engine state as well as the same seed, or the
            // second would carry on from the first.
            EngineRuntime.Reset();
            GameRandom.Seed(42);
            var e = MakeEmitter(100f);
            e.Shape = EmitterShape.Sphere;
            e.Play();
            e.Advance(0.5f);
            var sum = Vector3.Zero;
            foreach (var p in e.Particles) sum += p.Position + p.Velocity;
            return sum;
        }

        Assert.Equal(Run(), Run());
    }

    // Effects are made as the pools need them: their count must leave the game's dice alone,
    // yet two effects side by side must not scatter in step.
    [Fact]
    public void Making_effects_draws_nothing_from_the_game_dice_and_each_scatters_its_own_way()
    {
        GameRandom.Seed(7);
        float next = GameRandom.Value;
        GameRandom.Seed(7);
        var a = MakeEmitter(100f);
        var b = MakeEmitter(100f);
        // Seeding sets the draw count back to zero, so the draw made above for comparison does not
        // show here.
        Assert.Equal(0, GameRandom.Draws);
        Assert.Equal(next, GameRandom.Value);

        foreach (var e in new[] { a, b })
        {
            e.Shape = EmitterShape.Sphere;
            e.Play();
            e.Advance(0.5f);
        }
        Assert.NotEqual(a.Particles[0].Velocity, b.Particles[0].Velocity);
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_step()
    {
        var e = MakeEmitter(200f, new ParticleBurst(0.5f, 50));
        e.Looping = true;
        e.LifetimeMin = e.LifetimeMax = 0.4f;
        e.Play();
        // Two seconds, a whole cycle with its burst, bring the emitter to its peak of about 200 *
        // 0.4 + 50 = 130 live particles, so storage has grown before the measuring starts.
        for (int i = 0; i < 100; i++) e.Advance(0.02f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            e.Advance(0.02f);
            // Restarting is measured too: Play is called ten times within the 500 steps.
            if (i % 50 == 0) e.Play();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
