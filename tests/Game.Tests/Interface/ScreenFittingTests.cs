/*
 * Checks the arithmetic that fits the interface to a screen: device class, banner height, safe
 * area anchors, per-device placement and canvas scaling. ScreenInfo is static and is reset before
 * every test. Tests that depend on the device set the screen size first and then create the
 * objects that read it. The other checks pass plain numbers to static methods.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Interface;

public sealed class ScreenFittingTests
{
    public ScreenFittingTests() => EngineRuntime.Reset();

    // width, height, dpi, tablet, not about 16:9, banner height
    [Theory]
    [InlineData(1080, 1920, 400f, false, false, 150f)]
    [InlineData(1080, 2340, 400f, false, true, 160f)]
    [InlineData(1536, 2048, 264f, true, true, 67f)]
    [InlineData(1440, 2560, 300f, true, false, 67f)]
    [InlineData(1080, 1920, 0f, true, false, 67f)]
    [InlineData(1080, 2340, 0f, false, true, 160f)]
    [InlineData(1920, 1080, 400f, false, true, 160f)]
    public void DeviceClassesFollowSizeAndDensity(int width, int height, float dpi, bool tablet, bool tall, float banner)
    {
        // A tablet needs both a large diagonal and a height below twice the width. At 300 dpi,
        // 1440 x 2560 measures about 9.8 inches and counts; at 400 dpi, 1080 x 1920 is 5.5 inches
        // and does not. Without a density the diagonal is infinite, so the ratio alone decides.
        // The tablet banner height, 67, goes ahead of the one for the ratio.
        ScreenInfo.SetSize(width, height, dpi);
        var system = new SystemControlManager();

        Assert.Equal(tablet, system.IsIpad);
        Assert.Equal(tall, system.AboveIphone8);
        Assert.Equal(banner, CanvasManager.BannerHeight(system));
    }

    [Fact]
    public void TheRatioBoundsAreTheSinglePrecisionValuesWidenedAndExclusive()
    {
        // 1.7 and 1.8 as floats are 1.7000000476837158 and 1.7999999523162842.
        Assert.True(SystemControlManager.CheckAboveIphone8(1_000_000_000, 1_700_000_000));
        // 1.700000048 lies just above the lower bound 1.7000000476837158, so it counts as about
        // 16:9 and gives false. The gap is smaller than a float can hold, so the ratio has to be
        // worked out in double precision. The upper bound is tested the same way.
        Assert.False(SystemControlManager.CheckAboveIphone8(1_000_000_000, 1_700_000_048));
        Assert.False(SystemControlManager.CheckAboveIphone8(1_000_000_000, 1_799_999_952));
        Assert.True(SystemControlManager.CheckAboveIphone8(1_000_000_000, 1_800_000_000));
    }

    [Fact]
    public void DiagonalIsInInchesAndInfiniteWithoutADensity()
    {
        // The diagonal of 1536 x 2048 is 2560 pixels, and 2560 / 264 is 9.697. A density of 0
        // gives infinity and no exception, as this is floating-point division.
        Assert.Equal(9.697f, SystemControlManager.DeviceDiagonalSizeInInches(1536, 2048, 264f), 3);
        Assert.True(float.IsPositiveInfinity(SystemControlManager.DeviceDiagonalSizeInInches(1080, 1920, 0f)));
        // 2:1 exactly truncates to 2: never a tablet, however large.
        Assert.False(SystemControlManager.CheckIsIpad(1000, 2000, 10f));
        // 2000 / 1001 is 1.998 and truncates to 1, so one more pixel of width is enough to let the
        // diagonal decide.
        Assert.True(SystemControlManager.CheckIsIpad(1001, 2000, 10f));
    }

    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 102f, 1080f, 1716f, 0f, 0.053125f, 1f, 0.946875f)]
    [InlineData(132f, 0f, 2172f, 1170f, 0.05641f, 0f, 0.98462f, 1f)]
    public void SafeAreaAnchorsAreFractionsOfTheCanvas(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        // The case with a left inset is a landscape screen of 2340 x 1170; the others are
        // portrait, 1080 x 1920. A new case with x above 0 is measured against the landscape
        // canvas.
        float canvasW = x > 0 ? 2340f : 1080f, canvasH = x > 0 ? 1170f : 1920f;
        // The lower anchor is the offset over the canvas size, the upper one is offset plus size:
        // 102 / 1920 = 0.053125 and (102 + 1716) / 1920 = 0.946875.
        var (min, max) = SafeAreaController.Anchors(new RectF(x, y, w, h), new Vector2(canvasW, canvasH));

        Assert.Equal(minX, min.X, 4);
        Assert.Equal(minY, min.Y, 4);
        Assert.Equal(maxX, max.X, 4);
        Assert.Equal(maxY, max.Y, 4);
    }

    [Fact]
    public void SafeAreaControllerAnchorsItsRectangleBeforeTheFirstFrame()
    {
        ScreenInfo.SetSize(1080, 2340, 400f);
        ScreenInfo.SetSafeArea(new RectF(0f, 90f, 1080f, 2160f));
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        var safe = new SceneObject("Safe", canvas.Transform).Add<UiRect>();
        var controller = canvas.Owner.Add<SafeAreaController>();
        controller.canvas = canvas;
        controller.safeAreaRect = safe;

        // One step has to be enough for the controller to set the anchors. The upper one is (90 +
        // 2160) / 2340 of the height.
        new HeadlessDriver().Step();

        Assert.Equal(new Vector2(0f, 90f / 2340f), safe.AnchorMin);
        Assert.Equal(new Vector2(1f, 2250f / 2340f), safe.AnchorMax);
    }

    [Theory]
    [InlineData(1080, 1920, 400f, 1f)]
    [InlineData(1080, 2340, 400f, 2f)]
    [InlineData(1536, 2048, 264f, 3f)]
    public void SizeSetterTakesThePlaceAndScaleOfTheDeviceClass(int width, int height, float dpi, float expected)
    {
        ScreenInfo.SetSize(width, height, dpi);
        var obj = new SceneObject("Panel");
        obj.Add<UiRect>();
        var setter = obj.Add<ObjectSizeSetter>();
        // Positions and scales carry the number of their class: 1 for the low phone, 2 for the
        // high phone and 3 for the tablet. One expected value therefore shows which set was
        // chosen.
        setter.systemControlManager = new SystemControlManager();
        setter.lowPhonePos = new Vector3(1f, 0f, 0f);
        setter.highPhonePos = new Vector3(2f, 0f, 0f);
        setter.iPadPos = new Vector3(3f, 0f, 0f);
        setter.lowPhoneScale = new Vector3(1f);
        setter.highPhoneScale = new Vector3(2f);
        setter.iPadScale = new Vector3(3f);

        setter.SetSize();
        Assert.Equal(expected, obj.Get<UiRect>()!.AnchoredPosition.X);
        Assert.Equal(new Vector3(expected), obj.Transform.LocalScale);

        setter.sizeSetterType = SizeSetterType.World;
        // Cleared so that a position left by the first SetSize cannot pass for the result of the
        // second, which writes the world position and not the anchored one.
        obj.Transform.Position = Vector3.Zero;
        setter.SetSize();
        Assert.Equal(new Vector3(expected, 0f, 0f), obj.Transform.Position);
    }

    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(444, 962, 0f)]
    [InlineData(720, 960, 1f)]
    [InlineData(1024, 600, 1f)]
    [InlineData(200, 200, 1f)]
    public void TheCanvasFollowsWhicheverSideKeepsThePhoneLayoutInside(int width, int height, float match)
    {
        // The side with the smaller scale wins, 0 for width and 1 for height. For 444 x 962 that
        // is 444 / 1080 = 0.41 against 962 / 1920 = 0.50, so width; for 720 x 960 it is 0.67
        // against 0.50, so height. The tie at 540 x 960 goes to width.
        Assert.Equal(match, CanvasScaleFitter.MatchFor(width, height, 1080f, 1920f));
        ScreenInfo.SetSize(width, height);
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.MatchWidthOrHeight = match;
        // Whatever the window, the 1080 x 1920 layout fits within the canvas.
        var size = new Vector2(width, height) / canvas.ScaleFactor;
        // Half a unit of slack covers rounding in the division by the scale factor.
        Assert.True(size.X >= 1079.5f && size.Y >= 1919.5f, $"canvas {size} is smaller than the layout");
    }
}
