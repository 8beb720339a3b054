using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Texts standing in the world. A text is read from the side its forward axis points away
/// from (a camera looking along the text's forward sees it the right way round, like a sign in
/// front of you); its lines are <see cref="Text3D.Size"/> units high, centred on the object.
/// </summary>
internal sealed class WorldTextPainter
{
    private const float Pixels = FontSet.BaseSize;
    private const float LayoutWidth = 4096f;

    private readonly TextPainter text;

    public WorldTextPainter(TextPainter text) => this.text = text;

    public void Draw(Camera camera, int mask)
    {
        var all = Text3D.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.IsVisible || (mask & (1 << t.Owner.Layer)) == 0 || t.Color.A <= 0.004f) continue;
            var runs = t.Runs;
            if (runs.Count == 0) continue;
            // Text pixels run right and down; the object's x runs right and y up.
            float k = t.Size / Pixels;
            var world = Matrix4x4.CreateScale(k, -k, k) * t.Transform.LocalToWorld;
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(ViewMath.ToRaylib(world));
            var (ax, ay) = Alignment.Split(t.Alignment);
            float left = ax switch { TextAlignX.Left => 0f, TextAlignX.Right => -LayoutWidth, _ => -LayoutWidth * 0.5f };
            text.Draw(runs, new Rectangle(left, -Pixels * 0.5f, LayoutWidth, Pixels), Pixels, t.Color, t.Style, ax, TextAlignY.Middle, wrap: false, lineSpacing: t.LineSpacing);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }
}

/// <summary>The engine's nine-way alignment split into its horizontal and vertical parts.</summary>
internal static class Alignment
{
    public static (TextAlignX X, TextAlignY Y) Split(TextAlign a)
    {
        int i = (int)a;
        if (i < 0 || i > 8) return (TextAlignX.Center, TextAlignY.Middle);
        return ((TextAlignX)(i % 3), (TextAlignY)(i / 3));
    }
}
