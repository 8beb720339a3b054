namespace Slidefire.Engine;

/// <summary>A sound in memory: 32-bit float samples, interleaved by channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples ?? Array.Empty<float>();
        Channels = Math.Max(1, channels);
        SampleRate = Math.Max(1, sampleRate);
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A plain tone that fades out: the stand-in sound when a clip file is missing, and for tests.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, int sampleRate = 22050, float volume = 0.5f)
    {
        int n = Math.Max(0, (int)(seconds * sampleRate));
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float fade = 1f - (float)i / Math.Max(1, n);
            data[i] = MathF.Sin(MathF.Tau * frequency * t) * volume * fade;
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    public override string ToString() => Name;
}
