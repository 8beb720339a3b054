namespace Slidefire.Engine;

/// <summary>
/// Keeps the whole 1080 x 1920 layout inside the window whatever its shape: a screen narrower than
/// the reference follows its width, a wider one (a tablet, a landscape window) its height, so
/// nothing drawn for a phone runs off the sides or the bottom. Checked each frame, refitted only
/// when the screen changes.
/// </summary>
public class CanvasScaleFitter : Behaviour
{
    private Canvas? canvas;
    private int seenVersion = -1;

    protected internal override void OnCreate()
    {
        canvas = Owner.FirstCanvas;
        Fit();
    }

    protected internal override void OnFrame() => Fit();

    private void Fit()
    {
        if (canvas is null || seenVersion == ScreenInfo.Version) return;
        seenVersion = ScreenInfo.Version;
        canvas.MatchWidthOrHeight = MatchFor(ScreenInfo.Width, ScreenInfo.Height, canvas.ReferenceResolution.X, canvas.ReferenceResolution.Y);
    }

    /// <summary>0 (follow the width) when the screen is narrower than the reference shape, else 1 (follow the height).</summary>
    public static float MatchFor(int width, int height, float referenceWidth, float referenceHeight) =>
        (double)width * referenceHeight > (double)height * referenceWidth ? 1f : 0f;
}
