/*
 * Builds the same scene twice, in the engine's static world and in a Jitter2 world, then times one
 * step of each. Setup fills arrays that pair every mover with its velocity and its Jitter2 body,
 * and the step methods work from them. Our movers are placed by code before the step, while
 * Jitter2 carries its bodies along by their velocity; both wrap at the level's far edges, so the
 * load stays steady.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using JitterWorld = Jitter2.World;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// One physics step of a fight over a level of 1,200 static cubes (40 x 30 at 1.02 spacing):
/// 30 fighters' radars of radius 9.6 (the top range upgrade) walking, 30 standing fighters'
/// capsules and 60 bullets in flight, in our physics world with and without the game's trigger
/// layer table, and in Jitter2 built as static and kinematic bodies of the same shapes.
///   dotnet run -c Release --project bench/Slidefire.Bench -- --filter '*FightPhysicsBenchmarks*'
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FightPhysicsBenchmarks
{
    private const int Columns = 40, Rows = 30;
    private const float Spacing = 1.02f;
    private const int Radars = 30, Fighters = 30, Bullets = 60;
    private const float RadarRadius = 9.6f;
    private const float Dt = 0.02f;

    private static readonly float LevelWidth = Columns * Spacing;
    private static readonly float LevelDepth = Rows * Spacing;

    /// <summary>
    /// Indices 0 to 29 are radars and 30 to 89 bullets, and one index stands for the same mover in
    /// all three arrays.
    /// </summary>
    private readonly Transform[] movers = new Transform[Radars + Bullets];
    private readonly Vector3[] velocities = new Vector3[Radars + Bullets];
    private readonly RigidBody[] jitterMovers = new RigidBody[Radars + Bullets];
    private JitterWorld jitter = null!;

    /// <summary>With the game's table (radars and bullets meet only fighters), or every layer meeting every layer.</summary>
    [Params(true, false)]
    public bool LayerTable;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        // The table is static state, so it is reset first; with LayerTable false, that reset state
        // is what gets measured.
        PhysicsWorld.ResetTriggerLayers();
        if (LayerTable) CombatTemplates.ConfigureTriggerLayers();
        jitter = new JitterWorld();
        jitter.Gravity = JVector.Zero;

        for (int i = 0; i < Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                var p = new Vector3(i * Spacing, 0f, j * Spacing);
                var cube = new SceneObject("Way") { Layer = Layers.Way };
                cube.Transform.Position = p;
                cube.Add<BoxCollider>();
                var body = jitter.CreateRigidBody();
                body.AddShape(new BoxShape(1f));
                body.Position = J(p);
                body.MotionType = MotionType.Static;
            }
        }

        // The fixed seed gives both LayerTable cases the same positions; adding or reordering a
        // draw moves everything placed after it.
        var rng = new Random(13);
        for (int k = 0; k < Fighters; k++)
        {
            var p = new Vector3((float)rng.NextDouble() * LevelWidth, 1.55f, (float)rng.NextDouble() * LevelDepth);
            var fighter = new SceneObject("Fighter") { Layer = Layers.Enemy };
            fighter.Transform.Position = p;
            fighter.Add(new CapsuleCollider { IsTrigger = true, Radius = 0.4f, Height = 2f });
            var body = jitter.CreateRigidBody();
            // Jitter2 takes the length without the round ends: 2 - 2 x 0.4 = 1.2.
            body.AddShape(new CapsuleShape(0.4f, 1.2f));
            body.Position = J(p);
            body.MotionType = MotionType.Static;
        }

        for (int k = 0; k < Radars + Bullets; k++)
        {
            bool bullet = k >= Radars;
            var start = new Vector3((float)rng.NextDouble() * LevelWidth, bullet ? 1.5f : 1f, (float)rng.NextDouble() * LevelDepth);
            float radius = bullet ? 0.15f : RadarRadius;
            // Bullets cross the level fast along x; radars walk with their fighters along z.
            velocities[k] = bullet ? new Vector3(12f, 0f, 0f) : new Vector3(0f, 0f, 6f);
            var obj = new SceneObject(bullet ? "Bullet" : "Radar") { Layer = bullet ? Layers.Bullet : Layers.Radar };
            obj.Transform.Position = start;
            obj.Add<PhysicsBody>();
            obj.Add(new SphereCollider { IsTrigger = true, Radius = radius });
            movers[k] = obj.Transform;

            var body = jitter.CreateRigidBody();
            body.AddShape(new SphereShape(radius));
            body.Position = J(start);
            body.MotionType = MotionType.Kinematic;
            // Set once: a kinematic body keeps its velocity, so JitterStep writes a position only
            // to wrap it.
            body.Velocity = J(velocities[k]);
            jitterMovers[k] = body;
        }

        // 500 steps of 0.02 s make 10 s, in which a bullet covers 120 units, nearly three level
        // widths, so contacts have come and gone before timing starts.
        for (int i = 0; i < 500; i++)
        {
            OursStep();
            JitterStep();
        }
        Console.WriteLine($"// layer table {LayerTable}: {PhysicsWorld.ContactCount} trigger pairs touching");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        jitter.Dispose();
        EngineRuntime.Reset();
        PhysicsWorld.ResetTriggerLayers();
    }

    [Benchmark(Description = "ours: fight step"), BenchmarkCategory("FightStep")]
    public int OursStep()
    {
        for (int k = 0; k < movers.Length; k++) movers[k].Position = Wrap(movers[k].Position + velocities[k] * Dt);
        PhysicsWorld.Step();
        return PhysicsWorld.ContactCount;
    }

    [Benchmark(Baseline = true, Description = "Jitter2: fight step"), BenchmarkCategory("FightStep")]
    public int JitterStep()
    {
        for (int k = 0; k < jitterMovers.Length; k++)
        {
            var body = jitterMovers[k];
            var p = V(body.Position);
            var w = Wrap(p);
            // Positions are rewritten only on a wrap; on other steps the body is left to Jitter2's
            // own integration.
            if (w != p) body.Position = J(w);
        }
        // False keeps Jitter2 on the calling thread instead of its worker threads.
        jitter.Step(Dt, false);
        return jitter.RigidBodies.Count;
    }

    /// <summary>
    /// One subtraction is enough, as a step adds at most 0.24 to x or 0.12 to z: an x of 40.9
    /// becomes about 0.1. Only the far edges are checked because no velocity is negative.
    /// </summary>
    private static Vector3 Wrap(Vector3 p)
    {
        if (p.X > LevelWidth) p.X -= LevelWidth;
        if (p.Z > LevelDepth) p.Z -= LevelDepth;
        return p;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
}
