using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// The points of a path tween and its length table. The path starts where the object stands when
/// the tween starts and runs through the given points; progress is measured along its length,
/// so the object moves at an even speed whatever the spacing of the points. The arrays come from
/// pools of the paths' own (main thread only) that keep every array handed back: a flight of many
/// path tweens at once would overflow a shared pool and make its arrays anew each time.
/// </summary>
internal sealed class TweenPath
{
    private Vector3[]? points;
    private int pointCount;
    private Vector3[]? vertices;
    private int vertexCount;
    private float[]? lengths;
    private int sampleCount;
    private int resolution;

    public PathKind Kind;
    public int Resolution = 10;
    public float LookAhead = -1f;

    public bool LooksAhead => LookAhead >= 0f;

    /// <summary>Last vertex minus first: what each incremental cycle adds.</summary>
    public Vector3 Span { get; private set; }

    public float Length { get; private set; }

    public void SetPoints(ReadOnlySpan<Vector3> source)
    {
        Release();
        points = Take(freePoints, Math.Max(1, source.Length));
        source.CopyTo(points);
        pointCount = source.Length;
    }

    public void Build(Vector3 start, bool relative)
    {
        vertexCount = pointCount + 1;
        vertices = Take(freeVertices, vertexCount);
        vertices[0] = start;
        for (int i = 0; i < pointCount; i++) vertices[i + 1] = relative ? start + points![i] : points![i];
        Span = vertices[vertexCount - 1] - start;

        int segments = vertexCount - 1;
        resolution = Kind == PathKind.Linear ? 1 : Math.Max(1, Resolution);
        sampleCount = segments * resolution + 1;
        lengths = Take(freeLengths, sampleCount);
        lengths[0] = 0f;
        var previous = start;
        for (int s = 1; s < sampleCount; s++)
        {
            var p = Curve((float)s / resolution);
            lengths[s] = lengths[s - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        Length = lengths[sampleCount - 1];
    }

    /// <summary>The point at <paramref name="fraction"/> of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (vertexCount == 1 || Length <= 0f) return vertices![vertexCount - 1];
        if (fraction <= 0f) return vertices![0];
        if (fraction >= 1f) return vertices![vertexCount - 1];
        float d = fraction * Length;
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths![mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = lengths![hi] - lengths[lo];
        float local = span > 0f ? (d - lengths[lo]) / span : 0f;
        return Curve((lo + local) / resolution);
    }

    /// <summary>Where to face at <paramref name="fraction"/>: towards the point a little further on.</summary>
    public bool TryLookDirection(float fraction, out Vector3 direction)
    {
        float ahead = fraction + MathF.Max(LookAhead, 1e-4f);
        direction = ahead <= 1f
            ? PointAt(ahead) - PointAt(fraction)
            : PointAt(1f) - PointAt(MathF.Max(0f, 1f - MathF.Max(LookAhead, 1e-4f)));
        return direction.LengthSquared() > 1e-10f;
    }

    /// <summary>Point at curve parameter u: segment index plus the position within it.</summary>
    private Vector3 Curve(float u)
    {
        var v = vertices!;
        int last = vertexCount - 1;
        int seg = Math.Clamp((int)u, 0, last - 1);
        float t = Math.Clamp(u - seg, 0f, 1f);
        var p1 = v[seg];
        var p2 = v[seg + 1];
        if (Kind == PathKind.Linear) return Vector3.Lerp(p1, p2, t);
        var p0 = v[Math.Max(seg - 1, 0)];
        var p3 = v[Math.Min(seg + 2, last)];
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static readonly Stack<Vector3[]> freePoints = new(), freeVertices = new();
    private static readonly Stack<float[]> freeLengths = new();

    /// <summary>Arrays for <paramref name="count"/> paths running at once, made now.</summary>
    public static void Reserve(int count)
    {
        for (int i = freePoints.Count; i < count; i++) freePoints.Push(new Vector3[KEPT_LENGTH]);
        for (int i = freeVertices.Count; i < count; i++) freeVertices.Push(new Vector3[KEPT_LENGTH]);
        for (int i = freeLengths.Count; i < count; i++) freeLengths.Push(new float[KEPT_LENGTH]);
    }

    // Room for a curve through a few points at the usual resolution.
    private const int KEPT_LENGTH = 32;

    private static T[] Take<T>(Stack<T[]> free, int count)
    {
        if (free.Count > 0 && free.Peek().Length >= count) return free.Pop();
        return new T[Math.Max(count, KEPT_LENGTH)];
    }

    private static void Give<T>(Stack<T[]> free, T[]? array)
    {
        if (array is not null) free.Push(array);
    }

    public void Release()
    {
        Give(freePoints, points);
        Give(freeVertices, vertices);
        Give(freeLengths, lengths);
        points = vertices = null;
        lengths = null;
        pointCount = vertexCount = sampleCount = 0;
        Kind = PathKind.Linear;
        Resolution = 10;
        LookAhead = -1f;
        Span = default;
        Length = 0f;
    }
}
