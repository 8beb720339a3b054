using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle.
///
/// Anchors (fractions of the parent rectangle, lower-left (0,0) to upper-right (1,1)) fix where
/// the element hangs; with both anchors equal the element keeps its <see cref="SizeDelta"/> as
/// its size, with different anchors it stretches with the parent and SizeDelta is added to the
/// anchored span. <see cref="Pivot"/> is the point of the element (fractions of its own size)
/// that <see cref="AnchoredPosition"/> places, measured from the anchor reference point.
///
/// The element's transform is the single truth for where it is: AnchoredPosition is a view of
/// <see cref="Transform.LocalPosition"/>, so position tweens on the transform and on the anchored
/// position agree. When the parent's size changes (the window resized, a parent stretched),
/// <see cref="UiLayout"/> moves the element so its anchored position stays what it was; a
/// local position written straight to the transform becomes the new anchored position.
/// Under an overlay canvas world units are screen pixels.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    // The anchored position is the layout truth; lastLocal is the local position it was last
    // written as, so a position written to the transform by anyone else is noticed and adopted.
    private Vector2 anchored;
    private Vector3 lastLocal;

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); anchorMin = value; Sync(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); anchorMax = value; Sync(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); pivot = value; Sync(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; } }

    /// <summary>Where the pivot sits relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchored;
        }
        set => Place(value, Transform.LocalPosition.Z);
    }

    /// <summary><see cref="AnchoredPosition"/> plus the local depth.</summary>
    public Vector3 AnchoredPosition3D
    {
        get
        {
            Sync();
            return new Vector3(anchored, Transform.LocalPosition.Z);
        }
        set => Place(new Vector2(value.X, value.Y), value.Z);
    }

    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var ap = AnchoredPosition;
            var offset = value - (ap - sizeDelta * pivot);
            sizeDelta -= offset;
            AnchoredPosition = ap + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var ap = AnchoredPosition;
            var offset = value - (ap + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            AnchoredPosition = ap + offset * pivot;
        }
    }

    /// <summary>The rectangle of the parent element, or null at the top of an interface tree.</summary>
    public UiRect? ParentRect => Transform.Parent?.Owner.FirstUiRect;

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var ps = parent is null ? Vector2.Zero : parent.Size;
            return ps * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in the element's own space (the pivot at the origin).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Keeps the element's current size when anchors stretch it: sets SizeDelta for that size.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        var ps = parent is null ? Vector2.Zero : parent.Size;
        SizeDelta = size - ps * (anchorMax - anchorMin);
    }

    /// <summary>The anchor reference point in the parent's local space.</summary>
    internal Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.LocalRect;
        var min = pr.Min + anchorMin * pr.Size;
        var max = pr.Min + anchorMax * pr.Size;
        return min + (max - min) * pivot;
    }

    /// <summary>World corners, in order lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) return;
        UiLayout.SyncChain(this);
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The screen-pixel bounds of the element (origin lower-left), through its canvas.</summary>
    public RectF GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var canvas = Canvas.RootOf(this);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = canvas is null ? new Vector2(c[i].X, c[i].Y) : canvas.WorldToScreen(c[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>
    /// The world point on this rectangle's plane under a screen pixel as seen through
    /// <paramref name="camera"/>: how a world object is put onto the interface where it shows on
    /// screen. Without a camera (an overlay canvas) screen pixels are world units. False when the
    /// plane is edge-on to the view or behind the camera.
    /// </summary>
    public bool ScreenToWorldPoint(Vector2 screen, Camera? camera, out Vector3 world)
    {
        var normal = Transform.Forward;
        var onPlane = Transform.Position;
        Vector3 origin, direction;
        if (camera is null)
        {
            origin = new Vector3(screen, onPlane.Z);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = camera.ScreenPointToRay(screen);
            origin = ray.Origin;
            direction = ray.Direction;
        }
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-6f)
        {
            world = default;
            return false;
        }
        float d = Vector3.Dot(onPlane - origin, normal) / denom;
        world = origin + direction * d;
        // An overlay has no eye, so a plane on either side is fine; a camera sees only what lies ahead.
        return camera is null || d >= 0f;
    }

    /// <summary>
    /// Brings the transform in line with the layout: a local position written by someone else
    /// becomes the new anchored position; otherwise the element follows its anchor reference
    /// (parent resized, anchors or pivot changed, new parent) at the same anchored position.
    /// </summary>
    internal void Sync()
    {
        var r = AnchorReference();
        var lp = Transform.LocalPosition;
        if (lp != lastLocal) anchored = new Vector2(lp.X, lp.Y) - r;
        var want = new Vector3(r + anchored, lp.Z);
        if (want != lp) Transform.LocalPosition = want;
        lastLocal = want;
    }

    private void Place(Vector2 anchoredPosition, float z)
    {
        anchored = anchoredPosition;
        var want = new Vector3(AnchorReference() + anchoredPosition, z);
        Transform.LocalPosition = want;
        lastLocal = want;
    }
}
