using Kestrova;
using Slidefire.Engine;

/// <summary>Marks a pooled sound object: its source and the sound entry it was made from.</summary>
public class PoolableSound : Component
{
    public SoundSource? source;
    public AudioContainer? currentSoundContainer;
}
