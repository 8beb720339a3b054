/*
 * Checks how a canvas scales to the screen and where UiRect elements land in screen pixels, on
 * overlay canvases and on one shown through a camera. A typical test sets the size in ScreenInfo,
 * builds a canvas with a child rectangle, gives it anchors and offsets in canvas units, and
 * compares GetScreenRect with pixel values worked out by arithmetic. The screen size is static
 * engine state, so the constructors reset the engine before a test builds anything. Screen y grows
 * upward from the bottom edge.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// xUnit creates a new instance for every test and every InlineData row, so each case starts
    /// from a reset engine.
    /// </summary>
    public LayoutTests() => EngineRuntime.Reset();

    /// <summary>
    /// The match value weighs two ratios: 0 scales by width / 1080, 1 by height / 1920, and 0.5 by
    /// their geometric mean.
    /// </summary>
    private static Canvas MakeCanvas(float match = 0f)
    {
        var obj = new SceneObject("Canvas");
        obj.Add<UiRect>();
        var canvas = obj.Add<Canvas>();
        canvas.MatchWidthOrHeight = match;
        return canvas;
    }

    private static UiRect MakeRect(Transform parent, string name = "Rect")
    {
        var obj = new SceneObject(name, parent);
        return obj.Add<UiRect>();
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1440, 2560, 0f, 1.3333334f)]
    [InlineData(1080, 2340, 0f, 1f)]       // taller phone, matching width
    [InlineData(1080, 2340, 1f, 1.21875f)] // same phone, matching height
    [InlineData(1536, 2048, 0.5f, 1.2316806f)] // tablet, halfway: sqrt(1536/1080 * 2048/1920)
    public void Canvas_scales_from_its_reference_resolution(int w, int h, float match, float expected)
    {
        ScreenInfo.SetSize(w, h);
        var canvas = MakeCanvas(match);
        UiLayout.Refresh();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the screen measured in canvas units. For 1080 x 2340 matched by
        // height, 2340 / 1.21875 gives back 1920 and 1080 / 1.21875 gives about 886.15.
        Assert.Equal(w / expected, canvas.Size.X, 2);
        Assert.Equal(h / expected, canvas.Size.Y, 2);
    }

    [Fact]
    public void Stretched_rectangle_follows_the_canvas_with_its_insets_scaled()
    {
        ScreenInfo.SetSize(540, 960); // half the reference: scale 0.5
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(100f, 200f);   // left, bottom insets in canvas units
        rect.OffsetMax = new Vector2(-50f, -300f);  // right, top

        var screen = rect.GetScreenRect();

        // Size stays in canvas units: 1080 - 100 - 50 = 930 and 1920 - 200 - 300 = 1420. The
        // screen rectangle is half of that, 465 x 710, and starts at (50, 100).
        Assert.Equal(new Vector2(1080f - 150f, 1920f - 500f), rect.Size);
        Assert.Equal(50f, screen.X, 2);
        Assert.Equal(100f, screen.Y, 2);
        Assert.Equal(540f - 75f, screen.Width, 2);
        Assert.Equal(960f - 250f, screen.Height, 2);
    }

    [Fact]
    public void Centred_rectangle_keeps_its_size_in_canvas_units_and_its_anchored_offset()
    {
        ScreenInfo.SetSize(1440, 2560); // scale 4/3
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform);
        // Anchors and pivot keep their defaults, and the expected values hold only if both sit at
        // the centre.
        rect.SizeDelta = new Vector2(300f, 150f);
        rect.AnchoredPosition = new Vector2(0f, 300f);

        var screen = rect.GetScreenRect();

        // With s = 4/3 the element is 400 x 200 pixels. Its centre is 400 pixels above the screen
        // centre, so it starts at x = 720 - 200 = 520 and y = 1280 + 400 - 100 = 1580.
        float s = 4f / 3f;
        Assert.Equal(720f - 150f * s, screen.X, 2);
        Assert.Equal(1280f + 300f * s - 75f * s, screen.Y, 2);
        Assert.Equal(300f * s, screen.Width, 2);
        Assert.Equal(150f * s, screen.Height, 2);
    }

    [Fact]
    public void A_corner_anchored_element_stays_in_its_corner_when_the_screen_changes()
    {
        ScreenInfo.SetSize(1080, 1920);
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform);
        // Anchor and pivot are both the top right corner, so AnchoredPosition is the gap between
        // the element's corner and the screen's.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(1f, 1f);
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = new Vector2(-20f, -40f);

        // Only the height changes, so the width-matched scale stays 1. The top edge has to move
        // from 1880 to 2300 while the right edge stays at 1060.
        ScreenInfo.SetSize(1080, 2340);
        UiLayout.Refresh();

        var screen = rect.GetScreenRect();
        Assert.Equal(new Vector2(-20f, -40f), rect.AnchoredPosition);
        Assert.Equal(1080f - 20f, screen.XMax, 2);
        Assert.Equal(2340f - 40f, screen.YMax, 2);
    }

    [Fact]
    public void A_position_written_to_the_transform_becomes_the_anchored_position()
    {
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0f);
        rect.AnchoredPosition = new Vector2(10f, 10f);

        // The compound assignment reads the position before writing it, so only the difference of
        // 200 counts and the test needs no particular screen size.
        rect.Transform.LocalPosition += new Vector3(0f, 200f, 0f);

        Assert.Equal(new Vector2(10f, 210f), rect.AnchoredPosition);
    }

    [Fact]
    public void Safe_area_anchors_fit_a_rectangle_into_the_safe_area()
    {
        ScreenInfo.SetSize(1080, 2340);
        ScreenInfo.SetSafeArea(new RectF(0f, 60f, 1080f, 2180f));
        var canvas = MakeCanvas();
        var rect = MakeRect(canvas.Transform);
        var safe = ScreenInfo.SafeArea;
        var px = canvas.PixelRect;
        // Anchors are fractions of the parent, so pixels are divided by the canvas's pixel size,
        // whatever the scale: 60 / 2340 is about 0.026 and 2240 / 2340 about 0.957.
        rect.AnchorMin = new Vector2(safe.X / px.Width, safe.Y / px.Height);
        rect.AnchorMax = new Vector2(safe.XMax / px.Width, safe.YMax / px.Height);
        // With no extra size and no offset the rectangle coincides with the area between its
        // anchors.
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;

        var screen = rect.GetScreenRect();

        Assert.Equal(60f, screen.Y, 2);
        Assert.Equal(2240f, screen.YMax, 2);
        Assert.Equal(0f, screen.X, 2);
        Assert.Equal(1080f, screen.Width, 2);
    }
}

public class CameraCanvasTests
{
    public CameraCanvasTests() => EngineRuntime.Reset();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_canvas_puts_its_elements_on_the_same_pixels_as_an_overlay(bool orthographic)
    {
        ScreenInfo.SetSize(720, 1560);
        var camObj = new SceneObject("UiCam");
        // An off-origin, turned camera makes the test fail if the canvas ignores the camera's
        // position or rotation.
        camObj.Transform.Position = new System.Numerics.Vector3(3, 4, -20);
        camObj.Transform.EulerAngles = new System.Numerics.Vector3(10, 30, 0);
        var cam = camObj.Add<Camera>();
        cam.Orthographic = orthographic;

        // Gives both canvases an identical element, hung from the top centre, so a difference in
        // the results can only come from the render mode.
        RectF Place(Canvas canvas)
        {
            var obj = new SceneObject("Toast", canvas.Transform);
            var rect = obj.Add<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 1f);
            rect.SizeDelta = new System.Numerics.Vector2(600, 120);
            rect.AnchoredPosition = new System.Numerics.Vector2(0, -200);
            return rect.GetScreenRect();
        }

        var overlay = new SceneObject("Overlay").Add<Canvas>();
        var inCamera = new SceneObject("InCamera").Add<Canvas>();
        inCamera.RenderMode = CanvasRenderMode.ScreenCamera;
        inCamera.WorldCamera = cam;
        inCamera.PlaneDistance = 10f;

        var a = Place(overlay);
        var b = Place(inCamera);

        Assert.Equal(a.X, b.X, 1);
        Assert.Equal(a.Y, b.Y, 1);
        Assert.Equal(a.Width, b.Width, 1);
        Assert.Equal(a.Height, b.Height, 1);
        var world = inCamera.ScreenToWorld(a.Center)!.Value;
        // The Z of a screen point is its depth in front of the camera, which must equal
        // PlaneDistance.
        Assert.Equal(10f, cam.WorldToScreenPoint(world).Z, 3);
    }
}
