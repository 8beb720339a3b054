/*
 * Checks material sharing, the registry of renderers to draw, trails, the aim rig's weight and
 * mesh bounds. Materials and the registry react within the call that changes them, so those tests
 * never step time; the trail test needs a driver because points are recorded and aged by steps.
 * MeshRenderer.All is static, so its counts depend on the reset in the constructor.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Rendering;

public class RendererTests
{
    public RendererTests() => EngineRuntime.Reset();

    [Fact]
    public void Shared_material_changes_show_everywhere_and_an_instance_stays_with_its_renderer()
    {
        var shared = new Material("Enemy") { Color = Color.Red };
        shared.SetFloat("_FillAmount", 0.5f);
        var a = new SceneObject("A").Add<MeshRenderer>();
        var b = new SceneObject("B").Add<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        shared.EmissionColor = Color.White;
        Assert.Equal(Color.White, b.SharedMaterial!.EmissionColor);

        // The first read of Material makes the copy and puts it in place of the shared one for
        // this renderer: later reads of Material and SharedMaterial both return it, while b still
        // points at the shared material.
        var own = a.Material!;
        own.EmissionEnabled = true;
        own.SetFloat("_FillAmount", 0.25f);

        Assert.NotSame(shared, own);
        Assert.Equal("Enemy (Instance)", own.Name);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.False(shared.EmissionEnabled);
        Assert.Equal(0.5f, shared.GetFloat("_FillAmount"));
        Assert.Equal(Color.Red, own.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Emission_property_and_keyword_names_reach_the_typed_members()
    {
        var m = new Material();
        m.SetColor(Material.EmissionColorProperty, Color.Blue);
        m.EnableKeyword(Material.EmissionKeyword);

        Assert.Equal(Color.Blue, m.EmissionColor);
        Assert.True(m.EmissionEnabled);
        // A name that was never set returns the fallback passed by the caller.
        Assert.Equal(1f, m.GetFloat("_Missing", 1f));
    }

    [Fact]
    public void Renderer_registry_holds_only_renderers_the_host_should_draw()
    {
        var a = new SceneObject("A").Add<MeshRenderer>();
        var b = new SceneObject("B").Add<MeshRenderer>();
        var c = new SceneObject("C").Add<SkinnedMeshRenderer>();

        // Three ways out of the registry are tried: a disabled component, an inactive object and a
        // destroyed one. All take effect without a step.
        b.Enabled = false;
        c.Owner.SetActive(false);
        SceneObject.Destroy(a.Owner);
        Assert.Equal(0, MeshRenderer.All.Count);

        c.Owner.SetActive(true);
        // Switching the object on again brings c back, and it is first because b is still disabled
        // and a is gone.
        Assert.Same(c, MeshRenderer.All[0]);
        Assert.Equal(MeshKind.Character, c.Mesh);
    }

    [Fact]
    public void A_trail_records_movement_forgets_old_points_and_clears()
    {
        var obj = new SceneObject("Bullet");
        var trail = obj.Add<TrailRenderer>();
        trail.Time = 0.25f;
        var driver = new HeadlessDriver(0.1f);

        for (int i = 0; i < 5; i++)
        {
            obj.Transform.Position = new Vector3(i, 0, 0);
            driver.Step();
        }

        // Points older than 0.25 s are gone: the last three frames remain.
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new Vector3(2, 0, 0), trail.GetPoint(0));
        Assert.Equal(new Vector3(4, 0, 0), trail.GetPoint(2));

        driver.Step(); // standing still adds nothing
        // One more step makes the three points 0.1, 0.2 and 0.3 s old, and the last of these
        // passes the limit.
        Assert.Equal(2, trail.PointCount);

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Aim_rig_weight_stays_between_zero_and_one()
    {
        var rig = new SceneObject("Rig").Add<AimRig>();
        rig.Weight = 1.4f;
        Assert.Equal(1f, rig.Weight);
        rig.Weight = -2f;
        Assert.Equal(0f, rig.Weight);
    }

    [Theory]
    [InlineData(MeshKind.Cube, 0f, 3f, -1f, 1f)]
    [InlineData(MeshKind.Capsule, 0f, 3f, -2f, 2f)]
    [InlineData(MeshKind.Character, 0f, 3f, 0f, 4f)]
    [InlineData(MeshKind.Quad, 0f, 3f, -1f, 1f)]
    // A quarter turn about z stands the box's four-unit width up.
    [InlineData(MeshKind.Cube, 90f, 2f, -2f, 2f)]
    public void Mesh_bounds_follow_the_shape_scale_and_turn(MeshKind mesh, float turnZ, float maxX, float minY, float maxY)
    {
        var o = new SceneObject("m");
        o.Transform.Position = new Vector3(1, 0, 0);
        o.Transform.LocalScale = new Vector3(4, 2, 2);
        o.Transform.EulerAngles = new Vector3(0, 0, turnZ);
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;

        var b = r.WorldBounds;
        Assert.Equal(maxX, b.Max.X, 3);
        // The centre is at x = 1, so the lower edge mirrors the upper one: 2 - 3 = -1. The scale
        // of 4 gives a half width of 2; after the quarter turn the scaled height of 2 lies along
        // x, giving 1 + 1 = 2. The character's box starts at its origin and goes up, so its Y runs
        // from 0 to 4.
        Assert.Equal(2f - maxX, b.Min.X, 3);
        Assert.Equal(minY, b.Min.Y, 3);
        Assert.Equal(maxY, b.Max.Y, 3);
    }
}
