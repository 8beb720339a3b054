namespace Slidefire.Engine;

/// <summary>
/// The screen the game is shown on: size in pixels, pixel density and the safe area (the part
/// not covered by notches or rounded corners). The window host sets it when the window opens or
/// resizes; headless runs and tests set whatever device they want to imitate. Pixel coordinates
/// have their origin at the lower-left corner, y up.
/// </summary>
public static class ScreenInfo
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;
    public const float DefaultDpi = 400f;

    private static RectF? safeArea;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Reported pixel density in dots per inch; 0 when the device does not say.</summary>
    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>Bumped on every change, so layouts know when to refit.</summary>
    public static int Version { get; private set; }

    /// <summary>The safe area in pixels; the whole screen unless one was set.</summary>
    public static RectF SafeArea => safeArea ?? new RectF(0, 0, Width, Height);

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Sets the screen size (and density when given). A size below one pixel is taken as one.</summary>
    public static void SetSize(int width, int height, float? dpi = null)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (dpi is float d) Dpi = d < 0f || float.IsNaN(d) ? 0f : d;
        Version++;
        FeedTap.Report(new FeedEvent(FeedKind.Screen, X: Width, Y: Height, Z: Dpi));
    }

    /// <summary>Sets the safe area; null means the whole screen.</summary>
    public static void SetSafeArea(RectF? area)
    {
        safeArea = area;
        Version++;
        FeedTap.Report(area is RectF a ? new FeedEvent(FeedKind.SafeArea, X: a.X, Y: a.Y, Z: a.Width, W: a.Height) : new FeedEvent(FeedKind.NoSafeArea));
    }

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
        safeArea = null;
        Version++;
    }
}
