using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;
using Material = Slidefire.Engine.Material;

namespace Slidefire.Desktop;

/// <summary>
/// The world through the main camera: the level's cubes merged per material; every other opaque
/// shape (fighters' parts, bullets, pickups, world sprites) moved into world space and drawn in one
/// batch, whatever its material; then everything see-through (faded shapes, then trails, lines and
/// particles in one batch) and texts.
/// </summary>
internal sealed class WorldPainter : IDisposable
{
    private const int DropBatchAfterFrames = 120;

    private readonly LitShader lit;
    private readonly MeshLibrary meshes;
    private readonly CharacterPainter characters;
    private readonly EffectsPainter effects;
    private readonly WorldTextPainter texts;
    private readonly Dictionary<Material, CubeGroup> cubeGroups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> dropped = new();
    private readonly List<MeshRenderer> seeThrough = new();
    private readonly List<Matrix4x4> worlds = new();
    private readonly HashSet<CubeCell> occupied = new();
    private readonly Material fallbackMaterial = new("Default");
    private readonly FarthestFirst farthestFirst = new();
    private readonly LitBatch batch = new(40_960);
    private readonly LitBatch single = new();

    private sealed class FarthestFirst : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b) =>
            Vector3.DistanceSquared(b!.Transform.Position, Eye).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, Eye));
    }

    private sealed class CubeGroup
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly CubeBatch Batch = new();
        public long NextSignature;
    }

    public WorldPainter(LitShader lit, MeshLibrary meshes, TextPainter text)
    {
        this.lit = lit;
        this.meshes = meshes;
        characters = new CharacterPainter();
        effects = new EffectsPainter();
        texts = new WorldTextPainter(text);
    }

    /// <summary>Draw calls issued for cubes in the last frame (one per batch mesh, or one per cube).</summary>
    public int CubeDrawCalls { get; private set; }

    /// <summary>Draw calls of the last frame's world, all kinds together (texts not counted).</summary>
    public int DrawCalls { get; private set; }

    public void Draw(Camera camera, int width, int height, CubeDrawMode cubeMode)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        int mask = camera.CullingMask;
        WorldPass.Begin(view, projection);

        CubeDrawCalls = 0;
        DrawCalls = 0;
        foreach (var g in cubeGroups.Values) g.Members.Clear();
        seeThrough.Clear();
        batch.Clear();
        var all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsVisible || (mask & (1 << r.Owner.Layer)) == 0) continue;
            var material = r.SharedMaterial ?? fallbackMaterial;
            if (SurfaceLook.IsSeeThrough(material))
            {
                seeThrough.Add(r);
                continue;
            }
            if (r.Mesh == MeshKind.Character) characters.Draw(r, material, batch);
            else if (r.Mesh == MeshKind.Cube && cubeMode == CubeDrawMode.Batched) GroupFor(material).Members.Add(r);
            else if (r.Mesh == MeshKind.Cube) DrawShape(r, material);
            else AddShape(batch, r, material);
        }
        // Fighters and the rest first: the floor behind them then fails the depth test before it is shaded.
        batch.Draw(lit.BatchMaterial);
        if (cubeMode == CubeDrawMode.Batched) DrawCubeGroups();
        DrawCalls += CubeDrawCalls + batch.DrawCalls;

        // See-through shapes last, farthest first, without writing depth.
        var eye = camera.Transform.Position;
        farthestFirst.Eye = eye;
        seeThrough.Sort(farthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var r in seeThrough)
        {
            // One at a time, so each blends over the ones behind it.
            single.Clear();
            if (r.Mesh == MeshKind.Character) characters.Draw(r, r.SharedMaterial!, single);
            else AddShape(single, r, r.SharedMaterial!);
            single.Draw(lit.BatchMaterial);
            DrawCalls += single.DrawCalls;
        }

        Rlgl.DisableBackfaceCulling();
        effects.Draw(camera, mask);
        DrawCalls += effects.DrawCalls;
        Rlgl.EnableDepthMask();
        texts.Draw(camera, mask);
        Rlgl.EnableBackfaceCulling();
        WorldPass.End();
    }

    private void DrawShape(MeshRenderer r, Material material)
    {
        SurfaceLook.Apply(lit, material, Engine.Color.White);
        Raylib.DrawMesh(meshes[r.Mesh], lit.Material, ViewMath.ToRaylib(BatchShapes.Filled(r.Mesh, material, LiquidSurface.Tilt(r.Transform.LocalToWorld, material))));
        if (r.Mesh == MeshKind.Cube) CubeDrawCalls++;
    }

    /// <summary>A shape into a batch with its material's colour and emission, a world sprite cut to its fill.</summary>
    private static void AddShape(LitBatch into, MeshRenderer r, Material material)
    {
        var world = r.Transform.LocalToWorld;
        // The coarse shape for what is small on screen: the longest axis of the object's scale.
        float size = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        var shape = BatchShapes.For(r.Mesh, size);
        if (shape is null) return;
        into.Add(shape, BatchShapes.Filled(r.Mesh, material, LiquidSurface.Tilt(world, material)), DynamicMesh.Pack(material.Color), SurfaceLook.Emission(material));
    }

    private CubeGroup GroupFor(Material material)
    {
        if (!cubeGroups.TryGetValue(material, out var g))
        {
            g = new CubeGroup();
            cubeGroups[material] = g;
        }
        return g;
    }

    private void DrawCubeGroups()
    {
        // A cube's hidden faces depend on the cubes of every group, so a change anywhere rebuilds them all.
        bool changed = false;
        foreach (var g in cubeGroups.Values)
        {
            long signature = g.Members.Count == 0 ? EmptySignature : Signature(g.Members);
            if (signature != g.Batch.Signature) changed = true;
            g.NextSignature = signature;
        }
        if (changed) RebuildCubeGroups();

        dropped.Clear();
        foreach (var (material, g) in cubeGroups)
        {
            if (g.Members.Count == 0)
            {
                if (++g.Batch.IdleFrames > DropBatchAfterFrames) dropped.Add(material);
                continue;
            }
            g.Batch.IdleFrames = 0;
            SurfaceLook.Apply(lit, material, Engine.Color.White);
            g.Batch.Draw(lit.Material);
            CubeDrawCalls += g.Batch.MeshCount;
        }
        foreach (var m in dropped)
        {
            cubeGroups[m].Batch.Dispose();
            cubeGroups.Remove(m);
        }
    }

    private void RebuildCubeGroups()
    {
        occupied.Clear();
        foreach (var g in cubeGroups.Values)
        {
            foreach (var r in g.Members)
            {
                if (CubeCell.TryOf(r.Transform.LocalToWorld, out var cell)) occupied.Add(cell);
            }
        }
        foreach (var g in cubeGroups.Values)
        {
            worlds.Clear();
            foreach (var r in g.Members) worlds.Add(r.Transform.LocalToWorld);
            g.Batch.Rebuild(worlds, occupied);
            g.Batch.Signature = g.NextSignature;
        }
    }

    private const long EmptySignature = long.MinValue + 1;

    /// <summary>
    /// A fingerprint of which cubes are in a group and where: their ids in order and the change
    /// counters of every transform up their parent chains (a moved parent moves its cubes).
    /// </summary>
    internal static long Signature(List<MeshRenderer> members)
    {
        long h = members.Count;
        foreach (var r in members)
        {
            h = h * 1_000_003 + r.Id;
            for (var t = r.Transform; t is not null; t = t.Parent) h = h * 31 + t.Version + t.Owner.Id * 7;
        }
        return h;
    }

    public void Dispose()
    {
        foreach (var g in cubeGroups.Values) g.Batch.Dispose();
        cubeGroups.Clear();
        effects.Dispose();
        batch.Dispose();
        single.Dispose();
    }
}
