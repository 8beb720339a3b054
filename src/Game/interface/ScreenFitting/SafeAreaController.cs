using System.Numerics;
using Slidefire.Engine;

/// <summary>Fits a rectangle of the canvas into the screen's safe area, once, before the first frame.</summary>
public class SafeAreaController : Behaviour
{
    public Canvas? canvas;
    public UiRect? safeAreaRect;

    protected override void OnStart()
    {
        if (canvas is null || safeAreaRect is null) return;
        var (min, max) = Anchors(ScreenInfo.SafeArea, canvas.PixelRect.Size);
        safeAreaRect.AnchorMin = min;
        safeAreaRect.AnchorMax = max;
    }

    /// <summary>The anchors that put a rectangle over <paramref name="safe"/> on a canvas of <paramref name="canvasSize"/> pixels.</summary>
    public static (Vector2 Min, Vector2 Max) Anchors(RectF safe, Vector2 canvasSize)
    {
        var min = new Vector2(safe.X / canvasSize.X, safe.Y / canvasSize.Y);
        var max = new Vector2((safe.X + safe.Width) / canvasSize.X, (safe.Y + safe.Height) / canvasSize.Y);
        return (min, max);
    }
}
