using System.Diagnostics;
using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// How one physics step of a fight grows with the fight: the road of the fight bench (40 cubes
/// across, 30 rows at 1.02 spacing) made 1, 4 and 16 times as long, with 1, 4 and 16 times its
/// fighters, radars and bullets, so what stands near each body stays the same. A step that grows
/// much faster than the count pairs bodies that never meet.
///   dotnet run -c Release --project bench/Slidefire.Bench -- physics-growth [--sweep]
/// </summary>
internal static class FightPhysicsGrowth
{
    private const int Columns = 40, Rows = 30;
    private const float Spacing = 1.02f;
    private const int Radars = 30, Fighters = 30, Bullets = 60;
    private const float RadarRadius = 9.6f;
    private const float Dt = 0.02f;
    private const int WarmSteps = 200, MeasuredSteps = 400;

    /// <summary>With <paramref name="sweepOnly"/> the bodies meet each other by the sweep along x alone, for comparison.</summary>
    public static void Run(bool sweepOnly = false)
    {
        int usual = PhysicsWorld.BodyGridFrom;
        if (sweepOnly) PhysicsWorld.BodyGridFrom = int.MaxValue;
        Console.WriteLine(sweepOnly ? "bodies paired by the sweep along x only:" : "bodies paired through the grid when many:");
        try { Measure(); }
        finally { PhysicsWorld.BodyGridFrom = usual; }
    }

    private static void Measure()
    {
        // A first pass that is not reported: otherwise x1 (and part of x4) is timed on code the
        // JIT has not yet recompiled with its full optimisations.
        StepMilliseconds(4, out _);
        double? x4 = null;
        foreach (int scale in new[] { 1, 4, 16 })
        {
            double ms = StepMilliseconds(scale, out int contacts);
            Console.WriteLine($"x{scale}: {ms:0.000} ms a step, {contacts} trigger pairs touching");
            if (scale == 4) x4 = ms;
            if (scale == 16 && x4 is double four) Console.WriteLine($"x16 step / x4 step: {ms / four:0.00}");
        }
    }

    private static double StepMilliseconds(int scale, out int contacts)
    {
        EngineRuntime.Reset();
        PhysicsWorld.ResetTriggerLayers();
        CombatTemplates.ConfigureTriggerLayers();
        float width = Columns * Spacing, depth = Rows * scale * Spacing;
        for (int i = 0; i < Columns; i++)
        {
            for (int j = 0; j < Rows * scale; j++)
            {
                var cube = new SceneObject("Way") { Layer = Layers.Way };
                cube.Transform.Position = new Vector3(i * Spacing, 0f, j * Spacing);
                cube.Add<BoxCollider>();
            }
        }
        var rng = new Random(13);
        for (int k = 0; k < Fighters * scale; k++)
        {
            var fighter = new SceneObject("Fighter") { Layer = Layers.Enemy };
            fighter.Transform.Position = new Vector3((float)rng.NextDouble() * width, 1.55f, (float)rng.NextDouble() * depth);
            fighter.Add(new CapsuleCollider { IsTrigger = true, Radius = 0.4f, Height = 2f });
        }
        int movers = (Radars + Bullets) * scale;
        var transforms = new Transform[movers];
        var velocities = new Vector3[movers];
        for (int k = 0; k < movers; k++)
        {
            bool bullet = k % (Radars + Bullets) >= Radars;
            var obj = new SceneObject(bullet ? "Bullet" : "Radar") { Layer = bullet ? Layers.Bullet : Layers.Radar };
            obj.Transform.Position = new Vector3((float)rng.NextDouble() * width, bullet ? 1.5f : 1f, (float)rng.NextDouble() * depth);
            obj.Add<PhysicsBody>();
            obj.Add(new SphereCollider { IsTrigger = true, Radius = bullet ? 0.15f : RadarRadius });
            transforms[k] = obj.Transform;
            velocities[k] = bullet ? new Vector3(12f, 0f, 0f) : new Vector3(0f, 0f, 6f);
        }
        void Step()
        {
            for (int k = 0; k < movers; k++)
            {
                var p = transforms[k].Position + velocities[k] * Dt;
                if (p.X > width) p.X -= width;
                if (p.Z > depth) p.Z -= depth;
                transforms[k].Position = p;
            }
            PhysicsWorld.Step();
        }
        for (int s = 0; s < WarmSteps; s++) Step();
        // The best of three runs: a shared machine only ever makes a run slower.
        double best = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int s = 0; s < MeasuredSteps; s++) Step();
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds / MeasuredSteps);
        }
        contacts = PhysicsWorld.ContactCount;
        EngineRuntime.Reset();
        PhysicsWorld.ResetTriggerLayers();
        return best;
    }
}
