using Kestrova;
using Slidefire.Autoplay;
using Slidefire.Engine;

namespace Slidefire.Tests.Sound;

/// <summary>
/// The game's mix rendered to a wave file while the autoplay plays: every shot of the player, every
/// hit, pickup and booked coin is heard at its frame (a sound sets in within a few milliseconds of
/// it), nothing sets in without one of them, and the sound and vibration switches silence their tracks.
/// </summary>
public sealed class RenderedMixTests : IDisposable
{
    private const int FRAMES = 3600;
    private const int SAMPLE_RATE = SoundMixer.SampleRate;
    /// <summary>How late after its frame a sound may set in and still count as heard then.</summary>
    private const double LATE_MS = 5;
    /// <summary>Seconds into the coin chime where its second, higher note begins.</summary>
    private const double COIN_SECOND_NOTE = 0.07;
    /// <summary>The coin chime's highest pitch (its sound data): played higher, its second note comes sooner.</summary>
    private const double COIN_PITCH_MAX = 1.05;

    private readonly string folder = Directory.CreateTempSubdirectory("slidefire-mix-").FullName;

    public RenderedMixTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        DataFolder.Override(folder);
    }

    public void Dispose()
    {
        // A run may end with an advertisement on screen: the services start the next test afresh.
        PublisherServiceState.Reset();
        EngineRuntime.Reset();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private sealed class Run
    {
        public float[] Sound = [];
        public float[] Vibration = [];
        public readonly Dictionary<string, List<double>> Moments = new()
        {
            ["shot"] = new(), ["hit"] = new(), ["pickup"] = new(), ["coin"] = new(),
        };
    }

    /// <summary>Plays the autoplay with the switches set, noting when each thing happened (seconds of the mix).</summary>
    private static Run Play(bool sound, bool vibration)
    {
        PreferenceStore.SetInt(KestrovaUtil.PKEY_SOUND, sound ? 1 : 0);
        PreferenceStore.SetInt(KestrovaUtil.PKEY_VIBRATION, vibration ? 1 : 0);
        var run = new Run();
        using var mixStream = new MemoryStream();
        using var buzzStream = new MemoryStream();
        var mixer = new SoundMixer(new WaveWriter(mixStream, SAMPLE_RATE, ownsStream: false), new WaveWriter(buzzStream, SAMPLE_RATE, ownsStream: false));
        mixer.Attach();
        int shots = 0, collected = 0, money = -1, health = 0;
        var fighters = new List<HealthCanvasInfo>();
        HeadlessRun.Execute(new RunPlan
        {
            Frames = FRAMES, Seed = 7, Autoplay = true, Mixer = mixer,
            AfterFrame = _ =>
            {
                double now = GameTime.UnscaledNow;
                if (FightRecord.PlayerShots.Value > shots) run.Moments["shot"].Add(now);
                shots = FightRecord.PlayerShots.Value;
                if (FightRecord.BulletsCollected.Value > collected) run.Moments["pickup"].Add(now);
                collected = FightRecord.BulletsCollected.Value;
                int m = PrefManager.GetMoney;
                if (money >= 0 && m > money) run.Moments["coin"].Add(now);
                money = m;
                World.FindAll(fighters);
                int h = 0;
                foreach (var f in fighters) h += f.currentHealth;
                if (h < health) run.Moments["hit"].Add(now);
                health = h;
            },
        });
        mixer.Dispose();
        run.Sound = Samples(mixStream);
        run.Vibration = Samples(buzzStream);
        return run;
    }

    private static float[] Samples(MemoryStream wav)
    {
        var clip = WaveFile.Read("mix", wav.ToArray());
        Assert.NotNull(clip);
        Assert.Equal(SAMPLE_RATE, clip.SampleRate);
        return clip.Samples;
    }

    /// <summary>Where a sound sets in: a millisecond clearly louder than the few before it.</summary>
    private static List<double> Onsets(float[] samples)
    {
        int perMs = SAMPLE_RATE / 1000;
        int blocks = samples.Length / perMs;
        var level = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            float peak = 0f;
            for (int i = b * perMs; i < (b + 1) * perMs; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
            level[b] = peak;
        }
        var onsets = new List<double>();
        for (int b = 4; b < blocks; b++)
        {
            float before = MathF.Max(MathF.Max(level[b - 4], level[b - 3]), level[b - 2]);
            double at = b * perMs / (double)SAMPLE_RATE;
            if (level[b] > 0.03f && level[b] > 2f * before && (onsets.Count == 0 || at - onsets[^1] > 0.004)) onsets.Add(at);
        }
        return onsets;
    }

    private static bool Near(List<double> sorted, double from, double to)
    {
        foreach (double t in sorted) if (t >= from && t <= to) return true;
        return false;
    }

    [Fact]
    public void Shots_hits_pickups_and_coins_are_heard_at_their_frames_and_nothing_else_sets_in()
    {
        var run = Play(sound: true, vibration: true);
        var onsets = Onsets(run.Sound);
        var all = new List<double>();
        foreach (var (what, moments) in run.Moments)
        {
            Assert.True(moments.Count > 0, $"no {what} in the run");
            int heard = 0;
            foreach (double t in moments) if (Near(onsets, t - 0.001, t + LATE_MS / 1000)) heard++;
            // Two things in one frame set in as one sound; a sound over a louder one still sounding may not stand out.
            Assert.True(heard >= moments.Count * 0.8, $"{what}: {heard} of {moments.Count} heard at their frames");
            all.AddRange(moments);
        }
        // The coin chime is two notes: the second sets in on its own, sooner the higher the chime
        // was pitched. The two ends lie closer than the window each onset is matched in.
        foreach (double t in run.Moments["coin"])
        {
            all.Add(t + COIN_SECOND_NOTE / COIN_PITCH_MAX);
            all.Add(t + COIN_SECOND_NOTE);
        }
        all.Sort();
        int unexplained = 0;
        foreach (double o in onsets) if (!Near(all, o - LATE_MS / 1000, o + 0.001)) unexplained++;
        Assert.True(unexplained <= onsets.Count / 20, $"{unexplained} of {onsets.Count} sounds set in with nothing happening");
        Assert.True(Onsets(run.Vibration).Count > 0, "the coins never buzzed");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Each_switch_silences_its_own_track(bool sound, bool vibration)
    {
        var run = Play(sound, vibration);
        Assert.True(run.Moments["shot"].Count > 0 && run.Moments["coin"].Count > 0);
        Assert.Equal(sound, Array.Exists(run.Sound, s => s != 0f));
        Assert.Equal(vibration, Array.Exists(run.Vibration, s => s != 0f));
    }
}
