/// <summary>
/// Whether the game may play haptics, as the settings panel's vibration switch last set it. The
/// haptics layer follows <see cref="Changed"/>; anything about to vibrate can ask <see cref="On"/>.
/// </summary>
public static class HapticsSwitch
{
    public static bool On { get; private set; } = true;

    public static event Action<bool>? Changed;

    public static void Set(bool on)
    {
        if (On == on) return;
        On = on;
        Changed?.Invoke(on);
    }
}
