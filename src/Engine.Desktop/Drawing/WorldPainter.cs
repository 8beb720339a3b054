using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;
using Material = Slidefire.Engine.Material;

namespace Slidefire.Desktop;

/// <summary>
/// The world through the main camera: opaque shapes (level cubes merged per material), the
/// fighters, then everything see-through (faded shapes, trails, lines, particles) and texts.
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
    private readonly Material fallbackMaterial = new("Default");
    private readonly FarthestFirst farthestFirst = new();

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
    }

    public WorldPainter(LitShader lit, MeshLibrary meshes, TextPainter text)
    {
        this.lit = lit;
        this.meshes = meshes;
        characters = new CharacterPainter(lit, meshes);
        effects = new EffectsPainter();
        texts = new WorldTextPainter(text);
    }

    /// <summary>Draw calls issued for cubes in the last frame (one per batch mesh, or one per cube).</summary>
    public int CubeDrawCalls { get; private set; }

    public void Draw(Camera camera, int width, int height, CubeDrawMode cubeMode)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        int mask = camera.CullingMask;
        WorldPass.Begin(view, projection);

        CubeDrawCalls = 0;
        foreach (var g in cubeGroups.Values) g.Members.Clear();
        seeThrough.Clear();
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
            if (r.Mesh == MeshKind.Character) characters.Draw(r, material);
            else if (r.Mesh == MeshKind.Cube && cubeMode == CubeDrawMode.Batched) GroupFor(material).Members.Add(r);
            else DrawShape(r, material);
        }
        if (cubeMode == CubeDrawMode.Batched) DrawCubeGroups();

        // See-through shapes last, farthest first, without writing depth.
        var eye = camera.Transform.Position;
        farthestFirst.Eye = eye;
        seeThrough.Sort(farthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var r in seeThrough)
        {
            if (r.Mesh == MeshKind.Character) characters.Draw(r, r.SharedMaterial!);
            else DrawShape(r, r.SharedMaterial!);
        }

        Rlgl.DisableBackfaceCulling();
        effects.Draw(camera, mask);
        Rlgl.EnableDepthMask();
        texts.Draw(camera, mask);
        Rlgl.EnableBackfaceCulling();
        WorldPass.End();
    }

    private void DrawShape(MeshRenderer r, Material material)
    {
        SurfaceLook.Apply(lit, material, Engine.Color.White);
        Raylib.DrawMesh(meshes[r.Mesh], lit.Material, ViewMath.ToRaylib(LiquidSurface.Tilt(r.Transform.LocalToWorld, material)));
        if (r.Mesh == MeshKind.Cube) CubeDrawCalls++;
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
        dropped.Clear();
        foreach (var (material, g) in cubeGroups)
        {
            if (g.Members.Count == 0)
            {
                if (++g.Batch.IdleFrames > DropBatchAfterFrames) dropped.Add(material);
                continue;
            }
            g.Batch.IdleFrames = 0;
            long signature = Signature(g.Members);
            if (signature != g.Batch.Signature)
            {
                worlds.Clear();
                foreach (var r in g.Members) worlds.Add(r.Transform.LocalToWorld);
                g.Batch.Rebuild(worlds);
                g.Batch.Signature = signature;
            }
            SurfaceLook.Apply(lit, material, Engine.Color.White);
            g.Batch.Draw(lit.Material);
            CubeDrawCalls += (g.Batch.CubeCount + CubeBatch.CubesPerMesh - 1) / CubeBatch.CubesPerMesh;
        }
        foreach (var m in dropped)
        {
            cubeGroups[m].Batch.Dispose();
            cubeGroups.Remove(m);
        }
    }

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
    }
}
