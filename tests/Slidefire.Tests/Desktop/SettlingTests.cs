/*
 * Checks how SettleTracker decides that a shape has stood still long enough to go into a kept
 * mesh. Each simulated frame calls BeginFrame, then IsSettled with a key made from the shape's
 * matrix, material and kind. An unchanged key over enough frames settles the shape, and a
 * different one unsettles it at once.
 */
using System.Numerics;
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class SettlingTests
{
    public SettlingTests() => EngineRuntime.Reset();

    private static (MeshRenderer Renderer, Material Material) Shape()
    {
        var material = new Material("Prop");
        var r = new SceneObject("Prop").Add<MeshRenderer>();
        r.Mesh = MeshKind.Sphere;
        r.SharedMaterial = material;
        return (r, material);
    }

    /// <summary>
    /// The key is computed anew on each call, so a change made between two calls shows in the very
    /// next frame.
    /// </summary>
    private static bool Frame(SettleTracker tracker, MeshRenderer r, Material m)
    {
        tracker.BeginFrame();
        return tracker.IsSettled(r, SettleTracker.KeyOf(r.Transform.LocalToWorld, m, r.Mesh));
    }

    [Theory]
    [InlineData("stands", false)]
    [InlineData("moves", true)]
    [InlineData("recoloured", true)]
    [InlineData("set where it was", false)]
    public void A_shape_is_kept_once_it_stood_still_and_leaves_the_kept_mesh_the_frame_it_changes(string change, bool unsettles)
    {
        var tracker = new SettleTracker();
        var (r, m) = Shape();
        // The first SettleFrames frames all answer no; the one after them is the first to answer
        // yes.
        for (int f = 0; f < SettleTracker.SettleFrames; f++) Assert.False(Frame(tracker, r, m));
        Assert.True(Frame(tracker, r, m));

        switch (change)
        {
            case "moves": r.Transform.Position += new Vector3(0f, 0f, 0.01f); break;
            case "recoloured": m.Color = Color.FromBytes(255, 0, 0); break;
            // Assigning the same position leaves the key's inputs equal, so the shape stays
            // settled: values count, not the act of setting.
            case "set where it was": r.Transform.Position = r.Transform.Position; break;
        }
        Assert.Equal(!unsettles, Frame(tracker, r, m));
    }

    [Fact]
    public void Shapes_of_another_kind_or_material_at_the_same_place_have_other_keys()
    {
        // The two materials are made alike except for their names, yet their keys must differ, or
        // a swap of material would go unnoticed.
        var a = new Material("A");
        var b = new Material("B");
        var world = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        long key = SettleTracker.KeyOf(world, a, MeshKind.Cube);
        Assert.Equal(key, SettleTracker.KeyOf(world, a, MeshKind.Cube));
        Assert.NotEqual(key, SettleTracker.KeyOf(world, b, MeshKind.Cube));
        Assert.NotEqual(key, SettleTracker.KeyOf(world, a, MeshKind.Sphere));
        // A shift of 0.001 must already give another key, or slow movement would pass for standing
        // still.
        Assert.NotEqual(key, SettleTracker.KeyOf(Matrix4x4.CreateTranslation(1f, 2f, 3.001f), a, MeshKind.Cube));
    }
}
