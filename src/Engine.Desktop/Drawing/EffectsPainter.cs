using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Trails, lines and particles in one draw call: camera-facing strips and sprites (soft dots,
/// arrows, square outlines, from one picture sheet) are written into one dynamic mesh each frame
/// and drawn alpha blended over the world. Flat particles lie in the ground plane; an arrow points
/// along its motion.
/// </summary>
internal sealed class EffectsPainter : IDisposable
{
    private readonly SpriteSheet sheet;
    private readonly EffectBatch batch = new();
    private readonly EffectBatch shadows = new();
    private Raylib_cs.Material material;

    public EffectsPainter(byte[] sheetPixels)
    {
        sheet = new SpriteSheet(sheetPixels);
        material = Raylib.LoadMaterialDefault();
        unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture = sheet.Texture; }
    }

    /// <summary>Draw calls of the last frame's effects and shadows.</summary>
    public int DrawCalls => batch.DrawCalls + shadows.DrawCalls;

    /// <summary>Contact shadows drawn in the last frame.</summary>
    public int ShadowCount { get; private set; }

    /// <summary>
    /// Every contact shadow as a soft dark spot lying on the ground below its object, in one draw,
    /// over the opaque world and under everything see-through. Far spots fade with the fog.
    /// </summary>
    public void DrawShadows(Camera camera, int mask)
    {
        shadows.Clear();
        ShadowCount = 0;
        var all = ContactShadow.All;
        var cell = sheet.Cell(ParticleSprite.SoftDot);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var sky = camera.Sky;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.IsVisible || (mask & (1 << s.Owner.Layer)) == 0) continue;
            var foot = s.Transform.Position + s.Offset;
            float groundY;
            if (!s.FollowGround) groundY = foot.Y - s.DropToGround;
            else if (PhysicsWorld.RayCast(foot + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, out var hit, s.FadeHeight + 0.3f, s.GroundMask, TriggerFilter.Ignore)) groundY = hit.Point.Y;
            else continue;
            var (radius, strength) = s.AtHeight(foot.Y - groundY);
            var centre = new Vector3(foot.X, groundY + 0.02f, foot.Z);
            if (sky is { } look) strength *= 1f - look.FogAt(Vector3.Dot(centre - eye, forward));
            if (strength <= 0.004f || radius <= 0f) continue;
            uint c = DynamicMesh.Pack(new Engine.Color(0.08f, 0.07f, 0.12f, strength));
            var a = new Vector3(radius, 0f, 0f);
            var b = new Vector3(0f, 0f, radius);
            shadows.AddQuad(centre - a - b, centre + a - b, centre + a + b, centre - a + b, cell, c);
            ShadowCount++;
        }
        shadows.Draw(material);
    }

    public void Draw(Camera camera, int mask)
    {
        var eye = camera.Transform.Position;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        batch.Clear();

        var trails = TrailRenderer.All;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (t.IsVisible && (mask & (1 << t.Owner.Layer)) != 0) AddTrail(t, eye);
        }
        var lines = LineRenderer.All;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.IsVisible && (mask & (1 << l.Owner.Layer)) != 0) AddLine(l, eye);
        }

        var emitters = ParticleEmitter.All;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if ((mask & (1 << e.Owner.Layer)) == 0 || e.ParticleCount == 0) continue;
            var tint = e.Material?.Color ?? Engine.Color.White;
            var cell = sheet.Cell(e.Sprite);
            var forward = e.Transform.Forward;
            foreach (ref readonly var p in e.Particles)
            {
                var (c, size) = e.Appearance(p);
                var pos = e.WorldPosition(p);
                float h = size * 0.5f;
                uint rc = DynamicMesh.Pack(c * tint);
                Vector3 a, b;
                if (e.Flat)
                {
                    // Along the road: the sprite's top points where the particle goes.
                    var v = e.WorldVelocity(p);
                    v.Y = 0f;
                    var dir = v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Flatten(forward);
                    a = Vector3.Cross(Vector3.UnitY, dir) * h; // sideways
                    b = dir * h;
                }
                else if (e.Sprite == ParticleSprite.Arrow)
                {
                    var v = e.WorldVelocity(p);
                    var onScreen = new Vector2(Vector3.Dot(v, right), Vector3.Dot(v, up));
                    var dir = onScreen.LengthSquared() > 1e-8f ? Vector2.Normalize(onScreen) : Vector2.UnitY;
                    b = (right * dir.X + up * dir.Y) * h;
                    a = (right * dir.Y - up * dir.X) * h;
                }
                else
                {
                    a = right * h;
                    b = up * h;
                }
                batch.AddQuad(pos - a - b, pos + a - b, pos + a + b, pos - a + b, cell, rc);
            }
        }
        batch.Draw(material);
    }

    private static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private void AddTrail(TrailRenderer t, Vector3 eye)
    {
        int n = t.PointCount;
        if (n == 0) return;
        float life = MathF.Max(t.Time, 1e-4f);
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
    }

    private void AddLine(LineRenderer l, Vector3 eye)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        int segments = l.Loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            float k0 = (float)i / segments, k1 = (float)(i + 1) / segments;
            Segment(l.GetWorldPosition(i), l.GetWorldPosition((i + 1) % n), eye,
                Lerp(l.StartWidth, l.EndWidth, k0), Lerp(l.StartWidth, l.EndWidth, k1),
                Engine.Color.Lerp(l.StartColor, l.EndColor, k0), Engine.Color.Lerp(l.StartColor, l.EndColor, k1));
        }
    }

    /// <summary>A strip piece from a to b, turned to face the eye.</summary>
    private void Segment(Vector3 a, Vector3 b, Vector3 eye, float wa, float wb, Engine.Color ca, Engine.Color cb)
    {
        var dir = b - a;
        if (dir.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        batch.AddStrip(a - side * (wa * 0.5f), b - side * (wb * 0.5f), b + side * (wb * 0.5f), a + side * (wa * 0.5f),
            sheet.Solid, DynamicMesh.Pack(ca), DynamicMesh.Pack(cb));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public void Dispose()
    {
        shadows.Dispose();
        batch.Dispose();
        sheet.Dispose();
    }
}

/// <summary>Where a picture lies on the sprite sheet, in texture coordinates.</summary>
internal readonly record struct SheetCell(float U0, float V0, float U1, float V1);

/// <summary>
/// The effects' pictures side by side on one small texture, drawn here when the window opens:
/// a soft round glow, an arrow pointing up, a square outline, and a solid cell for strips.
/// </summary>
internal sealed class SpriteSheet : IDisposable
{
    public const int CellSize = 64;
    private const int Cells = 4;

    /// <summary>Uploads the sheet made by <see cref="Pixels"/>.</summary>
    public SpriteSheet(byte[] pixels)
    {
        unsafe
        {
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = CellSize * Cells, Height = CellSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; }

    public SheetCell Cell(ParticleSprite sprite) => CellAt(sprite switch
    {
        ParticleSprite.Arrow => 1,
        ParticleSprite.Square => 2,
        _ => 0,
    });

    /// <summary>The middle of the solid cell: strips take plain vertex colour from it.</summary>
    public SheetCell Solid => new(3.5f / Cells, 0.5f, 3.5f / Cells, 0.5f);

    private static SheetCell CellAt(int i) => new((float)i / Cells, 0f, (float)(i + 1) / Cells, 1f);

    /// <summary>The sheet's pixels, white with the pictures in the alpha channel (4 x 4 samples per pixel for soft edges).</summary>
    internal static byte[] Pixels()
    {
        int w = CellSize * Cells;
        var px = new byte[w * CellSize * 4];
        for (int cell = 0; cell < Cells; cell++)
        {
            for (int y = 0; y < CellSize; y++)
            {
                for (int x = 0; x < CellSize; x++)
                {
                    float a = 0f;
                    for (int sy = 0; sy < 4; sy++)
                    {
                        for (int sx = 0; sx < 4; sx++)
                        {
                            float u = (x + (sx + 0.5f) / 4f) / CellSize;
                            float v = (y + (sy + 0.5f) / 4f) / CellSize;
                            a += Coverage(cell, u, v);
                        }
                    }
                    int at = (y * w + cell * CellSize + x) * 4;
                    px[at] = px[at + 1] = px[at + 2] = 255;
                    px[at + 3] = (byte)Math.Clamp((int)(a / 16f * 255f + 0.5f), 0, 255);
                }
            }
        }
        return px;
    }

    /// <summary>How much of the picture covers the point (u, v) of its cell; v runs down from the top.</summary>
    internal static float Coverage(int cell, float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        switch (cell)
        {
            case 0:
            {
                // Full in the middle, fading to nothing at the rim.
                float r = MathF.Sqrt(dx * dx + dy * dy) / 0.5f;
                float k = Math.Clamp((1f - r) / 0.65f, 0f, 1f);
                return k * k * (3f - 2f * k);
            }
            case 1:
            {
                // Head: a triangle from the tip at the top down to a wide base; then a shaft.
                if (v >= 0.08f && v <= 0.56f && MathF.Abs(dx) <= 0.42f * (v - 0.08f) / 0.48f) return 1f;
                return v > 0.56f && v <= 0.92f && MathF.Abs(dx) <= 0.13f ? 1f : 0f;
            }
            case 2:
            {
                float d = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
                return d >= 0.36f && d <= 0.46f ? 1f : 0f;
            }
            default:
                return 1f;
        }
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}

/// <summary>The dynamic mesh behind <see cref="EffectsPainter"/>: two triangles per quad, corners with position, picture place and colour.</summary>
internal sealed class EffectBatch : DynamicMesh
{
    private Vector3[] positions = new Vector3[6144];
    private Vector2[] uvs = new Vector2[6144];
    private uint[] colors = new uint[6144];

    /// <summary>A sprite: corners counter-clockwise from the bottom left, the picture upright on them.</summary>
    public void AddQuad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, SheetCell cell, uint color) =>
        Quad(bl, br, tr, tl, new(cell.U0, cell.V1), new(cell.U1, cell.V1), new(cell.U1, cell.V0), new(cell.U0, cell.V0), color, color);

    /// <summary>A strip piece from a (corners a0, a1) to b (b0, b1), coloured from a to b.</summary>
    public void AddStrip(Vector3 a0, Vector3 b0, Vector3 b1, Vector3 a1, SheetCell cell, uint ca, uint cb)
    {
        var uv = new Vector2(cell.U0, cell.V0);
        Quad(a0, b0, b1, a1, uv, uv, uv, uv, ca, cb);
    }

    // Corners p, q take colour c0 / c1 as the strip runs: p and s the first, q and r the second.
    private void Quad(Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector2 up, Vector2 uq, Vector2 ur, Vector2 us, uint c0, uint c1)
    {
        Reserve(count + 6);
        Put(p, up, c0);
        Put(q, uq, c1);
        Put(r, ur, c1);
        Put(p, up, c0);
        Put(r, ur, c1);
        Put(s, us, c0);
    }

    private void Put(Vector3 p, Vector2 uv, uint c)
    {
        positions[count] = p;
        uvs[count] = uv;
        colors[count] = c;
        count++;
    }

    protected override int Capacity => positions.Length;

    protected override void Grow(int size)
    {
        Array.Resize(ref positions, size);
        Array.Resize(ref uvs, size);
        Array.Resize(ref colors, size);
    }

    protected override void Allocate(ref Mesh mesh)
    {
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
    }

    protected override void Upload(Mesh mesh)
    {
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, count), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(uvs, 0, count), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<uint>(colors, 0, count), 0);
    }
}
