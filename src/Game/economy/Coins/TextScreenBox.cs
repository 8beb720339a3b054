using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Where a world text lies on the screen, roughly: its line height and an average glyph width
/// per character, turned to face the camera. Good enough to tell whether two texts cover each other.
/// </summary>
public static class TextScreenBox
{
    /// <summary>Average width of a glyph, in line heights.</summary>
    public const float GLYPH_WIDTH = 0.55f;

    /// <summary>The text's box in screen pixels (min x, min y, max x, max y); false when it is behind the camera or empty.</summary>
    public static bool TryGet(Camera camera, Text3D text, out Vector4 box)
    {
        box = default;
        int chars = text.Text.Length;
        if (chars == 0) return false;
        var t = text.Transform;
        float height = text.Size * t.LossyScale.Y;
        float width = chars * GLYPH_WIDTH * text.Size * t.LossyScale.X;
        var centre = t.Position;
        var c = camera.WorldToScreenPoint(centre);
        if (c.Z <= 0f) return false;
        var cam = camera.Transform;
        var r = camera.WorldToScreenPoint(centre + cam.Right * (width * 0.5f));
        var u = camera.WorldToScreenPoint(centre + cam.Up * (height * 0.5f));
        float hw = Vector2.Distance(new Vector2(r.X, r.Y), new Vector2(c.X, c.Y));
        float hh = Vector2.Distance(new Vector2(u.X, u.Y), new Vector2(c.X, c.Y));
        box = new Vector4(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh);
        return true;
    }

    public static bool Overlap(in Vector4 a, in Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
