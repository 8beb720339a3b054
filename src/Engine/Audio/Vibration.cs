namespace Slidefire.Engine;

/// <summary>
/// Where the haptics service says that the device buzzed, and for how long: a sound render
/// (see <see cref="SoundMixer"/>) writes the buzzes on a track of their own.
/// </summary>
public static class Vibration
{
    /// <summary>Hears every buzz, with its length in seconds.</summary>
    public static Action<float>? Listener { get; set; }

    public static void Buzz(float seconds) => Listener?.Invoke(seconds);

    internal static void Reset() => Listener = null;
}
