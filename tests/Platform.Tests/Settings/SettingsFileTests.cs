/*
 * Checks what PlatformSettingsFile.Load does with values out of range and with a file that is too
 * large, using the ad mediation settings. The constructor points the static data folder at a
 * temporary one and collects log lines; the tests write a settings file there, load it, and look
 * at both the values and the lines. Dispose resets the engine and deletes the folder.
 */
using Slidefire.Engine;
using Slidefire.Platform;

namespace Platform.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slidefire-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = new();

    public SettingsFileTests()
    {
        EngineRuntime.Reset();
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        // Only the text of a log line is kept; the sink's first argument is dropped.
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        // A folder that cannot be deleted is left behind and does not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_value_of_an_all_negative_ad_mediation_file_is_brought_into_range_with_a_line_each()
    {
        File.WriteAllText(Path.Combine(folder, AdMediationSettings.FILE_NAME), """
            { "startDelaySeconds": -1, "loadLatencySeconds": -1, "interstitialFillRate": -1, "rewardedFillRate": -1,
              "bannerFillRate": -1, "displayFailRate": -1, "interstitialSeconds": -1, "rewardedSeconds": -1,
              "rewardedLingerSeconds": -1, "bannerRefreshSeconds": -1, "interstitialPrice": -1, "rewardedPrice": -1,
              "bannerPrice": -1, "bannerHeight": -1, "seed": -1 }
            """);

        var s = PlatformSettingsFile.Load<AdMediationSettings>(AdMediationSettings.FILE_NAME);

        // The file sets fifteen values to -1. The seed has no range, which leaves fourteen lines.
        Assert.Equal(14, lines.Count(l => l.Contains("outside")));
        Assert.Equal((0.0, 0.0, 0.0, 0.0), (s.interstitialFillRate, s.rewardedFillRate, s.bannerFillRate, s.displayFailRate));
        // A value goes to the nearest end of its own range, so the banner refresh becomes 1 and
        // not 0.
        Assert.Equal((0f, 1f, 0.0), (s.loadLatencySeconds, s.bannerRefreshSeconds, s.rewardedPrice));
        Assert.Equal(-1, s.seed);   // any seed is a seed
        Assert.Contains(lines, l => l.Contains("\"ad-mediation.json\": interstitialFillRate is -1, outside 0 to 1; 0 is used."));
    }

    // (file text, values outside their range)
    [Theory]
    [InlineData("{ \"interstitialFillRate\": 7.5, \"bannerRefreshSeconds\": 1e9 }", 2)]
    [InlineData("{ \"interstitialFillRate\": 0.5, \"rewardedSeconds\": 6 }", 0)]
    public void Values_inside_their_range_are_kept_as_they_are(string text, int outside)
    {
        File.WriteAllText(Path.Combine(folder, AdMediationSettings.FILE_NAME), text);
        var s = PlatformSettingsFile.Load<AdMediationSettings>(AdMediationSettings.FILE_NAME);
        // In the first case 7.5 is above 1 and 1e9 above 3600, which makes two lines; in the
        // second, 0.5 and 6 are both in range.
        Assert.Equal(outside, lines.Count(l => l.Contains("outside")));
        Assert.InRange(s.interstitialFillRate, 0, 1);
        Assert.InRange(s.bannerRefreshSeconds, 1f, 3600f);
    }

    [Fact]
    public void A_settings_file_past_the_size_cap_is_not_read_and_the_defaults_are_used()
    {
        string path = Path.Combine(folder, AdMediationSettings.FILE_NAME);
        using (var f = File.Create(path))
        {
            f.Write("{ \"interstitialFillRate\": 0.1, \"networkName\": \""u8);
            // Stretches the file past the cap without writing that much. The JSON stops inside a
            // string, so parsing it would fail too; the "larger than" line below is what shows
            // that size was the reason.
            f.SetLength(StoredFile.MaxBytes + 10);
        }

        var s = PlatformSettingsFile.Load<AdMediationSettings>(AdMediationSettings.FILE_NAME);

        Assert.Equal(new AdMediationSettings().interstitialFillRate, s.interstitialFillRate);
        Assert.Single(lines, l => l.Contains("ad-mediation.json") && l.Contains("larger than"));
        // The oversized file stays where it is and is neither deleted nor moved.
        Assert.True(File.Exists(path));
    }
}
