using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Plays the engine's sound requests on raylib's audio device. Each clip is uploaded once and
/// gets a few voices (aliases sharing its samples), so rapid fire overlaps instead of cutting
/// itself off. A source's own voice follows its volume and pitch while it plays, and restarts
/// when it loops. With no device (a virtual screen, a server) everything is a quiet no-op after
/// one line on standard error.
/// </summary>
internal sealed unsafe class AudioOut : IDisposable
{
    private const int VoicesPerClip = 6;

    private sealed class Voices
    {
        public Sound[] Set = Array.Empty<Sound>();
        public int Next;
    }

    private readonly Dictionary<AudioClip, Voices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, (Sound Sound, AudioClip Clip)> playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> finished = new();

    public bool Ready { get; }

    public AudioOut()
    {
        // Probing a machine without sound hardware makes the audio libraries print pages of
        // errors; look first, and stay quiet with one line when there is nothing to play on.
        if (SoundOutputProbe.Available()) Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Console.Error.WriteLine("Slidefire: no audio device; running silently.");
    }

    /// <summary>Drains this frame's play and stop requests and keeps playing voices in step with their sources.</summary>
    public void Update()
    {
        if (!Ready)
        {
            while (SoundEvents.TryDequeue(out _)) { }
            return;
        }
        while (SoundEvents.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case SoundEventKind.Play:
                    StopSource(e.Source);
                    if (e.Clip is not null && !AudioSettings.Paused)
                    {
                        var s = Start(e.Clip, e.Volume, e.Source.Pitch);
                        if (s is Sound sound) playing[e.Source] = (sound, e.Clip);
                    }
                    break;
                case SoundEventKind.Stop:
                    StopSource(e.Source);
                    break;
                case SoundEventKind.OneShot:
                    if (e.Clip is not null && !AudioSettings.Paused) Start(e.Clip, e.Volume, e.Source.Pitch);
                    break;
            }
        }

        finished.Clear();
        foreach (var (source, (sound, clip)) in playing)
        {
            if (source.IsDestroyed || !source.IsPlaying)
            {
                finished.Add(source);
                continue;
            }
            Raylib.SetSoundVolume(sound, Math.Clamp(source.EffectiveVolume, 0f, 1f));
            Raylib.SetSoundPitch(sound, Math.Clamp(source.Pitch, 0.1f, 4f));
            if (!Raylib.IsSoundPlaying(sound))
            {
                if (source.Loop) Raylib.PlaySound(sound);
                else finished.Add(source);
            }
        }
        foreach (var s in finished) StopSource(s);
    }

    private Sound? Start(AudioClip clip, float volume, float pitch)
    {
        if (volume <= 0f || clip.FrameCount == 0) return null;
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = new Voices { Set = Load(clip) };
            clips[clip] = voices;
        }
        if (voices.Set.Length == 0) return null;
        var sound = voices.Set[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Set.Length;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(sound);
        return sound;
    }

    private void StopSource(SoundSource source)
    {
        if (playing.Remove(source, out var p)) Raylib.StopSound(p.Sound);
    }

    private static Sound[] Load(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            var main = Raylib.LoadSoundFromWave(wave);
            if (main.FrameCount == 0) return Array.Empty<Sound>();
            var set = new Sound[VoicesPerClip];
            set[0] = main;
            for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(main);
            return set;
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in clips.Values)
        {
            for (int i = v.Set.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Set[i]);
            if (v.Set.Length > 0) Raylib.UnloadSound(v.Set[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
