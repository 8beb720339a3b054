/*
 * Checks that a window's shape, or a device chosen by name, makes the game see the right kind of
 * device, and that development panels show up in the run report. The first tests feed the density
 * from DeviceDensity into the game's own checks through ClassOf, then read the matching
 * command-line options. The last two play real headless runs and read the report's JSON. Those
 * runs are steered by the static DevelopmentTrigger.ShowPanel, which must be set before the run
 * and put back to null afterwards.
 */
using Slidefire.Autoplay;
using Slidefire.Platform;
using System.Text.Json;
using Kestrova;
using Slidefire.App;
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public sealed class DeviceDensityTests
{
    /// <summary>
    /// The engine and the action manager both keep static state, so both are cleared before each
    /// test.
    /// </summary>
    public DeviceDensityTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    private static (bool Tablet, bool Tall) ClassOf(int width, int height, DeviceKind? chosen)
    {
        // With no chosen device the density follows from the size alone. Only the tablet check
        // uses it; the tall check looks at width and height.
        float dpi = DeviceDensity.DpiFor(width, height, chosen);
        return (SystemControlManager.CheckIsIpad(width, height, dpi), SystemControlManager.CheckAboveIphone8(width, height));
    }

    // The window a player opens is the device they expect, at any size of that shape.
    [Theory]
    [InlineData(540, 960, false, false)]
    [InlineData(1080, 1920, false, false)]
    [InlineData(444, 962, false, true)]
    [InlineData(900, 1950, false, true)]
    [InlineData(720, 960, true, true)]
    [InlineData(1536, 2048, true, true)]
    [InlineData(1024, 600, false, true)]
    [InlineData(200, 200, true, true)]
    public void TheWindowsShapeMakesTheDevice(int width, int height, bool tablet, bool tall)
    {
        // 540x960 and 1080x1920 share the shape 9:16 and so the same answer. A wide 1024x600 is no
        // tablet, while a square is one.
        Assert.Equal((tablet, tall), ClassOf(width, height, null));
    }

    [Fact]
    public void AChosenDeviceOpensInItsShapeAndKeepsItsDensity()
    {
        foreach (var kind in (DeviceKind[])[DeviceKind.Phone, DeviceKind.TallPhone, DeviceKind.Tablet])
        {
            var (w, h) = DeviceDensity.WindowFor(kind);
            // The pairs are tablet, then tall, in the order ClassOf returns them. Window and
            // screen sizes may differ, but both must land in the same class.
            var expected = kind switch { DeviceKind.Tablet => (true, true), DeviceKind.TallPhone => (false, true), _ => (false, false) };
            Assert.Equal(expected, ClassOf(w, h, kind));
            var (sw, sh) = DeviceDensity.ScreenFor(kind);
            Assert.Equal(expected, ClassOf(sw, sh, kind));
        }
        // A 9:16 window chosen as a tablet is one.
        Assert.Equal((true, false), ClassOf(540, 960, DeviceKind.Tablet));
    }

    [Fact]
    public void DeviceOptionSetsTheWindowUnlessOneIsGiven()
    {
        var tablet = Options.Parse(["--device", "tablet"], out _)!;
        Assert.Equal(DeviceKind.Tablet, tablet.Device);
        Assert.Equal((720, 960), (tablet.WindowWidth, tablet.WindowHeight));

        // An explicit --window wins over the size that the device would bring, 720x960 in the
        // tablet case above.
        var sized = Options.Parse(["--device", "tall-phone", "--window", "600x1300"], out _)!;
        Assert.Equal((600, 1300), (sized.WindowWidth, sized.WindowHeight));

        Assert.Null(Options.Parse(["--device", "watch"], out string? error));
        Assert.Contains("phone, tall-phone or tablet", error);
        // A panel name that is not known refuses the whole line, as an unknown device does.
        Assert.Null(Options.Parse(["--show", "shop"], out _));
        Assert.Equal("fail", Options.Parse(["--show", "fail"], out _)!.ShowPanel);
    }

    [Fact]
    public void TheReportCountsThePanelsShownByName()
    {
        // The trigger is static and outlives the test, so the finally block clears it even when an
        // assertion throws; otherwise later runs would open this panel too.
        DevelopmentTrigger.ShowPanel = DevelopmentTrigger.FAIL;
        try
        {
            // The start scene's logo comes first: 90 frames reach "Main" and its 30 frames to the panel.
            var report = HeadlessRun.Execute(90, seed: 1, autoplay: false);
            using var doc = JsonDocument.Parse(report.ToJson());
            var shown = doc.RootElement.GetProperty("panelsShown");
            Assert.Equal(1, shown.GetProperty("fail").GetInt32());
            // A panel that was not shown has no entry at all, rather than a count of 0.
            Assert.False(shown.TryGetProperty("win", out _));
        }
        finally
        {
            DevelopmentTrigger.ShowPanel = null;
        }
    }

    [Fact]
    public void TheAutoplayRetriesFromTheFailPanelAndVisitsTheSettingsWithTheGameStill()
    {
        DevelopmentTrigger.ShowPanel = DevelopmentTrigger.FAIL;
        try
        {
            // 420 frames have to cover the start scene, the fail panel, the retry and the visit to
            // the settings; a shorter run could end before the counts below are reached.
            var report = HeadlessRun.Execute(420, seed: 7, autoplay: true);
            using var doc = JsonDocument.Parse(report.ToJson());
            var root = doc.RootElement;
            // One press means the retry worked the first time. The stored level of 1 below shows
            // that a retry does not move the player on.
            Assert.Equal(1, root.GetProperty("endPanelPresses").GetInt32());
            Assert.Equal(1, root.GetProperty("panelsShown").GetProperty("settings").GetInt32());
            Assert.Equal(0, root.GetProperty("framesRunningUnderSettings").GetInt32());
            // Retried, then playing again in the reloaded scene.
            Assert.True(root.GetProperty("gameStarted").GetBoolean());
            Assert.Equal(1, root.GetProperty("storedLevel").GetInt32());
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        }
        finally
        {
            DevelopmentTrigger.ShowPanel = null;
        }
    }
}
