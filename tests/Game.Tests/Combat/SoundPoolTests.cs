/*
 * Checks the pool of sound sources behind AudioManager and the components that play through it. A
 * source is taken for a shot, stays busy for its clip plus half a second, then goes back under the
 * pool parent for the next shot. The engine and the ActionManager hub are static, so both classes
 * reset them before each test and clear the hub after it. Time moves only when a HeadlessDriver
 * steps, which lets the tests count busy sources exactly.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class SoundPoolTests : IDisposable
{
    private readonly List<string> lines = new();
    /// <summary>
    /// Twenty steps make one second.
    /// </summary>
    private readonly HeadlessDriver driver = new(0.05f);
    /// <summary>
    /// With the half second after it, this 0.2 s clip keeps a source busy for 0.7 s, the figure
    /// behind the step counts below.
    /// </summary>
    private readonly AudioClip shot = AudioClip.Tone("Shot", 440f, 0.2f);

    /// <summary>
    /// Clears what an earlier test may have left in the static state, then collects log lines for
    /// the test that expects a failure to be logged.
    /// </summary>
    public SoundPoolTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
    }

    public void Dispose()
    {
        // The sink is static and would otherwise go on filling this test's list.
        Log.DevelopmentSink = null;
        ActionManager.ClearActionManagerData();
    }

    /// <summary>
    /// Gives three cases to test: PlayerGun has a clip, EnemyGun is listed without one, and types
    /// such as BossGun are not listed. The sounds are set before Initialize runs.
    /// </summary>
    private AudioManager MakeManager()
    {
        var manager = new AudioManager
        {
            sounds =
            [
                new AudioContainer { type = AudioType.PlayerGun, clip = shot, pitchRange = new Vector2(0.9f, 1.1f), clipVolume = 0.7f },
                new AudioContainer { type = AudioType.EnemyGun, clip = null },
            ],
        };
        manager.Initialize();
        return manager;
    }

    [Fact]
    public void Initialising_makes_a_hidden_pool_parent_and_answers_the_three_hub_slots()
    {
        var manager = MakeManager();

        Assert.Equal("AudioPool", manager.PoolParent!.Owner.Name);
        Assert.True(manager.PoolParent.Owner.Hidden);
        var source = ActionManager.PlayAudio!(AudioType.PlayerGun);
        Assert.NotNull(source);
        Assert.True(source!.IsPlaying);
        Assert.Equal("Shot", source.Owner.Name);
        Assert.Equal(0.7f, source.Volume, 3);
        Assert.NotNull(ActionManager.GetAudioSource!(AudioType.PlayerGun, false, null));
        // BossGun has no entry here, so the neutral pitch of 1 comes back.
        Assert.Equal(1f, ActionManager.GetRandomPitchValue!(AudioType.BossGun));
    }

    [Fact]
    public void Two_quick_shots_make_a_second_source_and_both_are_free_after_their_clips()
    {
        var manager = MakeManager();

        var first = manager.PlayAudioDelegate(AudioType.PlayerGun);
        var second = manager.PlayAudioDelegate(AudioType.PlayerGun);

        Assert.NotSame(first, second);
        Assert.Equal(2, manager.CreatedCount);
        // Sources in use are not kept in audioPool; it lists the free ones only.
        Assert.Empty(manager.audioPool);
        driver.Step(15); // 0.75 s: past the clip and the half second after it
        Assert.Equal(2, manager.audioPool.Count);
        Assert.All(manager.audioPool, e =>
        {
            // A free source is switched off and hangs under the pool parent again.
            Assert.False(e.sound!.Owner.ActiveSelf);
            Assert.Same(manager.PoolParent, e.sound.Transform.Parent);
        });

        // The next shot reuses a free one.
        manager.PlayAudioDelegate(AudioType.PlayerGun);
        Assert.Equal(2, manager.CreatedCount);
    }

    [Fact]
    public void The_pool_stays_bounded_over_ten_thousand_shots()
    {
        var manager = MakeManager();
        var fast = new HeadlessDriver(0.1f);

        for (int i = 0; i < 10_000; i++)
        {
            manager.PlayAudioDelegate(AudioType.PlayerGun);
            fast.Step();
        }

        // A shot every 0.1 s, each source busy 0.7 s: at most eight at once.
        Assert.InRange(manager.CreatedCount, 7, 8);
        // Counts the sources the engine knows of, so one that the manager lost track of would show
        // up too.
        Assert.True(SoundSource.All.Count <= 8);
    }

    [Fact]
    public void Shots_from_a_warm_pool_allocate_nothing()
    {
        var manager = MakeManager();
        var step = new HeadlessDriver(1f / 60f);
        void Shoot(int i)
        {
            if (i % 3 == 0) manager.PlayAudioDelegate(AudioType.PlayerGun);
            step.Step();
        }
        // Warm-up of 600 frames, or 10 s, with a shot every third frame. At one shot per 0.05 s
        // and 0.7 s each, about 14 sources overlap, and the pool has grown to that size before
        // measuring starts.
        for (int i = 0; i < 600; i++) Shoot(i);

        // The counter covers this thread only, and the same 600 frames run again, so even one
        // small allocation per shot fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Shoot(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Sources made with the scene serve the first shots: no garbage, no new source, and a sound
    // without a clip gets none.
    [Fact]
    public void Warm_sources_serve_the_first_shots_without_garbage()
    {
        AudioManager Warm() => new()
        {
            warmSources = 2,
            sounds =
            [
                new AudioContainer { type = AudioType.PlayerGun, clip = shot },
                new AudioContainer { type = AudioType.EnemyGun, clip = null },
            ],
        };
        // The engine's own queues fill once a process; a scene loaded after that starts with warm sources.
        var earlier = Warm();
        earlier.Initialize();
        earlier.PlayAudioDelegate(AudioType.PlayerGun);
        earlier.PlayAudioDelegate(AudioType.PlayerGun);
        // One second, enough for both sources to finish and go back.
        driver.Step(20);
        var manager = Warm();
        manager.Initialize();
        // Warm sources count as created before any shot is fired.
        Assert.Equal(2, manager.CreatedCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = manager.PlayAudioDelegate(AudioType.PlayerGun);
        var second = manager.PlayAudioDelegate(AudioType.PlayerGun);
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.True(first!.IsPlaying && second!.IsPlaying);
        Assert.Equal(2, manager.CreatedCount);
        driver.Step(20);
        Assert.Equal(2, manager.audioPool.Count);
    }

    [Fact]
    public void The_pitch_stays_in_its_range_and_is_one_without_a_sound()
    {
        var manager = MakeManager();
        // The pitch is random, so many draws are checked rather than one.
        for (int i = 0; i < 200; i++) Assert.InRange(manager.GetRandomPitchValue(AudioType.PlayerGun), 0.9f, 1.1f);
        Assert.Equal(1f, manager.GetRandomPitchValue(AudioType.Default));
        var source = manager.PlayAudioDelegate(AudioType.PlayerGun)!;
        Assert.InRange(source.Pitch, 0.9f, 1.1f);
    }

    [Theory]
    [InlineData(AudioType.EnemyGun)] // a sound without a clip
    [InlineData(AudioType.BossGun)]  // no sound at all
    public void A_type_without_a_clip_plays_nothing_and_creates_nothing(AudioType type)
    {
        var manager = MakeManager();

        // All three ways to ask for a sound are tried, and none may leave even an empty object
        // under the pool parent.
        manager.PlayAudio(type, true, null);
        Assert.Null(manager.GetAudio(type, false, null));
        Assert.Null(manager.PlayAudioDelegate(type));

        Assert.Equal(0, manager.CreatedCount);
        Assert.Equal(0, manager.PoolParent!.ChildCount);
    }

    [Fact]
    public void A_source_kept_out_of_the_pool_stays_in_use_until_returned()
    {
        var manager = MakeManager();
        var parent = new SceneObject("Gun").Transform;

        var source = manager.GetAudio(AudioType.PlayerGun, false, parent, returnPoolOnComplete: false)!;
        Assert.Same(parent, source.Transform.Parent);
        // GetAudio hands the source over silent; starting it is left to the caller.
        Assert.False(source.IsPlaying);
        // Two seconds, far beyond the 0.7 s after which a normal source would be back.
        driver.Step(40);
        Assert.Empty(manager.audioPool);

        var entry = new AudioPool { sound = source, audioType = AudioType.PlayerGun };
        manager.ReturnToPool(entry);
        // The second return of the same entry must change nothing: listed twice, one source could
        // serve two shots at once.
        manager.ReturnToPool(entry);
        Assert.Single(manager.audioPool);
        Assert.Same(manager.PoolParent, source.Transform.Parent);
    }

    [Fact]
    public void A_failure_while_playing_is_logged_and_gives_nothing()
    {
        var manager = MakeManager();
        // Without a sound list the lookup throws; the manager must catch that, log it and return
        // null.
        manager.sounds = null!;

        Assert.Null(manager.PlayAudioDelegate(AudioType.PlayerGun));
        Assert.Contains(lines, l => l.Contains("ex : "));
    }

    [Fact]
    public void An_audio_player_replays_on_every_enabling_only_when_its_sound_returns_to_the_pool()
    {
        var manager = MakeManager();
        var plays = 0;
        // Added after the manager's own handler, so each call still reaches the manager first and
        // is then counted here.
        ActionManager.PlayAudio += (t, r, p) => { plays++; return null; };

        var returning = new SceneObject("Door");
        // Switched off before the player is added, so that only the loop below enables it.
        returning.SetActive(false);
        returning.Add(new AudioPlayer { audioType = AudioType.PlayerGun });
        var keeping = new SceneObject("Loop");
        keeping.SetActive(false);
        keeping.Add(new AudioPlayer { audioType = AudioType.PlayerGun, returnPoolOnComplete = false });
        var silent = new SceneObject("Silent");
        silent.SetActive(false);
        silent.Add(new AudioPlayer { audioType = AudioType.Default });

        for (int i = 0; i < 3; i++)
        {
            foreach (var o in new[] { returning, keeping, silent }) { o.SetActive(true); o.SetActive(false); }
        }

        // Three plays for the returning sound, one for the kept one, and none for the Default
        // type.
        Assert.Equal(3 + 1, plays);
        // No step runs in between, so no source has time to become free and each play needs a new
        // one.
        Assert.Equal(3 + 1, manager.CreatedCount);
    }
}

public sealed class SoundFeedbackTests : IDisposable
{
    public SoundFeedbackTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    [Fact]
    public void A_click_plays_the_sound_and_a_press_alone_does_not()
    {
        var manager = new AudioManager { sounds = [new AudioContainer { type = AudioType.PlayerGun, clip = AudioClip.Tone("Click", 880f, 0.05f) }] };
        manager.Initialize();
        var driver = new HeadlessDriver();
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        var button = new SceneObject("Button", canvas.Transform);
        var rect = button.Add<UiRect>();
        // Anchors from zero to one with no extra size stretch the button over the whole canvas, so
        // the screen's centre lies on it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        button.Add<UiImage>();
        button.Add(new SoundFeedback { audioManager = manager, audioType = AudioType.PlayerGun });
        driver.Step();

        var centre = new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        // Held down for three steps: pressing must not create a source yet.
        InputFeed.SetMouse(centre, true);
        driver.Step(3);
        Assert.Equal(0, manager.CreatedCount);

        // The release over the same point completes the click.
        InputFeed.SetMouse(centre, false);
        driver.Step();
        Assert.Equal(1, manager.CreatedCount);
        // IsPlaying is tested first, so the clip is read only on a source that plays.
        Assert.Contains(SoundSource.All.Items, s => s.IsPlaying && s.Clip!.Name == "Click");
    }
}
