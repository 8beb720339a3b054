/*
 * Exercises the vector, transform, proximity, collider, curve, UI rectangle, material, scene
 * object and camera helpers on small inputs whose results can be worked out by hand. The facts
 * stand alone, while the theories take their rows from the static TheoryData properties beside
 * them, which list an input together with its expected output. Results that carry rounding go
 * through Near or a digit count, and the others are compared exactly. Scene objects and the log
 * sink are shared engine state, so the constructor resets the engine and the test that sets the
 * sink clears it again.
 */
using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

namespace Game.Tests.Util;

public class GeometryExtTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each fact and each theory row, so the reset
    /// runs before every one of them and no case depends on another's scene objects.
    /// </summary>
    public GeometryExtTests() => EngineRuntime.Reset();

    /// <summary>
    /// The tolerance bounds the distance between the two points, not each component by itself. A
    /// NaN in the actual value fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ConeDirectionsFanSymmetricallyAboutTheAxis()
    {
        // The angle is the step between neighbours, not the width of the whole fan: three
        // directions at 10 degrees lie at -10, 0 and 10. The input has length 2 so that the length
        // check below proves the results are normalised.
        var fan = VectorExt.GetConeDirections(new Vector3(0f, 0f, 2f), 3, 10f, RotateConeAxis.Y);
        Assert.Equal(3, fan.Length);
        // Atan2(X, Z) is zero on +Z and grows towards +X, which is the sense of a positive turn
        // about Y.
        float[] yaw = fan.Select(d => MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg).ToArray();
        Assert.Equal(-10f, yaw[0], 3);
        Assert.Equal(0f, yaw[1], 3);
        Assert.Equal(10f, yaw[2], 3);
        Assert.All(fan, d => Assert.Equal(1f, d.Length(), 4));

        // A single direction stays on the axis whatever the angle is.
        Near(Vector3.UnitZ, Assert.Single(VectorExt.GetConeDirections(Vector3.UnitZ, 1, 45f, RotateConeAxis.X)));
        // With an even count nothing lies on the axis itself: two directions 30 degrees apart sit
        // half a step to each side, at -15 and 15.
        var even = VectorExt.GetConeDirections(Vector3.UnitX, 2, 30f, RotateConeAxis.Z);
        Assert.Equal(-15f, MathF.Atan2(even[0].Y, even[0].X) * Rotations.Rad2Deg, 3);
        Assert.Equal(15f, MathF.Atan2(even[1].Y, even[1].X) * Rotations.Rad2Deg, 3);
        // A count of zero gives an empty array rather than an exception.
        Assert.Empty(VectorExt.GetConeDirections(Vector3.UnitX, 0, 30f, RotateConeAxis.Z));
    }

    /// <summary>
    /// Each row holds the axis, a start vector and where a turn of +90 degrees takes it. A
    /// left-handed rotation would flip the sign of the expected vector in all six rows.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> QuarterTurns => new()
    {
        { "X", Vector3.UnitY, Vector3.UnitZ },
        { "X", Vector3.UnitZ, -Vector3.UnitY },
        { "Y", Vector3.UnitZ, Vector3.UnitX },
        { "Y", Vector3.UnitX, -Vector3.UnitZ },
        { "Z", Vector3.UnitX, Vector3.UnitY },
        { "Z", Vector3.UnitY, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(QuarterTurns))]
    public void RotationsAboutOneAxisAreRightHanded(string axis, Vector3 from, Vector3 to)
    {
        float quarter = MathF.PI / 2f;
        // Angles are in radians here. Rows must spell X and Y exactly, since any other label goes
        // to RotateZ.
        var turned = axis switch { "X" => from.RotateX(quarter), "Y" => from.RotateY(quarter), _ => from.RotateZ(quarter) };
        Near(to, turned);
    }

    [Fact]
    public void VectorHelpers()
    {
        // A zero vector has no direction, and the helper answers 0 instead of NaN. A length of
        // 1e-8 is treated the same way, although its true angle to UnitY is 90 degrees.
        Assert.Equal(0f, Vector2.Zero.Angle(Vector2.UnitX));
        Assert.Equal(0f, new Vector2(1e-8f, 0f).Angle(Vector2.UnitY));
        Assert.Equal(90f, Vector2.UnitX.Angle(new Vector2(0f, 3f)), 3);
        Assert.Equal(new Vector3(2f, 2f, -2f), new Vector3(2.5f, 1.5f, -2.5f).Round());      // halves to even
        // The factor is clamped to 1; without that, 4 would overshoot to (4, 4, 4).
        Assert.Equal(new Vector3(1f, 1f, 1f), Vector3.Zero.LerpTo(Vector3.One, 4f));
        Near(new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f).SlerpTo(new Vector3(0f, 0f, 2f), 1f));
        // Halfway round the arc the length stays 2, since the squares of the two components add up
        // to 4. A straight blend would give (1, 0, 1), which is shorter.
        Near(new Vector3(MathF.Sqrt(2f), 0f, MathF.Sqrt(2f)), new Vector3(2f, 0f, 0f).SlerpTo(new Vector3(0f, 0f, 2f), 0.5f));
        // The shorter way from 350 to 10 passes 360, not 180.
        Assert.Equal(360f, new Vector3(350f, 0f, 0f).AngleLerpNoRef(new Vector3(10f, 0f, 0f), 0.5f).X, 3);
        // The comparison is coarse: an offset of 0.005 on all three axes still counts as equal,
        // and 0.01 does not.
        Assert.True(VectorExt.SafeEqual(Vector3.One, Vector3.One + new Vector3(0.005f)));
        Assert.False(VectorExt.SafeEqual(Vector3.One, Vector3.One + new Vector3(0.01f)));
        // These names spell the result component by component: ToZ0 gives (z, 0), To1X1 gives (1,
        // x, 1) and ToYX0 gives (y, x, 0).
        Assert.Equal(new Vector2(1f, 2f), new Vector3(1f, 2f, 3f).ToXY());
        Assert.Equal(new Vector2(3f, 0f), new Vector3(1f, 2f, 3f).ToZ0());
        Assert.Equal(new Vector3(1f, 5f, 1f), new Vector2(5f, 6f).To1X1());
        Assert.Equal(new Vector3(6f, 5f, 0f), new Vector2(5f, 6f).ToYX0());
        var p = new Vector2(1f, 2f);
        // AddY changes the variable it is called on. Vector2 is a value type, so the next check
        // would see the old value if only a copy were changed.
        p.AddY(3f);
        Assert.Equal(new Vector2(1f, 5f), p);
        // Degrees count from +X towards +Y, and DegToVector is the way back. The sine of 180
        // degrees is not exactly zero in floating point, hence Near.
        Assert.Equal(90f, MathExt.VectorToDeg(Vector2.UnitY), 3);
        Near(new Vector3(MathExt.DegToVector(180f), 0f), new Vector3(-1f, 0f, 0f));
    }

    [Fact]
    public void NodeSettersKeepTheOtherComponents()
    {
        var node = new SceneObject("n").Transform;
        // The three angles differ, so a setter that mixed up or dropped a component would show.
        node.EulerAngles = new Vector3(10f, 20f, 40f);
        node.SetAngleX(30f);
        Near(new Vector3(30f, 20f, 40f), node.EulerAngles, 1e-3f);
        node.LocalScale = new Vector3(1f, 1f, 5f);
        // The 2D setters write X and Y only; Z keeps its 5 through both calls.
        node.SetLocalScale2D(2f, 3f);
        Assert.Equal(new Vector3(2f, 3f, 5f), node.LocalScale);
        node.SetScaleOneValue(4f);
        Assert.Equal(new Vector3(4f, 4f, 5f), node.LocalScale);
        node.Position = new Vector3(1f, 2f, 3f);
        node.SetPosY(9f);
        Assert.Equal(new Vector3(1f, 9f, 3f), node.Position);
        node.Owner.SetLocalPositionZ(-1f);
        // Adds to the current value instead of replacing it: the 4 set above becomes 5.
        node.Owner.AddLocalScaleX(1f);
        Assert.Equal(new Vector3(1f, 9f, -1f), node.Owner.GetPosition());
        Assert.Equal(5f, node.Owner.GetLocalScaleX());
        node.Owner.ResetLocalScale();
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    [Fact]
    public void FacePositionsMoveByHalfTheLocalScale()
    {
        var node = new SceneObject("box").Transform;
        // A face lies half the scale away from the position along its axis: up is 2 + 4/2 = 4,
        // forward is 3 + 6/2 = 6 and left is 1 - 2/2 = 0.
        node.Position = new Vector3(1f, 2f, 3f);
        node.LocalScale = new Vector3(2f, 4f, 6f);
        Assert.Equal(new Vector3(1f, 4f, 3f), node.GetFacePosition(FaceType.Up));
        Assert.Equal(new Vector3(1f, 2f, 6f), node.GetFacePosition(FaceType.Forward));
        Assert.Equal(new Vector3(0f, 2f, 3f), node.GetFacePosition(FaceType.Left));
        // The value 9 yields the zero vector, not the node's own position, so a caller can't tell
        // it from a face that really lies at the origin.
        Assert.Equal(Vector3.Zero, node.GetFacePosition((FaceType)9));
    }

    [Fact]
    public void ProximitySearchesInSpaceAndOnTheGround()
    {
        var origin = new SceneObject("origin").Transform;
        SceneObject At(string name, Vector3 p)
        {
            var o = new SceneObject(name);
            o.Transform.Position = p;
            return o;
        }
        var objects = new[]
        {
            At("in", new Vector3(1.9f, 0f, 0f)),
            At("out", new Vector3(0f, 0f, 2.1f)),
            At("above", new Vector3(1.5f, 10f, 0f)),
        };
        // With height counted, "above" is about 10.1 away and drops out, and 2.1 just misses the
        // radius of 2.
        Assert.Equal(new[] { "in" }, objects.FindNearestWithinRadius(origin, 2f, controlYPosition: true).Select(o => o.Name));
        // On the ground "above" is only 1.5 away, nearer than "in" at 1.9, yet it comes second.
        // The result keeps input order and is not sorted by distance.
        Assert.Equal(new[] { "in", "above" }, objects.FindNearestWithinRadius(origin, 2f, controlYPosition: false).Select(o => o.Name));
        // The vector holds full side lengths, so the box reaches 2, 10 and 2 from the origin.
        // "above" at height 10 lies on the boundary and counts as inside, while "out" at 2.1 does
        // not.
        Assert.Equal(new[] { "in", "above" }, objects.ToList().FindNearestWithinRectangle(origin, new Vector3(4f, 20f, 4f)).Select(o => o.Name));
        var points = new[] { new Vector3(0.5f, 0f, 0f), new Vector3(5f, 0f, 0f) };
        Assert.Single(points.FindNearestWithinRadius(origin, 1f));
    }

    [Fact]
    public void ColliderOrderKeepsTiesInInputOrder()
    {
        Collider Box(string name, Vector3 p, string tag = "Untagged")
        {
            var o = new SceneObject(name) { Tag = tag };
            o.Transform.Position = p;
            return o.Add<BoxCollider>();
        }
        // Distances from the origin are 5, 1 and 1. The far one comes first so that simply
        // returning the first element would fail.
        var colliders = new[] { Box("far", new Vector3(5f, 0f, 0f)), Box("tieA", new Vector3(1f, 0f, 0f), "Enemy"), Box("tieB", new Vector3(-1f, 0f, 0f), "Enemy") };
        Assert.Equal("tieA", ColliderExt.GetClosestCollider(colliders, Vector3.Zero)!.Name);
        // The index starts at zero, so 1 means the second closest. An index past the end, such as
        // 7 among three, falls back to the closest and not to the last.
        Assert.Equal("tieB", ColliderExt.GetNClosestCollider(colliders, Vector3.Zero, 1)!.Name);
        Assert.Equal("tieA", ColliderExt.GetNClosestCollider(colliders, Vector3.Zero, 7)!.Name);
        Assert.Equal("far", ColliderExt.GetFurthestCollider(colliders, Vector3.Zero)!.Name);
        Assert.Equal(2, ColliderExt.FilterCollider(colliders, "Enemy").Count);
        // An empty input gives null, so callers have to check the result.
        Assert.Null(ColliderExt.GetClosestCollider(Array.Empty<Collider>(), Vector3.Zero));
    }

    [Fact]
    public void BSplineRecordAndEnds()
    {
        var points = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };
        var spline = BezierCurveExt.CreateBSpline(points);
        // Four control points become eight stored positions and six times, which bound five equal
        // spans of 0.2.
        Assert.Equal(8, spline.count);
        Assert.Equal(8, spline.positions.Length);
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f }, spline.times.Select(t => MathF.Round(t, 4)));
        Near(points[0], BezierCurveExt.GetBSplinePoint(spline, 0f));
        Near(points[^1], BezierCurveExt.GetBSplinePoint(spline, 1f));
        // A parameter beyond 1 is held at the end of the curve.
        Near(points[^1], BezierCurveExt.GetBSplinePoint(spline, 7f));
        // Evenly spaced points on a line: the middle of the curve is the middle of the line.
        Near(new Vector3(1.5f, 0f, 0f), BezierCurveExt.GetBSplinePoint(spline, 0.5f), 1e-3f);
        // The curve never leaves the line, and moves forward as t grows.
        float last = -1f;
        // Repeated addition of 0.05 gathers rounding error, so this loop may not land on exactly
        // 1; the end is checked separately above. The slack of 1e-5 below keeps such noise from
        // counting as a step backwards.
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            var p = BezierCurveExt.GetBSplinePoint(spline, t);
            Assert.Equal(0f, p.Y, 5);
            Assert.True(p.X >= last - 1e-5f);
            last = p.X;
        }
        // Too few points do not throw: an empty list gives a record with count 0, and a single
        // point evaluates to zero rather than to that point.
        Assert.Equal(0, BezierCurveExt.CreateBSpline(new List<Vector3>()).count);
        Assert.Equal(Vector3.Zero, BezierCurveExt.GetBSplinePoint(BezierCurveExt.CreateBSpline(new List<Vector3> { Vector3.One }), 0.5f));
        // With an unchanged number of points the record is rewritten in place and returned, so
        // everyone holding it sees the new curve. A different number of points gives a new record,
        // and callers must keep the returned one.
        var same = BezierCurveExt.UpdateBSpline(spline, points.Select(p => p + Vector3.UnitY).ToList());
        Assert.Same(spline, same);
        Assert.Equal(1f, spline.positions[0].Y);
        Assert.NotSame(spline, BezierCurveExt.UpdateBSpline(spline, points.Take(3).ToList()));
    }

    [Fact]
    public void BezierCurvesAndTooFewPoints()
    {
        Transform Node(float x, float y)
        {
            var t = new SceneObject("p").Transform;
            t.Position = new Vector3(x, y, 0f);
            return t;
        }
        var p = new[] { Node(0, 0), Node(0, 1), Node(1, 1), Node(1, 0) };
        // At 0.5 the cubic weights are 1/8, 3/8, 3/8 and 1/8, so x is 3/8 + 1/8 = 0.5 and y is 3/8
        // + 3/8 = 0.75.
        Near(new Vector3(0.5f, 0.75f, 0f), BezierCurveExt.GetCubicBezierPoint(0.5f, p));
        // This is the derivative, not a unit vector: 3 * (0.25 * (0, 1) + 0.5 * (1, 0) + 0.25 *
        // (0, -1)) = (1.5, 0).
        Near(new Vector3(1.5f, 0f, 0f), BezierCurveExt.GetCubicDirection(0.5f, p));
        Near(new Vector3(0.5f, 0.5f, 0f), BezierCurveExt.GetLinearBezierPoint(0.5f, p[0], p[2]));
        var lines = new List<string>();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
        try
        {
            // The mover starts away from the origin, so the check below can tell "left alone" from
            // "reset to zero". Each call is one point short: it logs a single line and gives up.
            var mover = Node(7, 7);
            Assert.Equal(Vector3.Zero, BezierCurveExt.GetCubicBezierPoint(0.5f, p[0], p[1], p[2]));
            BezierCurveExt.SetQuadraticBezier(mover, 0.5f, false, p[0], p[1]);
            BezierCurveExt.SetLinearBezier(mover, 0.5f, p[0]);
            Assert.Equal(new Vector3(7, 7, 0), mover.Position);
            Assert.Equal(new[]
            {
                "<color=red>Points array cannot be less than 4</color>",
                "<color=red>Quadratic points array cannot be less than 3</color>",
                "<color=red>Linear points array cannot be less than 2</color>",
            }, lines);
        }
        finally
        {
            // The sink is static and would otherwise keep feeding this test's list after the test
            // has ended.
            Log.DevelopmentSink = null;
        }
    }

    /// <summary>
    /// Columns are the preset, the expected minimum and the expected maximum. Equal values pin the
    /// rectangle to a point, and differing ones stretch it along that axis; y is 0 at the bottom
    /// and 1 at the top.
    /// </summary>
    public static TheoryData<RectExt.AnchorPresets, Vector2, Vector2> AnchorCases => new()
    {
        { RectExt.AnchorPresets.TopLeft, new(0f, 1f), new(0f, 1f) },
        { RectExt.AnchorPresets.BottonCenter, new(0.5f, 0f), new(0.5f, 0f) },
        { RectExt.AnchorPresets.MiddleRight, new(1f, 0.5f), new(1f, 0.5f) },
        { RectExt.AnchorPresets.VertStretchCenter, new(0.5f, 0f), new(0.5f, 1f) },
        { RectExt.AnchorPresets.HorStretchMiddle, new(0f, 0.5f), new(1f, 0.5f) },
        { RectExt.AnchorPresets.StretchAll, new(0f, 0f), new(1f, 1f) },
        { RectExt.AnchorPresets.BottomStretch, new(0.2f, 0.3f), new(0.7f, 0.8f) },    // left as it was
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorPresetsSetBothAnchors(RectExt.AnchorPresets preset, Vector2 min, Vector2 max)
    {
        var rect = new SceneObject("r").Add<UiRect>();
        // These start values must match the BottomStretch row, which passes only if SetAnchor
        // changes nothing. No other row expects them, so there both anchors must really be
        // written.
        rect.AnchorMin = new Vector2(0.2f, 0.3f);
        rect.AnchorMax = new Vector2(0.7f, 0.8f);
        rect.SetAnchor(preset);
        Assert.Equal(min, rect.AnchorMin);
        Assert.Equal(max, rect.AnchorMax);
    }

    [Fact]
    public void PivotChangesKeepTheRectangleInPlace()
    {
        var parent = new SceneObject("parent").Add<UiRect>();
        parent.SizeDelta = new Vector2(400f, 200f);
        var child = new SceneObject("child", parent.Transform).Add<UiRect>();
        child.SizeDelta = new Vector2(100f, 50f);
        // The edges are recorded first because the calls below may change position and size
        // numbers, but must not move what is seen.
        float left = child.LeftEdgeX(true), lower = child.LowerEdgeY(true);
        child.SetPivot(new Vector2(0f, 0f));
        Assert.Equal(left, child.LeftEdgeX(true), 3);
        Assert.Equal(lower, child.LowerEdgeY(true), 3);
        // The anchors now span the whole 400 by 200 parent, yet the child has to stay 100 wide
        // with its left edge in place, so SetAnchors must compensate for the new reference.
        child.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 1f));
        Assert.Equal(left, child.LeftEdgeX(true), 3);
        Assert.Equal(100f, child.Width(), 3);
        Assert.Equal(new Vector2(0.5f, 1f), TextAlign.Top.ToViewportCoords());
        // The parent rectangle has no parent of its own, and that is an error rather than a zero
        // result.
        Assert.Throws<InvalidOperationException>(() => parent.PositionRelativeToParent(Vector2.One));
    }

    /// <summary>
    /// The string column names the only one of the four keywords that may be on afterwards.
    /// </summary>
    public static TheoryData<BlendMode, int, int, int, string, int> BlendCases => new()
    {
        { BlendMode.Opaque, 1, 0, 1, "_EMISSION", -1 },
        { BlendMode.Cutout, 1, 0, 1, "_ALPHATEST_ON", 2450 },
        { BlendMode.Fade, 5, 10, 0, "_ALPHABLEND_ON", 3000 },
        { BlendMode.Transparent, 1, 10, 0, "_ALPHAPREMULTIPLY_ON", 3000 },
    };

    [Theory]
    [MemberData(nameof(BlendCases))]
    public void BlendModesFollowTheTable(BlendMode mode, int src, int dst, int zWrite, string keyword, int queue)
    {
        var material = new Material("m");
        // All four keywords start switched on, so a mode has to turn the other three off and can't
        // pass by enabling its own.
        foreach (var k in new[] { "_ALPHATEST_ON", "_EMISSION", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" }) material.EnableKeyword(k);
        MaterialExt.SetupMaterialWithBlendMode(material, mode);
        Assert.Equal(src, material.GetInt("_SrcBlend"));
        Assert.Equal(dst, material.GetInt("_DstBlend"));
        Assert.Equal(zWrite, material.GetInt("_ZWrite"));
        Assert.Equal(queue, material.RenderQueue);
        foreach (var k in new[] { "_ALPHATEST_ON", "_EMISSION", "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" })
            Assert.Equal(k == keyword, material.IsKeywordEnabled(k));
        // Compared as numbers, so the two enum values must agree numerically.
        Assert.Equal((int)mode, (int)material.Blend);
    }

    [Fact]
    public void PropertyBlocksTouchOneRendererOnly()
    {
        var shared = new Material("shared") { Color = Color.White };
        var a = new SceneObject("a").Add(new MeshRenderer { SharedMaterial = shared });
        var b = new SceneObject("b").Add(new MeshRenderer { SharedMaterial = shared });
        // Both renderers begin with the same material. Afterwards a reads red and b still reads
        // white, so the change must not be written through to the shared one.
        MaterialExt.SetMaterialPropertyBlock(a, new MaterialPropertyInfo { mainColor = Color.Red, smoothness = 0.25f });
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);
        Assert.Equal(0.25f, a.SharedMaterial.Smoothness());
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.False(b.SharedMaterial.HasFloat(MaterialExt.METALLIC));
        Assert.Equal(Color.Red, MaterialExt.GetPropertyBlock(a, 0).Color());
        a.SharedMaterial.ActivateEmission(true);
        Assert.True(a.SharedMaterial.IsEmissionActive());
    }

    [Fact]
    public void SceneObjectHelpers()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var grandchild = new SceneObject("grandchild", child.Transform) { Tag = "Enemy" };
        // The box sits on the child and the sphere on the root. The search without self therefore
        // finds only the box, and the one from the bare grandchild finds both by going up through
        // its ancestors.
        child.Add<BoxCollider>();
        root.Add<SphereCollider>();
        Assert.Equal("root/child/grandchild", grandchild.GetRootPath());
        Assert.Same(grandchild, root.FindDeep("grandchild"));
        Assert.Same(root, root.FindDeep("root"));
        Assert.Single(root.GetComponentsInChildrenWithoutSelf<Collider>());
        Assert.Equal(2, ComponentExt.GetAllComponents<Collider>(grandchild).Count);
        // The object carries one tag, so Or needs one match and And can't hold for two different
        // names. Or with no names is false.
        Assert.True(grandchild.Transform.CompareTags(CompareType.Or, "Player", "Enemy"));
        Assert.False(grandchild.Transform.CompareTags(CompareType.And, "Player", "Enemy"));
        Assert.False(grandchild.Transform.CompareTags(CompareType.Or));
        root.Transform.LocalScale = new Vector3(2f);
        child.Transform.LocalScale = new Vector3(3f);
        // Scales multiply down the chain: 2 * 3 * 1 = 6. To reach a global scale of 1, SetToGlobal
        // must undo the factor of 6 from the parents.
        Assert.Equal(new Vector3(6f), grandchild.GetGlobalScale());
        GameObjectExt.SetToGlobal(grandchild.Transform, new Vector3(1f));
        Assert.Equal(1f, grandchild.Transform.LossyScale.X, 4);
        Assert.True(child.Transform.IsLastChild());
        // An object without a parent is not a last child.
        Assert.False(root.Transform.IsLastChild());

        var parent = new SceneObject("parent");
        for (int i = 0; i < 4; i++) new SceneObject("c" + i, parent.Transform);
        parent.Transform.SetActiveChildren(1, 3, true);
        parent.Transform.GetChild(0).Owner.SetActive(false);
        // The upper bound is exclusive: 1 and 2 end up on and 3 off. Child 0 was switched off by
        // hand in between and must not come back on.
        parent.Transform.SetActiveChildren(1, 3, true);
        // Children before "from" are left alone.
        Assert.Equal(new[] { false, true, true, false }, parent.Transform.Children.Select(c => c.Owner.ActiveSelf));
        parent.Transform.DestroyAllChild();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void CameraLayersAndMasks()
    {
        var camera = new SceneObject("cam").Add<Camera>();
        // Starting from an empty mask makes the final comparison with 0 prove that no other layer
        // was touched.
        camera.CullingMask = 0;
        camera.LayerCullingToggle("UI", true);
        Assert.True(camera.LayerCullingIncludes("UI"));
        // Switching on twice must leave the layer on; flipping the bit would turn it off here.
        camera.LayerCullingToggle("UI", true);
        Assert.True(camera.LayerCullingIncludes("UI"));
        camera.LayerCullingToggle("UI", false);
        Assert.Equal(0, camera.CullingMask);
        var mask = LayerMask.Everything;
        mask.SetLayer("UI");
        Assert.Equal(1 << Layers.UI, mask.Value);
        // Both mask calls overwrite the old value. The mask held UI alone before this, so clearing
        // one bit would leave 0, but the result is every layer except UI.
        mask.IgnoreLayer("UI");
        Assert.Equal(~(1 << Layers.UI), mask.Value);
    }
}
