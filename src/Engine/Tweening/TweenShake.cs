using System.Buffers;
using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// The offsets of a shake, drawn when the shake starts: from rest, <see cref="Vibrato"/> swings
/// per second, each roughly opposite the one before (within <see cref="Randomness"/> degrees),
/// back to rest at the end. Drawn from the shared generator, so a seeded run shakes the same.
/// </summary>
internal sealed class TweenShake
{
    private Vector3[]? offsets;
    private int segments;

    public Vector3 Strength;
    public int Vibrato = 10;
    public float Randomness = 90f;
    public bool Snapping;
    public bool FadeOut = true;

    public void Build(float duration)
    {
        segments = Math.Max(2, (int)MathF.Round(Math.Max(0, Vibrato) * duration));
        offsets = ArrayPool<Vector3>.Shared.Rent(segments + 1);
        offsets[0] = Vector3.Zero;
        offsets[segments] = Vector3.Zero;
        var direction = RandomDirection();
        for (int i = 1; i < segments; i++)
        {
            if (i > 1) direction = Turn(-direction, Randomness);
            float fade = FadeOut ? 1f - (float)i / segments : 1f;
            var o = direction * Strength * fade;
            if (Snapping) o = new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z));
            offsets[i] = o;
        }
    }

    public Vector3 OffsetAt(float e)
    {
        if (offsets is null || e <= 0f || e >= 1f) return Vector3.Zero;
        float x = e * segments;
        int i = Math.Min((int)x, segments - 1);
        return Vector3.Lerp(offsets[i], offsets[i + 1], x - i);
    }

    private static Vector3 RandomDirection()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            float len = v.Length();
            if (len > 0.1f && len <= 1f) return v / len;
        }
        return Vector3.Normalize(new Vector3(1f, 1f, 1f));
    }

    /// <summary><paramref name="v"/> turned by up to <paramref name="maxDegrees"/> about a random axis.</summary>
    private static Vector3 Turn(Vector3 v, float maxDegrees)
    {
        if (maxDegrees <= 0f) return v;
        var axis = Vector3.Cross(v, RandomDirection());
        if (axis.LengthSquared() < 1e-8f) return v;
        float angle = GameRandom.Range(-maxDegrees, maxDegrees) * Rotations.Deg2Rad;
        return Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }

    public void Release()
    {
        if (offsets is not null) ArrayPool<Vector3>.Shared.Return(offsets);
        offsets = null;
        segments = 0;
        Strength = Vector3.Zero;
        Vibrato = 10;
        Randomness = 90f;
        Snapping = false;
        FadeOut = true;
    }
}
