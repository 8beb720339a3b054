using System.Diagnostics;
using System.Globalization;

namespace Slidefire.Engine;

/// <summary>What the game asks of the machine it runs on: the interface language, opening a web page, and focus.</summary>
public static class Device
{
    public const string LanguageVariable = "SLIDEFIRE_LANGUAGE";

    private static SystemLanguage? detected;
    private static Action<string> urlOpener = SystemUrlOpener;

    /// <summary>Forces <see cref="SystemLanguage"/>; null returns to detection.</summary>
    public static SystemLanguage? LanguageOverride { get; set; }

    /// <summary>
    /// The language to show: <see cref="LanguageOverride"/>, else SLIDEFIRE_LANGUAGE (a name such as
    /// "German" or a code such as "de"), else the locale of LC_ALL, LC_MESSAGES or LANG, else the
    /// current culture; <see cref="SystemLanguage.Unknown"/> when none says.
    /// </summary>
    public static SystemLanguage SystemLanguage => LanguageOverride ?? (detected ??= DetectLanguage());

    /// <summary>Whether the application window has the input focus.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>
    /// Opens an address for <see cref="OpenUrl"/>, given the checked absolute http(s) address. The
    /// default starts the system's opener; tests and the headless run put a recorder here.
    /// </summary>
    public static Action<string> UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? SystemUrlOpener;
    }

    /// <summary>Opens <paramref name="url"/> in the user's browser; only http and https are allowed, anything else is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) ||
            (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Error($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            urlOpener(address.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"Cannot open \"{address.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Called by the host when the window gains or loses focus; behaviours hear of changes only.</summary>
    public static void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        FeedTap.Report(new FeedEvent(FeedKind.Focus, Down: focused));
        World.BroadcastFocus(focused);
    }

    /// <summary>Starts the platform's opener with the address as a single argument (no shell line is built).</summary>
    public static void SystemUrlOpener(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association, fed the checked address itself: nothing for cmd to parse.
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using Process? process = Process.Start(start);
    }

    /// <summary>An opener that only writes the address to the engine log.</summary>
    public static void LoggingUrlOpener(string url) => EngineLog.Info($"Open URL: {url}");

    private static SystemLanguage DetectLanguage()
    {
        SystemLanguage? forced = LanguageCodes.Parse(Environment.GetEnvironmentVariable(LanguageVariable));
        if (forced is SystemLanguage f) return f;
        // POSIX order: the first of these that is set decides, even when it says "C".
        foreach (string variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? locale = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(locale)) return LanguageCodes.FromLocale(locale);
        }
        return LanguageCodes.FromLocale(CultureInfo.CurrentUICulture.Name);
    }

    internal static void Reset()
    {
        detected = null;
        LanguageOverride = null;
        HasFocus = true;
        // Tests must never start a browser.
        urlOpener = LoggingUrlOpener;
    }
}
