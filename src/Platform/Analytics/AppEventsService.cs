using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// The app-events stand-in: named events with an optional value to sum and a map of parameters.
/// It says it is initialised a moment after it is started; events logged before are lost, as
/// with the real service.
/// </summary>
public static class AppEventsService
{
    public const string NAME = "app-events";

    private static bool starting;
    private static CancellationTokenSource life = new();

    public static AnalyticsServiceLog Log { get; } = new(NAME);

    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        if (starting || IsInitialized) return;
        starting = true;
        StartAsync(life.Token).Forget();
    }

    private static async GameTask StartAsync(CancellationToken ct)
    {
        if (!await Wait.Seconds(AnalyticsServices.Settings.appEventsStartSeconds, realTime: true, ct: ct).Quietly()) return;
        starting = false;
        IsInitialized = true;
        AnalyticsUploader.Resume();
    }

    public static void LogAppEvent(string name, double? valueToSum, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (!IsInitialized) return;
        Log.Append(AnalyticsLine.MapBytes(name, parameters, Now(), valueToSum, static (w, sum) => { if (sum is double v) w.WriteNumber("valueToSum", v); }));
    }

    /// <summary>Initialised at once, for tests.</summary>
    internal static void InitializeNow()
    {
        starting = false;
        IsInitialized = true;
    }

    internal static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    internal static void Reset()
    {
        life.Cancel();
        life = new CancellationTokenSource();
        starting = false;
        IsInitialized = false;
    }
}
