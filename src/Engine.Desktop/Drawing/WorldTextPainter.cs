using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Texts standing in the world. A text is read from the side its forward axis points away
/// from (a camera looking along the text's forward sees it the right way round, like a sign in
/// front of you), or, when it faces the camera, turned like the camera wherever it stands; its
/// lines are <see cref="Text3D.Size"/> units high, centred on the object. Texts are drawn in
/// their sorting order, lowest first, so a higher one lies on top.
/// </summary>
internal sealed class WorldTextPainter
{
    private const float Pixels = FontSet.BaseSize;
    private const float LayoutWidth = 4096f;

    private readonly TextPainter text;
    private readonly List<Text3D> order = new();

    public WorldTextPainter(TextPainter text) => this.text = text;

    public void Draw(Camera camera, int mask)
    {
        order.Clear();
        var all = Text3D.All;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (!t.IsVisible || (mask & (1 << t.Owner.Layer)) == 0 || t.Color.A <= 0.004f || t.Styled.Runs.Count == 0) continue;
            order.Add(t);
        }
        SortBySortingOrder(order);
        var facing = camera.Transform.Rotation;
        for (int i = 0; i < order.Count; i++)
        {
            var t = order[i];
            // Text pixels run right and down; the object's x runs right and y up.
            float k = t.Size / Pixels;
            var place = t.FaceCamera
                ? Matrix4x4.CreateScale(t.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(t.Transform.Position)
                : t.Transform.LocalToWorld;
            var world = Matrix4x4.CreateScale(k, -k, k) * place;
            // The text's matrix moves its corners as they are written (a pushed matrix in the
            // modelview stack), so every text of the frame goes out in one batch.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(ViewMath.ToRaylib(world));
            var (ax, ay) = Alignment.Split(t.Alignment);
            float left = ax switch { TextAlignX.Left => 0f, TextAlignX.Right => -LayoutWidth, _ => -LayoutWidth * 0.5f };
            text.Draw(t.Styled.Runs, new Rectangle(left, -Pixels * 0.5f, LayoutWidth, Pixels), Pixels, t.Color, t.Style, ax, TextAlignY.Middle, wrap: false, lineSpacing: t.LineSpacing);
            Rlgl.PopMatrix();
        }
    }

    /// <summary>Stable: texts of one sorting order keep the order they were enabled in.</summary>
    internal static void SortBySortingOrder(List<Text3D> texts)
    {
        for (int i = 1; i < texts.Count; i++)
        {
            var t = texts[i];
            int j = i - 1;
            while (j >= 0 && texts[j].SortingOrder > t.SortingOrder)
            {
                texts[j + 1] = texts[j];
                j--;
            }
            texts[j + 1] = t;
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
