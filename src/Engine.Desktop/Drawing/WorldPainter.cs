using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;
using Material = Slidefire.Engine.Material;

namespace Slidefire.Desktop;

/// <summary>
/// The world through the main camera. Opaque shapes that stand still are drawn from meshes kept
/// on the GPU: the level's grid cubes merged per material, everything else settled in one kept
/// batch (see <see cref="SettleTracker"/>). What moves (fighters' parts, bullets, pickups, turning
/// props, bars) is moved into world space each frame and drawn in one batch, whatever its
/// material; then everything see-through (faded shapes, then trails, lines and particles in one
/// batch) and texts.
/// </summary>
internal sealed class WorldPainter : IDisposable
{
    private readonly LitShader lit;
    private readonly MeshLibrary meshes;
    private readonly CharacterPainter characters;
    private readonly EffectsPainter effects;
    private readonly WorldTextPainter texts;
    private readonly SettleTracker settle = new();
    private readonly CubeGroups cubes = new();
    private readonly SettledShapes settled = new();
    private readonly GroundPainter grounds = new();
    private readonly List<MeshRenderer> seeThrough = new();
    private static readonly Material fallbackMaterial = new("Default");
    private readonly FarthestFirst farthestFirst = new();
    private readonly LitBatch batch = new(40_960);
    private readonly LitBatch single = new();

    private sealed class FarthestFirst : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b) =>
            Vector3.DistanceSquared(b!.Transform.Position, Eye).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, Eye));
    }

    public WorldPainter(LitShader lit, MeshLibrary meshes, TextPainter text, byte[] sheetPixels)
    {
        this.lit = lit;
        this.meshes = meshes;
        characters = new CharacterPainter();
        effects = new EffectsPainter(sheetPixels);
        texts = new WorldTextPainter(text);
    }

    /// <summary>Corners moved and uploaded in the last frame (what moves); settled shapes are not counted.</summary>
    public int MovingCorners { get; private set; }

    /// <summary>Rebuilds of merged cube groups and of the settled batch since the start.</summary>
    public (long CubeGroups, long Settled) Rebuilds => (cubes.Rebuilds, settled.Rebuilds);

    /// <summary>Draw calls issued for cubes in the last frame (one per batch mesh, or one per cube).</summary>
    public int CubeDrawCalls { get; private set; }

    /// <summary>Contact shadows drawn in the last frame.</summary>
    public int ShadowCount => effects.ShadowCount;

    /// <summary>Draw calls of the last frame's world, all kinds together (texts not counted).</summary>
    public int DrawCalls { get; private set; }

    public void Draw(Camera camera, int width, int height, CubeDrawMode cubeMode)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        int mask = camera.CullingMask;
        WorldPass.Begin(view, projection);
        lit.SetView(camera.Transform.Position, camera.Transform.Forward, camera.Sky);

        CubeDrawCalls = 0;
        DrawCalls = 0;
        seeThrough.Clear();
        batch.Clear();
        settle.BeginFrame();
        cubes.BeginFrame();
        settled.BeginFrame();
        grounds.BeginFrame();
        bool merge = cubeMode == CubeDrawMode.Batched;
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
            if (r.Mesh == MeshKind.Character)
            {
                characters.Draw(r, material, batch);
                continue;
            }
            if (GroundPainter.IsGround(material))
            {
                grounds.Add(r);
                continue;
            }
            if (r.Mesh == MeshKind.Cube && !merge)
            {
                DrawShape(r, material);
                continue;
            }
            var world = r.Transform.LocalToWorld;
            long key = SettleTracker.KeyOf(world, material, r.Mesh);
            if (!settle.IsSettled(r, key)) AddShape(batch, r, material, world);
            else if (r.Mesh == MeshKind.Cube && CubeCell.TryOf(world, out var cell)) cubes.Add(material, cell);
            else settled.Add(r, key);
        }
        for (int i = 0; i < FallenFigures.Count; i++) characters.DrawFallen(FallenFigures.Get(i), batch);
        MovingCorners = batch.VertexCount;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Fighters and the rest first, then the cubes and what stands, the ground last, the sky
        // behind it all: what stands behind then fails the depth test before it is shaded.
        batch.Draw(lit.BatchMaterial);
        CubeDrawCalls = cubes.Draw(lit);
        DrawCalls += CubeDrawCalls + batch.DrawCalls + settled.Draw(lit.BatchMaterial, fallbackMaterial);
        var viewProjection = view * projection;
        DrawCalls += grounds.Draw(lit, meshes, fallbackMaterial, viewProjection);

        if (camera.Sky is { } sky && !grounds.CoversView(viewProjection)) SkyBackdrop.Draw(sky, width, height, view, projection);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        // See-through shapes last, farthest first, without writing depth.
        var eye = camera.Transform.Position;
        farthestFirst.Eye = eye;
        seeThrough.Sort(farthestFirst);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        effects.DrawShadows(camera, mask);
        Rlgl.EnableBackfaceCulling();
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
        // Labels and world texts over everything, so a fighter's head never covers them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        texts.Draw(camera, mask);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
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
    internal static void AddShape(LitBatch into, MeshRenderer r, Material material) => AddShape(into, r, material, r.Transform.LocalToWorld);

    internal static void AddShape(LitBatch into, MeshRenderer r, Material material, in Matrix4x4 world)
    {
        var shape = BatchShapes.For(r.Mesh, LongestAxis(world));
        if (shape is null) return;
        into.Add(shape, BatchShapes.Filled(r.Mesh, material, LiquidSurface.Tilt(world, material)), DynamicMesh.Pack(material.Color), EmissionOf(material), bevel: r.Mesh == MeshKind.Cube);
    }

    /// <summary>The same as <see cref="AddShape(LitBatch, MeshRenderer, Material, in Matrix4x4)"/>, into a batch that is kept.</summary>
    internal static void AddShape(KeptBatch into, MeshRenderer r, Material material, in Matrix4x4 world)
    {
        var shape = BatchShapes.For(r.Mesh, LongestAxis(world));
        if (shape is null) return;
        into.Add(shape, BatchShapes.Filled(r.Mesh, material, LiquidSurface.Tilt(world, material)), DynamicMesh.Pack(material.Color), EmissionOf(material), bevel: r.Mesh == MeshKind.Cube);
    }

    // The coarse shape for what is small on screen: the longest axis of the object's scale.
    private static float LongestAxis(in Matrix4x4 world) =>
        MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));

    private static Vector4 EmissionOf(Material material) => SurfaceLook.Emission(material);

    /// <summary>
    /// A fingerprint of which cubes are in a group and where they stand in the world, in any
    /// order (a moved parent moves its cubes).
    /// </summary>
    internal static long Signature(List<MeshRenderer> members)
    {
        long h = members.Count;
        foreach (var r in members) h += SettleTracker.Mix(r.Id, SettleTracker.KeyOf(r.Transform.LocalToWorld, r.SharedMaterial ?? fallbackMaterial, r.Mesh));
        return h;
    }

    public void Dispose()
    {
        cubes.Dispose();
        settled.Dispose();
        grounds.Dispose();
        effects.Dispose();
        batch.Dispose();
        single.Dispose();
    }
}
