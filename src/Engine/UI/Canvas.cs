using System.Numerics;

namespace Slidefire.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels; world units under the canvas are pixels.</summary>
    ScreenOverlay = 0,

    /// <summary>Laid out in screen pixels like an overlay, but placed on a plane in front of a camera.</summary>
    ScreenCamera = 1,

    /// <summary>A rectangle in the world, drawn by the cameras like any object; takes no pointer input.</summary>
    World = 2,
}

/// <summary>
/// The root of an interface tree. In the screen modes the canvas covers the screen and scales
/// its content from a reference resolution (portrait 1080 x 1920 by default): the scale factor is
/// a blend, in log space, of the width ratio and the height ratio, weighted by
/// <see cref="MatchWidthOrHeight"/> (0 = follow the width, 1 = follow the height). So a layout
/// made for 1080 x 1920 keeps its proportions on any phone.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly Registry<Canvas> live = new();
    private float match;
    private UiRect? rect;

    /// <summary>Every enabled canvas on an active object (nested ones included).</summary>
    public static Registry<Canvas> All => live;

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenCamera"/> canvas; without one it behaves as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of <see cref="WorldCamera"/> at which a camera-mode canvas stands.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Among canvases of the same mode, higher orders are drawn on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>False: one canvas unit is one pixel (times <see cref="ConstantScale"/>), whatever the screen.</summary>
    public bool ScaleWithScreen { get; set; } = true;

    public float ConstantScale { get; set; } = 1f;

    /// <summary>0 follows the screen width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.World) return 1f;
            if (!ScaleWithScreen) return ConstantScale > 0f ? ConstantScale : 1f;
            var r = ReferenceResolution;
            if (r.X <= 0f || r.Y <= 0f) return 1f;
            float logW = MathF.Log2(ScreenInfo.Width / r.X);
            float logH = MathF.Log2(ScreenInfo.Height / r.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The screen area the canvas covers, in pixels (origin lower-left).</summary>
    public RectF PixelRect => RenderMode == CanvasRenderMode.World
        ? GetRect().GetScreenRect()
        : new RectF(0, 0, ScreenInfo.Width, ScreenInfo.Height);

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => GetRect().Size;

    /// <summary>The canvas's own rectangle (added with the canvas when missing).</summary>
    public UiRect Rect => GetRect();

    /// <summary>True when no canvas above this one: it lays out and orders its own tree.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.Owner.FirstCanvas is not null) return false;
            }
            return true;
        }
    }

    private Camera? ActiveCamera =>
        RenderMode == CanvasRenderMode.ScreenCamera && WorldCamera is { } c && c.IsActiveAndEnabled ? c : null;

    private bool DrawsAsOverlay => RenderMode == CanvasRenderMode.ScreenOverlay || (RenderMode == CanvasRenderMode.ScreenCamera && ActiveCamera is null);

    /// <summary>The topmost canvas above (or at) this element, or null when it hangs under none.</summary>
    public static Canvas? RootOf(Component element)
    {
        Canvas? found = null;
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var c = t.Owner.FirstCanvas;
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>A world point of this canvas's tree to screen pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (DrawsAsOverlay) return new Vector2(world.X, world.Y);
        var cam = ActiveCamera ?? Camera.Main;
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen pixel to the world point on the canvas's plane under it (null when the plane is not in view).</summary>
    public Vector3? ScreenToWorld(Vector2 screen)
    {
        if (DrawsAsOverlay) return new Vector3(screen, Transform.Position.Z);
        var cam = ActiveCamera ?? Camera.Main;
        if (cam is null) return null;
        if (RenderMode == CanvasRenderMode.ScreenCamera) return cam.ScreenToWorldPoint(new Vector3(screen, PlaneDistance));
        var ray = cam.ScreenPointToRay(screen);
        var normal = Transform.Forward;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return null;
        float d = Vector3.Dot(Transform.Position - ray.Origin, normal) / denom;
        return d < 0f ? null : ray.GetPoint(d);
    }

    /// <summary>A screen pixel to a point in the canvas's own units (origin at the canvas pivot).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        var w = ScreenToWorld(screen);
        if (w is null) return Vector2.Zero;
        var local = Transform.InverseTransformPoint(w.Value);
        return new Vector2(local.X, local.Y);
    }

    private UiRect GetRect()
    {
        if (rect is null || rect.IsDestroyed) rect = Owner.FirstUiRect ?? Owner.Add<UiRect>();
        return rect;
    }

    /// <summary>Fits a screen-mode canvas to the screen: size, pixel scale and place.</summary>
    internal void Apply()
    {
        if (RenderMode == CanvasRenderMode.World) return;
        var r = GetRect();
        float s = ScaleFactor;
        var size = new Vector2(ScreenInfo.Width / s, ScreenInfo.Height / s);
        if (r.SizeDelta != size) r.SizeDelta = size;
        if (r.AnchorMin != Vector2.Zero) r.AnchorMin = Vector2.Zero;
        if (r.AnchorMax != Vector2.Zero) r.AnchorMax = Vector2.Zero;
        if (r.Pivot != new Vector2(0.5f)) r.Pivot = new Vector2(0.5f);

        var t = Transform;
        var cam = ActiveCamera;
        Vector3 pos, scale;
        Quaternion rot;
        if (cam is null)
        {
            pos = new Vector3(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f, 0f);
            rot = Quaternion.Identity;
            scale = new Vector3(s);
        }
        else
        {
            var ct = cam.Transform;
            pos = ct.Position + ct.Forward * PlaneDistance;
            rot = ct.Rotation;
            float viewHeight = cam.Orthographic
                ? 2f * cam.OrthographicSize
                : 2f * PlaneDistance * MathF.Tan(cam.FieldOfView * 0.5f * Rotations.Deg2Rad);
            float perPixel = viewHeight / cam.PixelRect.Height;
            scale = new Vector3(s * perPixel);
            // The camera's picture may be offset on screen; the canvas covers the whole screen.
            var pr = cam.PixelRect;
            var offset = new Vector2(ScreenInfo.Width * 0.5f - pr.Center.X, ScreenInfo.Height * 0.5f - pr.Center.Y) * perPixel;
            pos += ct.Right * offset.X + ct.Up * offset.Y;
        }
        if (t.Position != pos) t.Position = pos;
        if (t.Rotation != rot) t.Rotation = rot;
        if (t.LossyScale != scale)
        {
            var parentScale = t.Parent?.LossyScale ?? Vector3.One;
            t.LocalScale = scale / parentScale;
        }
    }

    protected internal override void OnCreate() => GetRect();
    protected internal override void OnEnabled() => live.Add(this);
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();

    /// <summary>Rank for drawing and pointer order: overlays above camera canvases above world ones, then sort order.</summary>
    internal long OrderKey
    {
        get
        {
            int mode = DrawsAsOverlay ? 2 : RenderMode == CanvasRenderMode.ScreenCamera ? 1 : 0;
            return ((long)mode << 33) + ((long)SortOrder + int.MaxValue + 1L);
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the root canvases from the bottom to the top of the
    /// drawing order (the host draws them in this order; pointer input tries them in reverse).
    /// </summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (!c.IsRoot) continue;
            // Insertion sort: a handful of canvases, and no comparer allocation.
            int at = into.Count;
            while (at > 0 && into[at - 1].OrderKey > c.OrderKey) at--;
            into.Insert(at, c);
        }
    }
}
