/*
 * Checks UiRect.ScreenToWorldPoint, which turns a screen pixel into a world point on the
 * rectangle's plane, and its result when there is no such point. With a camera the pixel becomes a
 * ray that is cut with the plane; without one, pixels are taken directly as world units.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.UI;

public sealed class ScreenToRectTests
{
    public ScreenToRectTests() => EngineRuntime.Reset();

    private static Camera MakeCamera(string name, bool orthographic, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.Add<Camera>();
        c.Orthographic = orthographic;
        return c;
    }

    [Fact]
    public void AWorldPointSeenByTheMainCameraLandsOnTheCanvasWhereItShows()
    {
        var main = MakeCamera("main", orthographic: false, new Vector3(0, 10, -10));
        main.Transform.LookAt(Vector3.Zero);
        var uiCamera = MakeCamera("ui", orthographic: true, new Vector3(500, 0, 0));
        uiCamera.OrthographicSize = 8f;
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Add<UiRect>();
        var canvas = canvasObject.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenCamera;
        canvas.WorldCamera = uiCamera;
        canvas.PlaneDistance = 20f;
        // One step lets the engine place the canvas on its plane in front of the UI camera before
        // the plane is used.
        new HeadlessDriver().Step(1);

        var coin = new Vector3(2, 0.5f, 3);
        var screen = main.WorldToScreenPoint(coin);
        Assert.True(canvas.Rect.ScreenToWorldPoint(new Vector2(screen.X, screen.Y), uiCamera, out var onCanvas));

        // Round trip: projecting the canvas point through the UI camera must give the pixel where
        // the main camera shows the coin, at the plane distance of 20.
        var back = uiCamera.WorldToScreenPoint(onCanvas);
        Assert.Equal(screen.X, back.X, 0.01f);
        Assert.Equal(screen.Y, back.Y, 0.01f);
        Assert.Equal(20f, back.Z, 0.01f);
    }

    [Fact]
    public void WithoutACameraScreenPixelsAreWorldUnitsOnTheRectanglesPlane()
    {
        var rect = new SceneObject("r").Add<UiRect>();
        rect.Transform.Position = new Vector3(0, 0, 7);
        Assert.True(rect.ScreenToWorldPoint(new Vector2(120, 340), null, out var world));
        // X and Y are the pixel itself; only Z, 7, comes from the rectangle.
        Assert.Equal(new Vector3(120, 340, 7), world);
    }

    [Theory]
    [InlineData(90f, 0f, false)]   // plane edge-on to the view
    [InlineData(0f, -50f, false)]  // plane behind the camera
    [InlineData(0f, 50f, true)]
    public void APlaneTheCameraCannotSeeGivesNoPoint(float turnY, float planeZ, bool expected)
    {
        var cam = MakeCamera("c", orthographic: false, Vector3.Zero);
        var rect = new SceneObject("r").Add<UiRect>();
        rect.Transform.Position = new Vector3(0, 0, planeZ);
        rect.Transform.EulerAngles = new Vector3(0, turnY, 0);
        // The screen centre gives a ray straight along the camera's forward axis, +Z. A plane
        // turned by 90 degrees runs parallel to it, one at -50 would be met only backwards, and
        // one at 50 is hit.
        Assert.Equal(expected, rect.ScreenToWorldPoint(new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f), cam, out _));
    }
}
