using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using JitterWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// One physics step and one 30-unit ray cast over a level of 1,200 static cubes (40 x 30 at
/// 1.02 spacing) with 40 moving trigger spheres and 60 bullets in flight, in our physics world
/// and, for scale, in Jitter2 built as static and kinematic bodies of the same shapes.
/// Ratio: ours divided by Jitter2 within each category.
///   dotnet run -c Release --project bench/Slidefire.Bench -- --filter '*PhysicsBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsBenchmarks
{
    private const int Columns = 40, Rows = 30;
    private const float Spacing = 1.02f;
    private const int Triggers = 40, Bullets = 60;
    private const float Dt = 0.02f;
    private const float RayLength = 30f;

    private static readonly float LevelWidth = Columns * Spacing;
    private static readonly float LevelDepth = Rows * Spacing;

    // A row ray: along the cubes of row 12 from just outside the level (nearest hit 0.5 away).
    private static readonly Vector3 RowOrigin = new(-1f, 0f, 12 * Spacing);
    private static readonly Vector3 RowDir = Vector3.UnitX;
    // A descending ray: from above, reaching the cube tops only near its end (nearest hit far away).
    private static readonly Vector3 DropOrigin = new(0.3f, 4.9f, 7 * Spacing + 0.2f);
    private static readonly Vector3 DropDir = Vector3.Normalize(new Vector3(1f, -0.15f, 0f));

    private readonly Transform[] movers = new Transform[Triggers + Bullets];
    private readonly Vector3[] velocities = new Vector3[Triggers + Bullets];
    private readonly List<RayHit> hits = new();

    private JitterWorld jitter = null!;
    private readonly RigidBody[] jitterMovers = new RigidBody[Triggers + Bullets];

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        jitter = new JitterWorld();
        jitter.Gravity = JVector.Zero;

        var level = new SceneObject("Level");
        var ways = new SceneObject("Ways", level.Transform);
        for (int i = 0; i < Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                var p = new Vector3(i * Spacing, 0f, j * Spacing);
                var cube = new SceneObject("Way", ways.Transform) { Layer = Layers.Way };
                cube.Transform.Position = p;
                cube.Add<BoxCollider>();

                var body = jitter.CreateRigidBody();
                body.AddShape(new BoxShape(1f));
                body.Position = J(p);
                body.MotionType = MotionType.Static;
            }
        }

        var rng = new Random(7);
        for (int k = 0; k < Triggers + Bullets; k++)
        {
            bool bullet = k >= Triggers;
            var start = new Vector3((float)rng.NextDouble() * LevelWidth, bullet ? 1.2f : 1f, (float)rng.NextDouble() * LevelDepth);
            float radius = bullet ? 0.15f : 0.75f;
            // Bullets cross the level fast along x; triggers (pickups, radars of walking fighters) drift along z.
            velocities[k] = bullet ? new Vector3(10f, 0f, 0f) : new Vector3(0f, 0f, 3f);

            var obj = new SceneObject(bullet ? "Bullet" : "Trigger") { Layer = bullet ? Layers.Bullet : Layers.Collectable };
            obj.Transform.Position = start;
            obj.Add<PhysicsBody>();
            var sphere = obj.Add<SphereCollider>();
            sphere.Radius = radius;
            sphere.IsTrigger = true;
            movers[k] = obj.Transform;

            var body = jitter.CreateRigidBody();
            body.AddShape(new SphereShape(radius));
            body.Position = J(start);
            body.MotionType = MotionType.Kinematic;
            body.Velocity = J(velocities[k]);
            jitterMovers[k] = body;
        }

        // Warm both worlds up so buffers and contact tables have their steady size.
        for (int i = 0; i < 500; i++)
        {
            OursStep();
            JitterStep();
        }
        OursRowRayAll();
        // Both worlds must see the same scene, or the comparison means nothing.
        Agree("row ray", OursRowRay(), JitterRowRay());
        Agree("descending ray", OursDescendingRay(), JitterDescendingRay());
    }

    private static void Agree(string what, float ours, float theirs)
    {
        Console.WriteLine($"// {what}: ours {ours:0.0000}, Jitter2 {theirs:0.0000}");
        if (MathF.Abs(ours - theirs) > 1e-2f) throw new InvalidOperationException($"The worlds disagree on the {what}: {ours} vs {theirs}.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        jitter.Dispose();
        EngineRuntime.Reset();
    }

    // ---- step ------------------------------------------------------------------------------

    [Benchmark(Description = "ours: step"), BenchmarkCategory("Step")]
    public int OursStep()
    {
        for (int k = 0; k < movers.Length; k++)
        {
            // Moved by code, as tweens move kinematic bodies; wrapped to stay over the level.
            movers[k].Position = Wrap(movers[k].Position + velocities[k] * Dt);
        }
        PhysicsWorld.Step();
        return PhysicsWorld.ContactCount;
    }

    [Benchmark(Baseline = true, Description = "Jitter2: step"), BenchmarkCategory("Step")]
    public int JitterStep()
    {
        for (int k = 0; k < jitterMovers.Length; k++)
        {
            var body = jitterMovers[k];
            var p = V(body.Position);
            var w = Wrap(p);
            if (w != p) body.Position = J(w);
        }
        jitter.Step(Dt, false);
        return jitter.RigidBodies.Count;
    }

    // ---- rays ------------------------------------------------------------------------------

    [Benchmark(Description = "ours: row ray, nearest"), BenchmarkCategory("RowRay")]
    public float OursRowRay() =>
        PhysicsWorld.RayCast(RowOrigin, RowDir, out var hit, RayLength, Layers.Everything) ? hit.Distance : -1f;

    [Benchmark(Baseline = true, Description = "Jitter2: row ray, nearest"), BenchmarkCategory("RowRay")]
    public float JitterRowRay() => JitterRay(RowOrigin, RowDir);

    [Benchmark(Description = "ours: row ray, all hits"), BenchmarkCategory("RowRay")]
    public int OursRowRayAll() => PhysicsWorld.RayCastAll(RowOrigin, RowDir, RayLength, Layers.Everything, hits);

    [Benchmark(Description = "ours: descending ray, nearest"), BenchmarkCategory("DescendingRay")]
    public float OursDescendingRay() =>
        PhysicsWorld.RayCast(DropOrigin, DropDir, out var hit, RayLength, Layers.Everything) ? hit.Distance : -1f;

    [Benchmark(Baseline = true, Description = "Jitter2: descending ray, nearest"), BenchmarkCategory("DescendingRay")]
    public float JitterDescendingRay() => JitterRay(DropOrigin, DropDir);

    private float JitterRay(Vector3 origin, Vector3 dir) =>
        jitter.DynamicTree.RayCast(J(origin), J(dir), RayLength, null, null, out _, out _, out float lambda) ? lambda : -1f;

    private static Vector3 Wrap(Vector3 p)
    {
        if (p.X > LevelWidth) p.X -= LevelWidth;
        if (p.Z > LevelDepth) p.Z -= LevelDepth;
        return p;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
}
