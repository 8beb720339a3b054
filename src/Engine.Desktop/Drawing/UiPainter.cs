using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Every canvas over the world, in canvas order, each element in its tree order. Rectangles are
/// drawn through their four screen corners, so scaled, moved and turned elements look right.
/// Sprites are known by name: "Circle"/"Dot" draw an ellipse; names with "Round", "Panel" or
/// "Button" a rounded panel; a PNG of that name in Assets/Sprites is drawn as a picture;
/// anything else (and no sprite) a plain rectangle in the element's colour.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private enum Shape { Rect, Rounded, Ellipse }

    private readonly TextPainter text;
    private readonly string spriteFolder;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiGraphic> graphics = new();
    private readonly List<Vector2> outline = new();
    private readonly Dictionary<string, Shape> shapes = new();
    /// <summary>
    /// Also remembers names without a usable PNG, as a texture with Id 0, so the disk is asked once
    /// per name.
    /// </summary>
    private readonly Dictionary<string, Texture2D> pictures = new();
    private readonly Vector3[] corners = new Vector3[4];
    /// <summary>
    /// Set at the start of Draw, before ToPixels needs it to flip y.
    /// </summary>
    private int screenHeight;

    public UiPainter(TextPainter text, string assetFolder)
    {
        this.text = text;
        spriteFolder = Path.Combine(assetFolder, "Sprites");
    }

    /// <summary>An element as it will be drawn: its screen corners (pixels) and colour.</summary>
    private struct Placed
    {
        public UiGraphic Graphic;
        public Vector2 Ll, Ul, Lr;
        public Engine.Color Color;
        public bool Hidden;
    }

    private readonly List<Placed> placed = new();
    private readonly List<int> solid = new();

    /// <summary>
    /// Rows at the bottom and the top of the screen that an opaque plain rectangle of the
    /// interface covers edge to edge (an advertisement banner): the world need not be drawn there.
    /// Valid after <see cref="Prepare"/>.
    /// </summary>
    public int CoveredBottom { get; private set; }

    public int CoveredTop { get; private set; }

    /// <summary>Lays the interface out and works out what of it (and of the world) is covered.</summary>
    public void Prepare(int width, int height)
    {
        screenHeight = height;
        UiLayout.Refresh();
        placed.Clear();
        solid.Clear();
        Canvas.GetDrawOrder(canvases);
        foreach (var canvas in canvases)
        {
            UiLayout.CollectGraphics(canvas, graphics);
            foreach (var g in graphics)
            {
                if (!Place(canvas, g, out var p)) continue;
                if (IsSolidRect(p)) solid.Add(placed.Count);
                placed.Add(p);
            }
        }
        canvases.Clear();
        graphics.Clear();
        CoveredBottom = CoveredTop = 0;
        for (int s = 0; s < solid.Count; s++)
        {
            var (top, bottom) = EdgeRows(Bounds(placed[solid[s]]), width, height);
            CoveredTop = Math.Max(CoveredTop, top);
            CoveredBottom = Math.Max(CoveredBottom, bottom);
        }
        HideCovered();
    }

    public void Draw()
    {
        Rlgl.DisableBackfaceCulling();
        foreach (var p in placed)
        {
            if (p.Hidden) continue;
            if (p.Graphic is UiImage image) DrawImage(image, p.Ll, p.Ul, p.Lr, p.Color);
            else if (p.Graphic is UiText t) DrawText(t, p.Graphic.Rect!, p.Ll, p.Ul, p.Lr, p.Color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        placed.Clear();
    }

    // An image wholly inside an opaque rectangle drawn after it never shows. Texts are always
    // drawn: their glyphs may reach beyond their box.
    private void HideCovered()
    {
        if (solid.Count == 0) return;
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            if (p.Graphic is not UiImage) continue;
            var box = Bounds(p);
            for (int s = 0; s < solid.Count; s++)
            {
                if (solid[s] > i && Bounds(placed[solid[s]]).Holds(box))
                {
                    p.Hidden = true;
                    placed[i] = p;
                    break;
                }
            }
        }
    }

    /// <summary>A screen box in pixels, y down.</summary>
    internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Holds(in Box b) => b.X0 >= X0 && b.Y0 >= Y0 && b.X1 <= X1 && b.Y1 <= Y1;
    }

    private static Box Bounds(in Placed p) => BoxOf(p.Ll, p.Ul, p.Lr);

    /// <summary>The box around a parallelogram given by three of its corners.</summary>
    internal static Box BoxOf(Vector2 ll, Vector2 ul, Vector2 lr)
    {
        var ur = ul + (lr - ll);
        return new Box(MathF.Min(MathF.Min(ll.X, ul.X), MathF.Min(lr.X, ur.X)), MathF.Min(MathF.Min(ll.Y, ul.Y), MathF.Min(lr.Y, ur.Y)),
            MathF.Max(MathF.Max(ll.X, ul.X), MathF.Max(lr.X, ur.X)), MathF.Max(MathF.Max(ll.Y, ul.Y), MathF.Max(lr.Y, ur.Y)));
    }

    /// <summary>Whole rows at the top and at the bottom of the screen that an opaque <paramref name="box"/> covers edge to edge.</summary>
    internal static (int Top, int Bottom) EdgeRows(in Box box, int width, int height)
    {
        if (box.X0 > 0f || box.X1 < width) return (0, 0);
        // A pixel is the rectangle's when its centre is inside.
        int top = box.Y0 <= 0f ? Math.Clamp((int)MathF.Floor(box.Y1), 0, height) : 0;
        int bottom = box.Y1 >= height ? Math.Clamp(height - (int)MathF.Ceiling(box.Y0), 0, height) : 0;
        return (top, bottom);
    }

    // A whole, unturned, opaque rectangle of plain colour: it hides everything under it.
    private bool IsSolidRect(in Placed p)
    {
        if (p.Graphic is not UiImage image || p.Color.A < 1f) return false;
        if (image.ImageKind == ImageKind.Filled && image.FillAmount < 1f) return false;
        var sprite = image.Sprite;
        if (sprite is not null && (ShapeOf(sprite) != Shape.Rect || TryPicture(sprite.Name, out _))) return false;
        return p.Ll.X == p.Ul.X && p.Ll.Y == p.Lr.Y;
    }

    private bool Place(Canvas canvas, UiGraphic g, out Placed p)
    {
        p = default;
        var rect = g.Rect;
        if (rect is null) return false;
        rect.GetWorldCorners(corners);
        // Engine corners: lower-left, upper-left, upper-right, lower-right; to raylib pixels (y down).
        var ll = ToPixels(canvas.WorldToScreen(corners[0]));
        var ul = ToPixels(canvas.WorldToScreen(corners[1]));
        var lr = ToPixels(canvas.WorldToScreen(corners[3]));
        var color = g.Color;
        var button = ButtonFor(g);
        if (button is not null)
        {
            color *= button.CurrentTint;
            if (button.Look == ButtonLook.Pressed)
            {
                // Pressed: a little smaller and lower, as if pushed into the screen.
                var centre = (ul + lr) * 0.5f;
                float sink = (ll - ul).Length() * 0.04f;
                ll = centre + (ll - centre) * 0.95f + new Vector2(0, sink);
                ul = centre + (ul - centre) * 0.95f + new Vector2(0, sink);
                lr = centre + (lr - centre) * 0.95f + new Vector2(0, sink);
            }
        }
        if (color.A <= 0.004f) return false;
        if (g is UiImage { Sprite.Tint: { } tint }) color *= tint;
        p = new Placed { Graphic = g, Ll = ll, Ul = ul, Lr = lr, Color = color };
        return true;
    }

    /// <summary>
    /// A button on the element itself counts if it has no target or targets this graphic. Otherwise
    /// only the direct parent's button is tried, and that one must name this graphic as its target,
    /// so a label beside the target is not tinted.
    /// </summary>
    private static UiButton? ButtonFor(UiGraphic g)
    {
        var b = g.Owner.Get<UiButton>();
        if (b is not null && (b.TargetGraphic is null || b.TargetGraphic == g)) return b;
        var parent = g.Transform.Parent?.Owner.Get<UiButton>();
        return parent is not null && parent.TargetGraphic == g ? parent : null;
    }

    private Vector2 ToPixels(Vector2 engineScreen) => new(engineScreen.X, screenHeight - engineScreen.Y);

    private void DrawText(UiText t, UiRect rect, Vector2 ll, Vector2 ul, Vector2 lr, Engine.Color color)
    {
        var runs = t.Styled.Runs;
        if (runs.Count == 0) return;
        float unitHeight = rect.Size.Y;
        float pixelsPerUnit = unitHeight > 1e-4f ? (ll - ul).Length() / unitHeight : 1f;
        float x0 = MathF.Min(ll.X, MathF.Min(ul.X, lr.X)), x1 = MathF.Max(ll.X, MathF.Max(ul.X, lr.X));
        float y0 = MathF.Min(ll.Y, MathF.Min(ul.Y, lr.Y)), y1 = MathF.Max(ll.Y, MathF.Max(ul.Y, lr.Y));
        var box = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        var (ax, ay) = Alignment.Split(t.Alignment);
        float designed = (t.AutoSize ? t.FontSizeMax : t.FontSize) * pixelsPerUnit;
        // The larger text step grows a text where its box has room, and never below its designed size.
        float size = designed * Accessibility.TextScale;
        float min = t.AutoSize ? t.FontSizeMin * pixelsPerUnit : Accessibility.TextScale > 1f ? designed : float.MaxValue;
        float drawn = text.Draw(runs, box, size, color, t.Style, ax, ay, t.WrapText, min, t.LineSpacing);
        if (t.AutoSize) t.FittedFontSize = drawn / pixelsPerUnit;
    }

    private void DrawImage(UiImage image, Vector2 ll, Vector2 ul, Vector2 lr, Engine.Color color)
    {
        var sprite = image.Sprite;
        var ex = lr - ll; // along the element's width
        var ey = ul - ll; // along its height (upwards on screen)
        float w = ex.Length(), h = ey.Length();
        if (w < 0.5f || h < 0.5f) return;
        ex /= w;
        ey /= h;
        bool filled = image.ImageKind == ImageKind.Filled;
        float fill = filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;

        var rc = RaylibColors.ToRaylib(color);
        if (sprite is not null && TryPicture(sprite.Name, out var picture) && !(filled && image.FillMethod == FillMethod.Radial360))
        {
            DrawPicture(picture, image, ll, ex, ey, w, h, fill, rc);
            return;
        }

        var shape = ShapeOf(sprite);
        outline.Clear();
        if (filled && image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            RadialOutline(shape, w, h, fill, image.FillOrigin, image.FillClockwise);
        }
        else
        {
            Outline(shape, w, h);
            if (filled && fill < 1f) ClipLinear(image.FillMethod, image.FillOrigin, w, h, fill);
        }
        Fan(ll, ex, ey, rc, radialCentre: filled && image.FillMethod == FillMethod.Radial360 && fill < 1f ? new Vector2(w * 0.5f, h * 0.5f) : null);
    }

    private Shape ShapeOf(Sprite? sprite)
    {
        if (sprite is null) return Shape.Rect;
        if (shapes.TryGetValue(sprite.Name, out var s)) return s;
        string n = sprite.Name;
        // Matches any part of the name, and the ellipse words win: "DotPanel" is an ellipse, while
        // "Background" is rounded because it contains "round".
        s = n.Contains("circle", StringComparison.OrdinalIgnoreCase) || n.Contains("dot", StringComparison.OrdinalIgnoreCase) ? Shape.Ellipse
            : n.Contains("round", StringComparison.OrdinalIgnoreCase) || n.Contains("panel", StringComparison.OrdinalIgnoreCase)
              || n.Contains("button", StringComparison.OrdinalIgnoreCase) ? Shape.Rounded
            : Shape.Rect;
        shapes[n] = s;
        return s;
    }

    private bool TryPicture(string name, out Texture2D texture)
    {
        if (!pictures.TryGetValue(name, out texture))
        {
            string path = Path.Combine(spriteFolder, name + ".png");
            texture = File.Exists(path) ? Raylib.LoadTexture(path) : default;
            if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            pictures[name] = texture;
        }
        return texture.Id != 0;
    }

    /// <summary>Outline points in the element's own pixels: x right from the left edge, y up from the bottom.</summary>
    private void Outline(Shape shape, float w, float h)
    {
        switch (shape)
        {
            case Shape.Ellipse:
                for (int i = 0; i < 48; i++)
                {
                    float a = i * MathF.Tau / 48;
                    // 1 + cos runs from 0 to 2, so half the width times it spans exactly 0 to w;
                    // the height works the same way.
                    outline.Add(new Vector2(w * 0.5f * (1 + MathF.Cos(a)), h * 0.5f * (1 + MathF.Sin(a))));
                }
                break;
            case Shape.Rounded:
                // The radius is 30% of the shorter side, capped at 36 px, and the cap itself grows
                // once that side passes 200 px. A 100 x 40 element gets 12 px; a 400 x 300 one
                // gets min(90, 54) = 54 px.
                float r = MathF.Min(MathF.Min(w, h) * 0.3f, 36f * MathF.Max(1f, MathF.Min(w, h) / 200f));
                // Counter-clockwise from the upper right; the straight edges appear where one
                // arc's last point joins the next arc's first.
                Corner(w - r, h - r, r, 0f);
                Corner(r, h - r, r, MathF.PI / 2f);
                Corner(r, r, r, MathF.PI);
                Corner(w - r, r, r, MathF.PI * 1.5f);
                break;
            default:
                outline.Add(new Vector2(0, 0));
                outline.Add(new Vector2(w, 0));
                outline.Add(new Vector2(w, h));
                outline.Add(new Vector2(0, h));
                break;
        }
    }

    private void Corner(float cx, float cy, float r, float from)
    {
        for (int i = 0; i <= 8; i++)
        {
            float a = from + i * (MathF.PI / 2f) / 8;
            outline.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
    }

    /// <summary>Keeps the filled share of a linear fill: from the left or right (horizontal), bottom or top (vertical).</summary>
    private void ClipLinear(FillMethod method, int origin, float w, float h, float fill)
    {
        bool vertical = method == FillMethod.Vertical;
        float extent = vertical ? h : w;
        // For w = 200 and fill 0.25, origin 0 keeps x from 0 to 50 and origin 1 keeps 150 to 200.
        // Points outside are moved onto the cut, not removed, so the point count stays the same.
        float lo = origin == 1 ? extent * (1f - fill) : 0f;
        float hi = origin == 1 ? extent : extent * fill;
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            if (vertical) p.Y = Math.Clamp(p.Y, lo, hi);
            else p.X = Math.Clamp(p.X, lo, hi);
            outline[i] = p;
        }
    }

    /// <summary>A pie of the shape: from the origin side (0 bottom, 1 right, 2 top, 3 left), clockwise or not.</summary>
    private void RadialOutline(Shape shape, float w, float h, float fill, int origin, bool clockwise)
    {
        // Angles here are in the element's y-up frame, so clockwise on screen is decreasing angle.
        float start = origin switch { 1 => 0f, 2 => MathF.PI / 2f, 3 => MathF.PI, _ => -MathF.PI / 2f };
        // With origin 2, clockwise and fill 0.25, the pie starts at 90 degrees and ends at 0,
        // which is the upper right quarter.
        float sweep = fill * MathF.Tau * (clockwise ? -1f : 1f);
        int steps = Math.Max(2, (int)(fill * 64));
        var c = new Vector2(w * 0.5f, h * 0.5f);
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Stretches the unit direction until it meets a square from -1 to 1, which is then
            // scaled by the half sizes. At 45 degrees reach is about 1.414, which lands on the
            // corner. Rounded shapes take this path too, so their partial pies have square
            // corners.
            float reach = shape == Shape.Ellipse
                ? 1f
                : MathF.Min(MathF.Abs(d.X) > 1e-6f ? 1f / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? 1f / MathF.Abs(d.Y) : float.MaxValue);
            outline.Add(c + new Vector2(d.X * c.X, d.Y * c.Y) * reach);
        }
    }

    /// <summary>
    /// Fills the outline: a pie as a fan around <paramref name="radialCentre"/>, any other (convex)
    /// outline zigzagging between its two ends. Thin triangles meeting in the middle would make a
    /// software renderer shade the blocks there once per triangle; the zigzag leaves a panel's
    /// middle to two large triangles and the thin ones to its rounded ends.
    /// </summary>
    private void Fan(Vector2 origin, Vector2 ex, Vector2 ey, Raylib_cs.Color color, Vector2? radialCentre)
    {
        if (outline.Count < 2) return;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        int n = outline.Count;
        if (radialCentre is { } centre)
        {
            for (int i = 0; i + 1 < n; i++) Triangle(origin, ex, ey, centre, outline[i], outline[i + 1]);
        }
        else
        {
            for (int t = 0; t < n - 2; t++)
            {
                var (a, b, c) = Zigzag(n, t);
                Triangle(origin, ex, ey, outline[a], outline[b], outline[c]);
            }
        }
        Rlgl.End();
    }

    /// <summary>Corners of triangle <paramref name="t"/> (of n - 2) of a convex outline of <paramref name="n"/> points, taken alternately from its two ends.</summary>
    internal static (int A, int B, int C) Zigzag(int n, int t)
    {
        int k = t / 2;
        return t % 2 == 0 ? (k, k + 1, n - 1 - k) : (k + 1, n - 2 - k, n - 1 - k);
    }

    private static void Triangle(Vector2 origin, Vector2 ex, Vector2 ey, Vector2 a, Vector2 b, Vector2 c)
    {
        var pa = Map(origin, ex, ey, a);
        var pb = Map(origin, ex, ey, b);
        var pc = Map(origin, ex, ey, c);
        Rlgl.Vertex2f(pa.X, pa.Y);
        Rlgl.Vertex2f(pb.X, pb.Y);
        Rlgl.Vertex2f(pc.X, pc.Y);
    }

    /// <summary>
    /// ex and ey have length 1, so local distances stay pixels while the element's turn is carried
    /// over.
    /// </summary>
    private static Vector2 Map(Vector2 origin, Vector2 ex, Vector2 ey, Vector2 local) => origin + ex * local.X + ey * local.Y;

    private static void DrawPicture(Texture2D picture, UiImage image, Vector2 ll, Vector2 ex, Vector2 ey, float w, float h, float fill, Raylib_cs.Color color)
    {
        // The same range sets both the quad's corners and its texture coordinates, so a partial
        // fill crops the picture instead of squeezing it. A horizontal fill of 0.3 from origin 1
        // draws u from 0.7 to 1.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (image.ImageKind == ImageKind.Filled && fill < 1f)
        {
            if (image.FillMethod == FillMethod.Vertical)
            {
                if (image.FillOrigin == 1) v0 = 1f - fill; else v1 = fill;
            }
            else
            {
                if (image.FillOrigin == 1) u0 = 1f - fill; else u1 = fill;
            }
        }
        Rlgl.SetTexture(picture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Texture rows run top-down; the element's v runs bottom-up.
        PictureCorner(ll, ex, ey, w, h, u0, v0);
        PictureCorner(ll, ex, ey, w, h, u1, v0);
        PictureCorner(ll, ex, ey, w, h, u1, v1);
        PictureCorner(ll, ex, ey, w, h, u0, v1);
        Rlgl.End();
        // Unbinds the picture so that the untextured shapes drawn next do not sample it.
        Rlgl.SetTexture(0);
    }

    private static void PictureCorner(Vector2 ll, Vector2 ex, Vector2 ey, float w, float h, float u, float v)
    {
        var p = ll + ex * (u * w) + ey * (v * h);
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose()
    {
        foreach (var t in pictures.Values)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        pictures.Clear();
    }
}
