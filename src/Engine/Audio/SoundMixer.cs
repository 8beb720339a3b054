namespace Slidefire.Engine;

/// <summary>
/// Mixes the game's sound in software, exactly as the sources ask (clip, live volume and pitch,
/// loops, stops, one-shots, the listener's volume and pause), and writes it to a wave file: what
/// a player would have heard, on a machine with no sound device too. The mix follows the real
/// time of the frames, so a sound asked for in a frame starts at that frame's moment in the file.
/// Buzzes of the haptics service go to a second track (a short low hum each), so a test can hear
/// the vibration switch as well. Call <see cref="EndFrame"/> after every frame; steady play allocates nothing.
/// </summary>
public sealed class SoundMixer : ISoundTap, IDisposable
{
    public const int SampleRate = 44100;
    private const int MAX_VOICES = 64;
    private const float BUZZ_HERTZ = 150f;
    private const float BUZZ_LEVEL = 0.5f;

    private struct Voice
    {
        public SoundSource? Source;
        public AudioClip? Clip;
        public double Position;
        public float Volume;
        public bool OneShot;
        public long StartSample;
    }

    private readonly Voice[] voices = new Voice[MAX_VOICES];
    private int voiceCount;
    private readonly float[] mix = new float[SampleRate / 4];
    private readonly float[] hum = new float[SampleRate / 4];
    private readonly WaveWriter sound;
    private readonly WaveWriter? vibration;
    private readonly Action<float> buzz;
    private long rendered;
    private long buzzUntil;
    private bool droppedSaid;

    public SoundMixer(WaveWriter sound, WaveWriter? vibration = null)
    {
        this.sound = sound;
        this.vibration = vibration;
        buzz = Buzz;
        rendered = SampleAt(GameTime.UnscaledNow);
    }

    /// <summary>Starts hearing the game's requests and the haptics' buzzes.</summary>
    public void Attach()
    {
        SoundEvents.Tap = this;
        Vibration.Listener = buzz;
    }

    public void Detach()
    {
        if (SoundEvents.Tap == this) SoundEvents.Tap = null;
        if (Vibration.Listener == buzz) Vibration.Listener = null;
    }

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount => voiceCount;

    /// <summary>Buzzes heard.</summary>
    public int Buzzes { get; private set; }

    private static long SampleAt(float seconds) => (long)Math.Round(seconds * (double)SampleRate);

    public void OnSound(in SoundEvent e)
    {
        switch (e.Kind)
        {
            case SoundEventKind.Play:
                StopVoicesOf(e.Source);
                if (e.Clip is not null) Start(e.Source, e.Clip, e.Volume, oneShot: false);
                break;
            case SoundEventKind.Stop:
                StopVoicesOf(e.Source);
                break;
            case SoundEventKind.OneShot:
                if (e.Clip is not null) Start(e.Source, e.Clip, e.Volume, oneShot: true);
                break;
        }
    }

    private void Start(SoundSource source, AudioClip clip, float volume, bool oneShot)
    {
        if (clip.FrameCount == 0) return;
        if (voiceCount == MAX_VOICES)
        {
            if (!droppedSaid) EngineLog.Warning($"The sound mix plays at most {MAX_VOICES} voices at once; more are left out.");
            droppedSaid = true;
            return;
        }
        voices[voiceCount++] = new Voice
        {
            Source = source, Clip = clip, Volume = volume, OneShot = oneShot, Position = 0,
            StartSample = SampleAt(GameTime.UnscaledNow),
        };
    }

    private void StopVoicesOf(SoundSource source)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
        {
            if (!voices[i].OneShot && ReferenceEquals(voices[i].Source, source)) Remove(i);
        }
    }

    private void Remove(int i)
    {
        voices[i] = voices[--voiceCount];
        voices[voiceCount] = default;
    }

    private void Buzz(float seconds)
    {
        Buzzes++;
        long from = Math.Max(rendered, SampleAt(GameTime.UnscaledNow));
        buzzUntil = Math.Max(buzzUntil, from + SampleAt(Math.Max(0.01f, seconds)));
    }

    /// <summary>Mixes the sound up to the end of the frame that just ran and writes it out.</summary>
    public void EndFrame()
    {
        long target = SampleAt(GameTime.UnscaledNow);
        while (rendered < target)
        {
            int n = (int)Math.Min(target - rendered, mix.Length);
            Render(n);
            rendered += n;
        }
    }

    private void Render(int n)
    {
        Array.Clear(mix, 0, n);
        float listener = AudioSettings.Volume;
        if (!AudioSettings.Paused)
        {
            for (int v = voiceCount - 1; v >= 0; v--)
            {
                if (!MixVoice(ref voices[v], n, listener)) Remove(v);
            }
        }
        sound.Write(mix.AsSpan(0, n));
        if (vibration is null) return;
        for (int i = 0; i < n; i++)
        {
            long at = rendered + i;
            hum[i] = at < buzzUntil ? BUZZ_LEVEL * MathF.Sin(MathF.Tau * BUZZ_HERTZ * at / SampleRate) : 0f;
        }
        vibration.Write(hum.AsSpan(0, n));
    }

    /// <summary>Adds one voice to the block; false once it has ended.</summary>
    private bool MixVoice(ref Voice voice, int n, float listener)
    {
        var source = voice.Source!;
        var clip = voice.Clip!;
        bool alive = !source.IsDestroyed;
        if (!voice.OneShot && (!alive || !source.IsPlaying)) return false;
        float volume = voice.OneShot ? voice.Volume * listener : source.EffectiveVolume;
        float pitch = alive ? source.Pitch : 1f;
        double step = pitch * clip.SampleRate / (double)SampleRate;
        float[] data = clip.Samples;
        int channels = clip.Channels;
        int frames = clip.FrameCount;
        int first = (int)Math.Clamp(voice.StartSample - rendered, 0, n);
        for (int i = first; i < n; i++)
        {
            int at = (int)voice.Position;
            if (at >= frames)
            {
                if (voice.OneShot || !source.Loop) return false;
                voice.Position -= frames;
                at = (int)voice.Position;
            }
            double frac = voice.Position - at;
            float a = data[at * channels];
            float b = at + 1 < frames ? data[(at + 1) * channels] : 0f;
            mix[i] += (float)(a + (b - a) * frac) * volume;
            voice.Position += step;
        }
        return true;
    }

    /// <summary>Writes out what is left and closes the files.</summary>
    public void Dispose()
    {
        Detach();
        sound.Dispose();
        vibration?.Dispose();
    }
}
