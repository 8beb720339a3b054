/*
 * Checks that the shipped managers and fighter templates carry content that works: sounds with
 * clips, particle effects that emit, and fighters with their rig and animator in place. The
 * constructor resets the engine and the action hub, registers the scenes and then collects log
 * lines of warning level or above. The sound and particle tests end by requiring that list to be
 * empty, so a problem that is only logged fails them too.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class ShippedEffectsTests : IDisposable
{
    private readonly List<string> errors = new();

    public ShippedEffectsTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        ContentStore.Root = null!;
        GameBoot.RegisterScenes();
        // Set last, so that only what the test itself causes is collected.
        EngineLog.Sink = (severity, line) => { if (severity >= LogSeverity.Warning) errors.Add(line); };
    }

    public void Dispose()
    {
        // The sink is static and would otherwise go on filling the list of a finished test.
        EngineLog.Sink = null;
        ActionManager.ClearActionManagerData();
    }

    /// <summary>
    /// Single makes the load fail when the folder holds no manager of the type, and also when it
    /// holds two.
    /// </summary>
    private static T Load<T>() where T : ScriptableBase =>
        ManagerAssets.LoadAll(KestrovaManagers.MANAGERS_FOLDER).OfType<T>().Single();

    [Fact]
    public void The_three_gun_sounds_have_synthesised_clips_and_pitch_ranges()
    {
        var audio = Load<AudioManager>();

        foreach (var type in new[] { AudioType.PlayerGun, AudioType.EnemyGun, AudioType.BossGun })
        {
            var sound = audio.GetAudioData(type);
            Assert.NotNull(sound?.clip);
            // Strictly less: equal ends would give every shot the same pitch.
            Assert.True(sound!.pitchRange.X < sound.pitchRange.Y, type + " varies its pitch");
            Assert.InRange(sound.pitchRange.X, 0.5f, 1f);
            Assert.InRange(sound.clipVolume, 0.1f, 1f);
        }
        Assert.Equal("GunShot", audio.GetAudioData(AudioType.PlayerGun)!.clip!.Name);
        Assert.Null(audio.GetAudioData(AudioType.Default));
        Assert.Empty(errors);
    }

    [Fact]
    public void Every_particle_type_has_a_template_that_plays_from_the_pool()
    {
        var particles = Load<ParticleManager>();
        particles.Initialize();
        var driver = new HeadlessDriver();

        foreach (var type in Enum.GetValues<ParticleType>().Where(t => t != ParticleType.Default))
        {
            var fx = particles.GetParticle(type, new Vector3(0f, 1f, 0f), Vector3.Zero, Vector3.Zero, null, 3f);
            Assert.NotNull(fx);
            // The name ties the effect to its type, so another type's template handed out in its
            // place is noticed.
            Assert.Equal(type.ToString(), fx!.Owner.Name);
            driver.Step(3);
            Assert.True(fx.ParticleCount > 0, type + " shows particles");
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void The_fighter_templates_carry_their_animator_driver_and_rig()
    {
        foreach (var name in new[] { "Enemy", "Boss", "BigBoss" })
        {
            var fighter = PrefabLibrary.Get(name)!.Instantiate();
            var rig = fighter.Get<RigController>();
            Assert.NotNull(rig);
            Assert.NotNull(rig!.rig);
            Assert.NotNull(rig.GetFireTarget());
            // Without a parent the fire target keeps its place when the fighter moves or turns.
            Assert.Null(rig.GetFireTarget()!.Parent);
            var driverOf = fighter.GetInChildren<PlayerAnimatorController>();
            Assert.NotNull(driverOf?.Animator);
            Assert.Equal(2, driverOf!.Animator!.LayerCount);
            Assert.NotNull(fighter.GetInChildren<SkinnedMeshRenderer>());
        }
    }
}
