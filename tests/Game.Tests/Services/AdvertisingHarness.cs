using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

/// <summary>
/// The advertising pieces on a headless loop with a quick, always-filling mediation: it starts 1 s
/// after it is asked and loads in 0.5 s. Every verbose mediation line is kept with the real time
/// it was said at, so tests can read when things were asked for.
/// </summary>
public abstract class AdvertisingHarness : IDisposable
{
    protected const float START = 1f;
    protected const float LATENCY = 0.5f;

    private readonly string folder = Directory.CreateTempSubdirectory("ads").FullName;
    protected readonly HeadlessDriver driver = new();
    protected readonly List<(float Time, string Line)> said = new();
    protected readonly AdMediationSettings settings = new()
    {
        startDelaySeconds = START,
        loadLatencySeconds = LATENCY,
        interstitialFillRate = 1,
        rewardedFillRate = 1,
        bannerFillRate = 1,
        interstitialSeconds = 3,
        rewardedSeconds = 4,
        rewardedLingerSeconds = 1,
        seed = 5,
    };

    protected AdvertisingHarness()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        DataFolder.Override(folder);
        PublisherServiceState.Reset();
        AnalyticsServices.Settings = new AnalyticsSettings { postToCollector = false };
        AdMediation.Settings = settings;
        EngineLog.Sink = (severity, line) => said.Add((GameTime.UnscaledNow, severity + " " + line));
    }

    public virtual void Dispose()
    {
        EngineLog.Sink = null;
        ActionManager.ClearActionManagerData();
        PublisherServiceState.Reset();
        EngineRuntime.Reset();
        DataFolder.Override(null);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    protected static AdvertisementManager CreateManager() =>
        new SceneObject(nameof(AdvertisementManager)).Add<AdvertisementManager>();

    protected void Seconds(float seconds) => driver.StepSeconds(seconds);

    protected void Until(Func<bool> condition, string what) =>
        Assert.True(driver.StepUntil(condition, maxFrames: 60 * 120), "never happened: " + what);

    /// <summary>Real times at which a mediation line containing <paramref name="text"/> was said.</summary>
    protected List<float> TimesOf(string text) => said.Where(s => s.Line.Contains(text, StringComparison.Ordinal)).Select(s => s.Time).ToList();

    protected float TimeOf(string text) => Assert.Single(TimesOf(text));

    protected AppLovinMAXManager Wrapper => AppLovinMAXManager.Instance;
}
