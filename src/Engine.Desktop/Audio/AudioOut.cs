using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Raylib's audio device and the synthesised clips on it. Each clip has a few voices (sound
/// aliases share the samples), so rapid fire overlaps instead of restarting one sound. With no
/// device (a virtual screen, a server) every call is a quiet no-op after one log line.
/// </summary>
internal sealed unsafe class AudioOut : IDisposable
{
    private const int VoicesPerClip = 6;

    private readonly Sound[][] voices = new Sound[Enum.GetValues<SynthSound>().Length][];
    private readonly int[] nextVoice = new int[Enum.GetValues<SynthSound>().Length];

    public bool Ready { get; }

    public AudioOut()
    {
        // Probing a machine without sound hardware makes the audio libraries print pages of
        // errors; look first, and stay quiet with one line when there is nothing to play on.
        if (SoundOutputProbe.Available()) Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Console.Error.WriteLine("Slidefire: no audio device; running silently.");
            return;
        }
        foreach (var kind in Enum.GetValues<SynthSound>()) voices[(int)kind] = Load(kind);
    }

    private static Sound[] Load(SynthSound kind)
    {
        short[] pcm = ClipSynth.Make(kind);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = ClipSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var main = Raylib.LoadSoundFromWave(wave);
            var set = new Sound[VoicesPerClip];
            set[0] = main;
            for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(main);
            return set;
        }
    }

    /// <summary>Plays <paramref name="kind"/> on its next voice at the given volume (0..1) and pitch (1 = as made).</summary>
    public void Play(SynthSound kind, float volume, float pitch)
    {
        if (!Ready || volume <= 0f) return;
        var set = voices[(int)kind];
        if (set is null) return;
        int v = nextVoice[(int)kind];
        nextVoice[(int)kind] = (v + 1) % set.Length;
        var sound = set[v];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var set in voices)
        {
            if (set is null) continue;
            for (int i = set.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
