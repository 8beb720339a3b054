/*
 * Checks how ParticleManager lends out effect copies: GetParticle takes a free copy or makes one,
 * plays it for the given seconds, and the copy then returns to particlePool. Each test fills a
 * manager with prefabs from Template, initializes it, asks for effects and steps a HeadlessDriver
 * so that their time runs out. CreatedCount tells reuse from new copies, and the thread's
 * allocated bytes show whether a request made garbage. The engine, ActionManager, GameRandom and
 * the log sink are static state, so the constructor resets the engine and the action manager, and
 * the random test seeds its own dice.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class ParticlePoolTests : IDisposable
{
    private readonly List<(LogSeverity Severity, string Line)> lines = new();
    /// <summary>
    /// Each step is a tenth of a second, so step counts are chosen just past an effect's time: 31
    /// steps for 3 s, 12 for 1 s, 6 for 0.5 s. The field is built before the constructor body runs,
    /// so the driver has to work across the engine reset there.
    /// </summary>
    private readonly HeadlessDriver driver = new(0.1f);

    public ParticlePoolTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Log.DevelopmentSink = (severity, line) => lines.Add((severity, line));
    }

    public void Dispose()
    {
        Log.DevelopmentSink = null;
        ActionManager.ClearActionManagerData();
    }

    /// <summary>
    /// The name has to be that of a ParticleType, since the manager finds the template for a
    /// requested type by it. The scale of 2 lets a test recognise the template's own scale, and the
    /// factory makes a new material for each copy.
    /// </summary>
    private static Prefab Template(string name, bool playOnCreate = true) => new(name, () =>
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Add(new ParticleEmitter { PlayOnCreate = playOnCreate, Looping = false, Duration = 0.2f, Bursts = [new ParticleBurst(0f, 5)], Material = new Material(name) });
        return obj;
    });

    /// <summary>
    /// Templates go in before Initialize. Warm copies are left at their default, which makes none:
    /// the tests below count from zero, so a different default would break their CreatedCount
    /// checks.
    /// </summary>
    private static ParticleManager MakeManager(params Prefab[] templates)
    {
        var manager = new ParticleManager();
        manager.particles.AddRange(templates);
        manager.Initialize();
        return manager;
    }

    [Fact]
    public void An_effect_plays_where_asked_and_returns_inactive_under_the_pool_after_its_time()
    {
        var manager = MakeManager(Template("Muzzle"), Template("PlayerHit"));

        // After the position come the scale, the turn, the parent and the seconds until the copy
        // goes back.
        var fx = manager.GetParticle(ParticleType.Muzzle, new Vector3(1f, 2f, 3f), Vector3.Zero, Vector3.Zero, null, 3f)!;

        Assert.Equal("Muzzle", fx.Owner.Name);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.Owner.ActiveSelf);
        Assert.Null(fx.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), fx.Transform.Position);
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale); // zero keeps the template's
        driver.Step(31);
        var free = Assert.Single(manager.particlePool);
        Assert.Same(fx, free.particle);
        Assert.False(fx.Owner.ActiveSelf);
        Assert.Equal("ParticlePool", fx.Transform.Parent!.Owner.Name);
        Assert.True(fx.Transform.Parent.Owner.Hidden);

        // Played again: the same copy, a new place, scale and turn.
        var again = manager.GetParticle(ParticleType.Muzzle, Vector3.One, new Vector3(0.5f), new Vector3(0f, 90f, 0f), null, 1f);
        Assert.Same(fx, again);
        Assert.Equal(new Vector3(0.5f), fx.Transform.LocalScale);
        Assert.Equal(1, manager.CreatedCount);
        Assert.Empty(manager.particlePool);
    }

    [Fact]
    public void Effects_playing_at_once_each_get_a_copy_and_all_cycle_through_the_pool()
    {
        var manager = MakeManager(Template("PlayerHit"));

        for (int round = 0; round < 5; round++)
        {
            // Six are requested with no step between them, so none is free for the next. The 0.6 s
            // that follow outlast their 0.5 s, so the 30 plays of five rounds need only six
            // copies.
            for (int i = 0; i < 6; i++) Assert.NotNull(manager.GetParticle(ParticleType.PlayerHit, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 0.5f));
            driver.Step(6);
        }

        Assert.Equal(6, manager.CreatedCount);
        Assert.Equal(6, manager.particlePool.Count);
    }

    [Fact]
    public void Sixty_effects_cycling_through_a_warm_pool_allocate_nothing()
    {
        var manager = MakeManager(Template("Muzzle"), Template("PlayerHit"));
        var step = new HeadlessDriver(1f / 60f);
        void Frame(int i)
        {
            // Twenty effects a second, each out for three seconds: sixty out at a time.
            if (i % 3 == 0) manager.GetParticle((i & 1) == 0 ? ParticleType.Muzzle : ParticleType.PlayerHit, new Vector3(i % 7, 1f, 0f), Vector3.Zero, Vector3.Zero, null, 3f);
            step.Step();
        }
        // Ten seconds fill the pool to its steady level. The measured loop starts again at 0
        // without a seam: 597 was the last odd request and 0 stands where 600 would, so the
        // spacing of three frames and the alternation of the two types both hold.
        for (int i = 0; i < 600; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Sixty copies are out at once, thirty of each type; the small margin allows for requests
        // that fall just before an older copy is back.
        Assert.InRange(manager.CreatedCount, 60, 64);
    }

    // A busy fight plays more copies of an effect than the warm ones: spares made with the scene
    // take the overflow without garbage, and roll the game's dice only when first handed out, so
    // the seeded game goes on exactly as with copies made on demand.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Spare_copies_take_the_overflow_without_garbage_and_roll_the_dice_a_new_copy_would(int overflow)
    {
        (long Draws, int Next, long Bytes, ParticleManager Manager) Fight(int spares)
        {
            // Every run starts from the same seed, so the draw count and the next number can be
            // compared between runs.
            GameRandom.Seed(5);
            var made = new ParticleManager { warmCopies = 2 };
            // Spares are set per template name and, like warmCopies, before Initialize, which
            // builds them.
            if (spares > 0) made.spareCopies["Muzzle"] = spares;
            made.particles.Add(Template("Muzzle"));
            made.Initialize();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2 + overflow; i++)
                Assert.NotNull(made.GetParticle(ParticleType.Muzzle, new Vector3(i, 0f, 0f), Vector3.Zero, Vector3.Zero, null, 1f));
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The tuple is evaluated from left to right, so Draws is read before Range makes a
            // draw of its own. An equal next number shows that the generator is in the same state,
            // not merely that as many numbers were drawn.
            return (GameRandom.Draws, GameRandom.Range(0, int.MaxValue), bytes, made);
        }
        // The engine's own queues fill once a process.
        Fight(8);
        driver.Step(12);

        var onDemand = Fight(0);
        driver.Step(12);
        var spared = Fight(5);

        Assert.Equal(onDemand.Draws, spared.Draws);
        Assert.Equal(onDemand.Next, spared.Next);
        Assert.Equal(0, spared.Bytes);
        // With an overflow of 0 the two warm copies serve both runs, so there is no on-demand cost
        // to show.
        if (overflow > 0) Assert.True(onDemand.Bytes > 0, "copies made on demand should show what the spares save");
        // Two warm copies and five spares are all built up front, so the count is 7 however many
        // are played; on demand, an overflow of 2 gives 4.
        Assert.Equal(7, spared.Manager.CreatedCount);
        Assert.Equal(2 + overflow, onDemand.Manager.CreatedCount);
        driver.Step(12);
        // Spent spares come back as ordinary free copies.
        Assert.Equal(2 + overflow, spared.Manager.particlePool.Count);
    }

    // Copies made with the scene: the first effects of a fight are taken from them, make no
    // garbage, and play and go back like copies made on demand.
    [Fact]
    public void Warm_copies_serve_the_first_effects_without_garbage()
    {
        ParticleManager Warm()
        {
            var made = new ParticleManager { warmCopies = 3 };
            made.particles.AddRange([Template("Muzzle"), Template("PlayerHit")]);
            made.Initialize();
            return made;
        }
        var played = new ParticleEmitter[6];
        void PlayAll(ParticleManager on)
        {
            for (int i = 0; i < 3; i++)
            {
                played[2 * i] = on.GetParticle(ParticleType.Muzzle, new Vector3(i, 0f, 0f), Vector3.Zero, Vector3.Zero, null, 1f)!;
                played[2 * i + 1] = on.GetParticle(ParticleType.PlayerHit, new Vector3(0f, i, 0f), Vector3.Zero, Vector3.Zero, null, 1f)!;
            }
        }
        // The engine's own queues fill once a process; a scene loaded after that starts with warm copies.
        PlayAll(Warm());
        driver.Step(12);
        var manager = Warm();
        // warmCopies counts per template: three for each of the two makes six.
        Assert.Equal(6, manager.CreatedCount);
        Assert.Equal(6, manager.particlePool.Count);
        Assert.All(manager.particlePool, free => Assert.False(free.particle!.Owner.ActiveSelf));

        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayAll(manager);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(6, manager.CreatedCount);
        Assert.All(played, fx => Assert.True(fx.IsPlaying && fx.Owner.ActiveSelf));
        driver.Step(12);
        Assert.Equal(6, manager.particlePool.Count);
        // A seventh of one kind is made on demand, as without warm copies.
        manager.GetParticle(ParticleType.Muzzle, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1f);
        manager.GetParticle(ParticleType.Muzzle, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1f);
        manager.GetParticle(ParticleType.Muzzle, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1f);
        manager.GetParticle(ParticleType.Muzzle, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1f);
        // Three requests use up the free Muzzle copies. The three free PlayerHit copies cannot
        // stand in for the fourth, which takes the count from 6 to 7.
        Assert.Equal(7, manager.CreatedCount);
    }

    [Fact]
    public void A_type_without_a_template_logs_in_yellow_and_plays_nothing()
    {
        var manager = MakeManager(Template("Muzzle"));

        Assert.Null(manager.GetParticle(ParticleType.Arrow, Vector3.Zero, Vector3.Zero, Vector3.Zero));
        // A number outside the enum ends like a known type without a template: a log line and
        // null, not an exception.
        Assert.Null(manager.GetParticle((ParticleType)99, Vector3.Zero, Vector3.Zero, Vector3.Zero));

        Assert.Equal(2, lines.Count(l => l.Line == Log.Decorate("Particle Not Found", Colors.yellow, Style.Normal)));
        Assert.Equal(0, manager.CreatedCount);
    }

    [Fact]
    public void A_pooled_effect_destroyed_meanwhile_logs_in_red_and_gives_nothing()
    {
        var manager = MakeManager(Template("PickBullet"));
        var fx = manager.GetParticle(ParticleType.PickBullet, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 0.1f)!;
        // The copy must be back in the pool before it is destroyed, so that the next request meets
        // a dead entry; 0.2 s outlasts its 0.1 s.
        driver.Step(2);
        SceneObject.Destroy(fx.Owner);
        driver.Step();

        // The request that meets the dead entry returns null instead of making a replacement, so a
        // caller has to be ready for null even when the template exists.
        Assert.Null(manager.GetParticle(ParticleType.PickBullet, Vector3.Zero, Vector3.Zero, Vector3.Zero));
        Assert.Contains(lines, l => l.Line == Log.Decorate("Particle Null ", Colors.red, Style.Normal));
        // The dead entry is gone: the next request makes a fresh copy.
        Assert.NotNull(manager.GetParticle(ParticleType.PickBullet, Vector3.Zero, Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void An_effect_not_set_to_play_on_creation_is_played_and_takes_the_given_colours()
    {
        var manager = MakeManager(Template("SquareParticle", playOnCreate: false));
        var tint = new Material("Tint") { Color = Color.Green, EmissionColor = Color.Blue };

        var fx = manager.GetParticle(ParticleType.SquareParticle, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1000f, tint)!;

        Assert.True(fx.IsPlaying);
        Assert.Equal(Color.Green, fx.Material!.Color);
        Assert.Equal(Color.Blue, fx.Material.EmissionColor);
        // The tint's colours are copied into the effect's own material, so a tint shared by
        // several effects is not tied to any one of them.
        Assert.NotSame(tint, fx.Material);
    }

    [Fact]
    public void Has_enum_list_tells_the_names_of_particle_types()
    {
        // With no templates added, the answers can only come from the enum's names. The whole name
        // must match, so a "(Clone)" suffix fails.
        var manager = MakeManager();
        Assert.True(manager.HasEnumList(new SceneObject("ChibiPopParticle")));
        Assert.False(manager.HasEnumList(new SceneObject("Muzzle(Clone)")));
        Assert.True(manager.HasEnumList(Template("Arrow")));
    }
}
