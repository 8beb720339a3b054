namespace Slidefire.Engine;

/// <summary>
/// Plays a clip in the scene. The engine keeps the play position (<see cref="Time"/>, advanced in
/// real time times the pitch, as sound plays on while the game is paused) and tells the host
/// through <see cref="SoundEvents"/> when to start and stop a voice; the host reads volume, pitch
/// and loop from the source while it plays. Disabling the source or its object stops it.
/// </summary>
public sealed class SoundSource : Component
{
    private static readonly Registry<SoundSource> live = new();
    private float volume = 1f;
    private float pitch = 1f;

    public static Registry<SoundSource> All => live;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast; kept within 0.01..3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays the clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnCreate { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Volume the host should use now: the source's, times the listener's, or 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : volume * AudioSettings.Volume;

    /// <summary>Plays the clip from the start (nothing without a clip or while the source is not active).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        if (IsPlaying) SoundEvents.Enqueue(new SoundEvent(SoundEventKind.Stop, this, Clip, 0f, Time));
        Time = 0f;
        IsPlaying = true;
        SoundEvents.Enqueue(new SoundEvent(SoundEventKind.Play, this, Clip, volume, 0f));
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        SoundEvents.Enqueue(new SoundEvent(SoundEventKind.Stop, this, Clip, 0f, Time));
        Time = 0f;
    }

    /// <summary>Plays a clip once on top of the source's own sound, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        SoundEvents.Enqueue(new SoundEvent(SoundEventKind.OneShot, this, clip, volume * Math.Clamp(volumeScale, 0f, 1f), 0f));
    }

    internal void Advance(float realDelta)
    {
        if (!IsPlaying || AudioSettings.Paused || Clip is null) return;
        Time += realDelta * pitch;
        float length = Clip.Length;
        if (Time < length) return;
        if (Loop && length > 0f)
        {
            Time %= length;
            return;
        }
        IsPlaying = false;
        Time = 0f;
    }

    protected internal override void OnEnabled()
    {
        live.Add(this);
        if (PlayOnCreate) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        live.Remove(this);
    }

    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}
