namespace Slidefire.Engine;

/// <summary>The sounds the game needs, made from oscillators and noise so no audio file ships.</summary>
public enum SynthSound
{
    GunShot = 0,
    EnemyShot = 1,
    BossShot = 2,
    Pickup = 3,
    Coin = 4,
    Hit = 5,
}

/// <summary>
/// Synthesises mono clips, so the game can give every sound entry a clip without shipping a file
/// and the same build always sounds the same. Every clip starts and ends at silence (no click).
/// Clips are made once per sound and shared: a shot must not build a new sample buffer.
/// </summary>
public static class SynthClips
{
    public const int SampleRate = 44100;

    public static float DurationOf(SynthSound sound) => sound switch
    {
        SynthSound.GunShot => 0.12f,
        SynthSound.EnemyShot => 0.16f,
        SynthSound.BossShot => 0.34f,
        SynthSound.Pickup => 0.18f,
        SynthSound.Coin => 0.22f,
        SynthSound.Hit => 0.09f,
        _ => 0.1f,
    };

    private static readonly AudioClip?[] made = new AudioClip?[6];

    /// <summary>The clip as the engine plays it, named after the sound ("GunShot", "Coin", ...); made on first use, then shared.</summary>
    public static AudioClip Get(SynthSound sound)
    {
        int i = (int)sound;
        if ((uint)i >= (uint)made.Length) return ToClip(sound);
        return made[i] ??= ToClip(sound);
    }

    /// <summary>The shared clip of the sound named <paramref name="name"/> ("Coin"), or null when no such sound is made here.</summary>
    public static AudioClip? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || char.IsDigit(name[0]) || name[0] == '-') return null;
        return Enum.TryParse(name, ignoreCase: false, out SynthSound sound) && Enum.IsDefined(sound) ? Get(sound) : null;
    }

    /// <summary>A fresh clip of the sound (its own sample buffer).</summary>
    public static AudioClip ToClip(SynthSound sound) => new(sound.ToString(), Make(sound), 1, SampleRate);

    /// <summary>Samples in [-1, 1], mono, at <see cref="SampleRate"/>.</summary>
    public static float[] Make(SynthSound sound)
    {
        int n = (int)(DurationOf(sound) * SampleRate);
        var pcm = new float[n];
        uint noise = 0x9E3779B9u;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float u = i / (float)n; // 0..1 through the clip
            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
            float white = (noise & 0xFFFF) / 32767.5f - 1f;
            float v;
            switch (sound)
            {
                case SynthSound.GunShot:
                    // A crack of noise over a fast falling thump.
                    phase += 2 * Math.PI * (180 - 140 * u) / SampleRate;
                    v = (0.7f * white + 0.5f * (float)Math.Sin(phase)) * Decay(u, 9f);
                    break;
                case SynthSound.EnemyShot:
                    // Thinner and higher: a laser-like falling square.
                    phase += 2 * Math.PI * (900 - 600 * u) / SampleRate;
                    v = (0.45f * Square(phase) + 0.2f * white) * Decay(u, 6f);
                    break;
                case SynthSound.BossShot:
                    // Heavy: low saw sweep with rumble.
                    phase += 2 * Math.PI * (110 - 60 * u) / SampleRate;
                    v = (0.6f * Saw(phase) + 0.4f * white * (1f - u)) * Decay(u, 3.5f);
                    break;
                case SynthSound.Pickup:
                    // A short rising blip.
                    phase += 2 * Math.PI * (520 + 700 * u) / SampleRate;
                    v = 0.5f * (float)Math.Sin(phase) * Decay(u, 3f);
                    break;
                case SynthSound.Coin:
                    // Two bright notes, the classic coin chime.
                    double f = t < 0.07f ? 988 : 1319;
                    phase += 2 * Math.PI * f / SampleRate;
                    v = 0.4f * Square(phase) * Decay(t < 0.07f ? t / 0.07f * 0.3f : (t - 0.07f) / (DurationOf(sound) - 0.07f), 4f);
                    break;
                case SynthSound.Hit:
                    // A dull knock: low sine and a burst of noise, both gone at once.
                    phase += 2 * Math.PI * (140 - 60 * u) / SampleRate;
                    v = (0.55f * (float)Math.Sin(phase) + 0.35f * white) * Decay(u, 12f);
                    break;
                default:
                    v = 0f;
                    break;
            }
            v *= Fade(i, n);
            pcm[i] = Math.Clamp(v, -1f, 1f) * 0.98f;
        }
        return pcm;
    }

    private static float Decay(float u, float k) => MathF.Exp(-k * u);

    private static float Square(double phase) => Math.Sin(phase) >= 0 ? 1f : -1f;

    private static float Saw(double phase)
    {
        double x = phase / (2 * Math.PI);
        return (float)(2 * (x - Math.Floor(x + 0.5)));
    }

    /// <summary>Two-millisecond ramps at both ends, so the clip never clicks.</summary>
    private static float Fade(int i, int n)
    {
        const int ramp = SampleRate / 500;
        if (i < ramp) return i / (float)ramp;
        int fromEnd = n - 1 - i;
        return fromEnd < ramp ? fromEnd / (float)ramp : 1f;
    }
}
