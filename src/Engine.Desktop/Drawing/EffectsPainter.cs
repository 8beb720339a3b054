using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Trails, lines and particles: camera-facing strips and soft round sprites, alpha blended over
/// the world, through raylib's immediate batch (one flush for all of them).
/// </summary>
internal sealed class EffectsPainter : IDisposable
{
    private readonly Texture2D softDot;

    public EffectsPainter()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    public void Draw(Camera camera, int mask)
    {
        var eye = camera.Transform.Position;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        var trails = TrailRenderer.All;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.IsVisible && (mask & (1 << t.Owner.Layer)) != 0) DrawTrail(t, eye);
        }
        var lines = LineRenderer.All;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.IsVisible && (mask & (1 << l.Owner.Layer)) != 0) DrawLine(l, eye);
        }

        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        var emitters = ParticleEmitter.All;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if ((mask & (1 << e.Owner.Layer)) == 0) continue;
            var tint = e.Material?.Color ?? Engine.Color.White;
            foreach (ref readonly var p in e.Particles)
            {
                var (c, size) = e.Appearance(p);
                var pos = e.WorldPosition(p);
                var h = size * 0.5f;
                var rc = RaylibColors.ToRaylib(c * tint);
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                Corner(pos - right * h - up * h, 0, 1);
                Corner(pos + right * h - up * h, 1, 1);
                Corner(pos + right * h + up * h, 1, 0);
                Corner(pos - right * h + up * h, 0, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawTrail(TrailRenderer t, Vector3 eye)
    {
        int n = t.PointCount;
        if (n == 0) return;
        float life = MathF.Max(t.Time, 1e-4f);
        Rlgl.Begin(DrawMode.Triangles);
        var prev = t.GetPoint(0);
        float prevK = Math.Clamp(t.GetPointAge(0) / life, 0f, 1f);
        // The newest end of the strip is the object itself, so the trail never lags behind it.
        for (int i = 1; i <= n; i++)
        {
            var p = i < n ? t.GetPoint(i) : t.Transform.Position;
            float k = i < n ? Math.Clamp(t.GetPointAge(i) / life, 0f, 1f) : 0f;
            // Age 0 is the head (start width and colour), age = Time the tail.
            Segment(prev, p, eye,
                Lerp(t.StartWidth, t.EndWidth, prevK), Lerp(t.StartWidth, t.EndWidth, k),
                Engine.Color.Lerp(t.StartColor, t.EndColor, prevK), Engine.Color.Lerp(t.StartColor, t.EndColor, k));
            prev = p;
            prevK = k;
        }
        Rlgl.End();
    }

    private static void DrawLine(LineRenderer l, Vector3 eye)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        Rlgl.Begin(DrawMode.Triangles);
        int segments = l.Loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            float k0 = (float)i / segments, k1 = (float)(i + 1) / segments;
            Segment(l.GetWorldPosition(i), l.GetWorldPosition((i + 1) % n), eye,
                Lerp(l.StartWidth, l.EndWidth, k0), Lerp(l.StartWidth, l.EndWidth, k1),
                Engine.Color.Lerp(l.StartColor, l.EndColor, k0), Engine.Color.Lerp(l.StartColor, l.EndColor, k1));
        }
        Rlgl.End();
    }

    /// <summary>A strip piece from a to b, turned to face the eye.</summary>
    private static void Segment(Vector3 a, Vector3 b, Vector3 eye, float wa, float wb, Engine.Color ca, Engine.Color cb)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        var a0 = a - side * (wa * 0.5f);
        var a1 = a + side * (wa * 0.5f);
        var b0 = b - side * (wb * 0.5f);
        var b1 = b + side * (wb * 0.5f);
        var rca = RaylibColors.ToRaylib(ca);
        var rcb = RaylibColors.ToRaylib(cb);
        Vertex(a0, rca); Vertex(b0, rcb); Vertex(b1, rcb);
        Vertex(a0, rca); Vertex(b1, rcb); Vertex(a1, rca);
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose() => Raylib.UnloadTexture(softDot);
}
