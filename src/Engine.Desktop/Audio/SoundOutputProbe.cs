namespace Slidefire.Desktop;

/// <summary>Whether this machine has anywhere to send sound, checked without opening a device.</summary>
internal static class SoundOutputProbe
{
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        return HasSoundCard(ReadOrEmpty("/proc/asound/cards"));
    }

    /// <summary>True when the kernel's sound card list names at least one card.</summary>
    internal static bool HasSoundCard(string cardsFile) =>
        cardsFile.Trim().Length > 0 && !cardsFile.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);

    private static string ReadOrEmpty(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }
}
