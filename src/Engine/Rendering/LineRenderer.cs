using System.Numerics;

namespace Slidefire.Engine;

/// <summary>A strip through a list of points, its width and colour running from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private static readonly Registry<LineRenderer> live = new();
    private Vector3[] points = Array.Empty<Vector3>();
    private int count;

    public static Registry<LineRenderer> All => live;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>True: points are world positions; false: they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, count);

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
        {
            EngineLog.Warning($"LineRenderer.SetPosition({index}) with {count} points on '{Name}'");
            return;
        }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? points[index] : Vector3.Zero;

    /// <summary>A point in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    protected internal override void OnEnabled() => live.Add(this);
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}
