using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// A view into the world. The camera looks along its transform's forward axis (+z) with +y up
/// and +x to the right of the picture, so the world is left-handed as seen on screen.
/// Screen points are in pixels with the origin at the lower-left corner of the screen; their z
/// is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly Registry<Camera> live = new();

    private float fieldOfView = 60f;
    private float orthographicSize = 5f;

    /// <summary>Every enabled camera on an active object.</summary>
    public static Registry<Camera> All => live;

    /// <summary>
    /// The first enabled camera flagged <see cref="IsMain"/> or tagged "MainCamera", in the order
    /// they were enabled; null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (c.IsMain || c.Owner.Tag == MainCameraTag) return c;
            }
            return null;
        }
    }

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective), kept within (0, 179].</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = MathF.Max(1e-4f, value);
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>A sky gradient and distance fog instead of the flat clear colour; null keeps the clear colour.</summary>
    public SkyLook? Sky { get; set; }

    /// <summary>Draw order among cameras: lower depth draws first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Marks the camera as the main one without the tag.</summary>
    public bool IsMain { get; set; }

    /// <summary>Part of the screen the camera draws into, in fractions of the screen (0..1).</summary>
    public RectF Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The camera's rectangle on screen in pixels.</summary>
    public RectF PixelRect => new(Viewport.X * ScreenInfo.Width, Viewport.Y * ScreenInfo.Height,
        MathF.Max(1f, Viewport.Width * ScreenInfo.Width), MathF.Max(1f, Viewport.Height * ScreenInfo.Height));

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    /// <summary>World to view space: x right, y up, z forward (distance in front of the camera).</summary>
    public Vector3 WorldToView(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 ViewToWorld(Vector3 view) => Transform.Position + Vector3.Transform(view, Transform.Rotation);

    /// <summary>Half extents of the view rectangle at distance <paramref name="depth"/> in front of the camera.</summary>
    private Vector2 HalfExtentsAt(float depth)
    {
        float halfH = Orthographic ? orthographicSize : depth * MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        return new Vector2(halfH * Aspect, halfH);
    }

    /// <summary>Viewport point (0..1 across the camera's rectangle, z = depth) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtentsAt(viewport.Z);
        var view = new Vector3((viewport.X * 2f - 1f) * half.X, (viewport.Y * 2f - 1f) * half.Y, viewport.Z);
        return ViewToWorld(view);
    }

    /// <summary>World point to viewport (0..1 across the camera's rectangle, z = depth in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToView(world);
        // A point on the camera plane has no perspective projection; keep it finite.
        float depth = Orthographic ? 1f : (MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z);
        var half = HalfExtentsAt(Orthographic ? 1f : depth);
        return new Vector3((v.X / half.X + 1f) * 0.5f, (v.Y / half.Y + 1f) * 0.5f, v.Z);
    }

    /// <summary>
    /// Screen pixel (origin lower-left) at distance z in front of the camera to a world point.
    /// With z = 0 an orthographic camera gives the point on its own plane.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z));
    }

    /// <summary>World point to screen pixels (origin lower-left); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + vp.X * r.Width, r.Y + vp.Y * r.Height, vp.Z);
    }

    /// <summary>The ray from the camera's near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, NearClip + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>World to view matrix (row vectors: view = world * matrix), view axes as <see cref="WorldToView"/>.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// View to clip matrix (row vectors) with OpenGL-style depth: the near plane maps to -1, the far
    /// plane to +1, and clip w is the view depth for perspective. Clip x and y point right and up.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = MathF.Max(FarClip, NearClip + 1e-3f);
            var m = new Matrix4x4();
            if (Orthographic)
            {
                m.M11 = 1f / (orthographicSize * Aspect);
                m.M22 = 1f / orthographicSize;
                m.M33 = 2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float cot = 1f / MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
                m.M11 = cot / Aspect;
                m.M22 = cot;
                m.M33 = (f + n) / (f - n);
                m.M34 = 1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    protected internal override void OnEnabled() => live.Add(this);
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}
