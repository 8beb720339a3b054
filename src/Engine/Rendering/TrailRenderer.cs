using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// A fading ribbon behind a moving object (bullets). Each frame it records the object's world
/// position when it has moved at least <see cref="MinVertexDistance"/>, and forgets points older
/// than <see cref="Time"/> seconds. Points live in a ring of fixed size, so a trail never allocates
/// once made.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int Capacity = 128;

    private static readonly Registry<TrailRenderer> live = new();
    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly float[] stamps = new float[Capacity];
    private int head;   // index of the oldest point
    private int count;
    private float clock;

    public static Registry<TrailRenderer> All => live;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>False stops adding points; the recorded ones still fade away.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => count;

    /// <summary>Point <paramref name="index"/> from the oldest (0) to the newest.</summary>
    public Vector3 GetPoint(int index) => (uint)index < (uint)count ? points[(head + index) % Capacity] : Vector3.Zero;

    /// <summary>Seconds since point <paramref name="index"/> was recorded (for fading it).</summary>
    public float GetPointAge(int index) => (uint)index < (uint)count ? clock - stamps[(head + index) % Capacity] : 0f;

    /// <summary>Forgets every point (a pooled bullet fired again must not draw a line from where it was).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    internal void Advance(float dt)
    {
        clock += dt;
        while (count > 0 && clock - stamps[head] > Time)
        {
            head = (head + 1) % Capacity;
            count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0)
        {
            var last = points[(head + count - 1) % Capacity];
            if (Vector3.DistanceSquared(last, p) < MinVertexDistance * MinVertexDistance) return;
        }
        if (count == Capacity)
        {
            head = (head + 1) % Capacity;
            count--;
        }
        int at = (head + count) % Capacity;
        points[at] = p;
        stamps[at] = clock;
        count++;
    }

    protected internal override void OnEnabled() => live.Add(this);
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}
