/*
 * Steps trigger spheres with bodies past logged cubes and compares the enter and exit entries with
 * what the geometry predicts. A test builds its scene, moves or changes something, steps the
 * driver and then reads the log, clearing it between comparisons so that old events do not count
 * again. Both partners of a contact record it, so one meeting writes "pickup+cube" and
 * "cube+pickup". Tests therefore either sort both entries or drop the cube's side.
 */
using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Body triggers that rest or glide among level cubes while the cubes around them change: the
/// step must follow every move and every change of the statics, however few columns they cross.
/// </summary>
public class MovingTriggerTests : PhysicsCase
{
    private readonly List<string> log = new();
    private readonly HeadlessDriver driver;

    public MovingTriggerTests()
    {
        // PhysicsCase's constructor has already run by now; the driver is created after this reset
        // so that it starts on the fresh engine.
        EngineRuntime.Reset();
        driver = new HeadlessDriver(GameTime.FixedDelta);
    }

    private SphereCollider Pickup(Vector3 at, float radius = 0.5f, bool trigger = true)
    {
        var s = Add<SphereCollider>("pickup", at, Layers.Collectable, trigger: trigger, body: true, log: log);
        // The radius is set once the collider is already in the world, so the engine has to take
        // up the new size from a live collider.
        s.Radius = radius;
        return s;
    }

    private BoxCollider LoggedCube(string name, Vector3 at) => Add<BoxCollider>(name, at, Layers.Way, log: log);

    public enum Change { Added, Disabled, Destroyed, MovedAway, MovedIn }

    [Theory]
    [InlineData(Change.Added, "cube+pickup,pickup+cube")]
    [InlineData(Change.Disabled, "cube-pickup,pickup-cube")]
    [InlineData(Change.Destroyed, "cube-pickup,pickup-cube")]
    [InlineData(Change.MovedAway, "cube-pickup,pickup-cube")]
    [InlineData(Change.MovedIn, "cube+pickup,pickup+cube")]
    public void CubeChangedBesideARestingTriggerCountsFromTheNextStep(Change change, string expected)
    {
        // The cube's half width and the sphere's radius are both 0.5, so they touch up to 1.0
        // apart: 0.9 overlaps, while 10 is well clear.
        var beside = new Vector3(0.9f, 0, 0);
        var far = new Vector3(10f, 0, 0);
        Pickup(Vector3.Zero);
        Add<BoxCollider>("wall", new Vector3(-3f, 0, 0)); // keeps the grid from being empty
        // Added has no cube yet; the null is not dereferenced later because that case builds its
        // own.
        var cube = change switch
        {
            Change.Added => null,
            Change.MovedIn => LoggedCube("cube", far),
            _ => LoggedCube("cube", beside),
        };
        // Contacts that exist from the start are logged during these steps and then cleared, which
        // leaves just the events caused by the change.
        driver.Step(3);
        log.Clear();

        switch (change)
        {
            case Change.Added: LoggedCube("cube", beside); break;
            case Change.Disabled: cube!.Enabled = false; break;
            case Change.Destroyed: SceneObject.Destroy(cube!.Owner); break;
            case Change.MovedAway: cube!.Transform.Position = far; break;
            case Change.MovedIn: cube!.Transform.Position = beside; break;
        }
        driver.Step(3);

        // Exactly one change each way: a cube gone must not be met again, one come must stay met.
        Assert.Equal(expected, string.Join(",", Sorted(log)));
    }

    [Fact]
    public void TriggerGlidingAlongARowMeetsEachCubeWhereItsSurfaceReachesIt()
    {
        var cubes = new[] { 0f, 2f, 4f };
        for (int i = 0; i < cubes.Length; i++) LoggedCube($"c{i}", new Vector3(cubes[i], 0, 0));
        var pickup = Pickup(new Vector3(-1.5f, 0, 0), radius: 0.25f);
        // Holds the state after the previous step, so an event is expected only when a cube's
        // state flips.
        var touching = new bool[cubes.Length];

        for (int k = 0; k <= 70; k++)
        {
            float x = -1.5f + k * 0.1f; // never exactly at an edge (0.5 + 0.25 from a centre)
            pickup.Transform.Position = new Vector3(x, 0, 0);
            driver.Step();
            var expected = new List<string>();
            for (int i = 0; i < cubes.Length; i++)
            {
                // For the cube at 0, k = 7 gives x = -0.8, still outside, and k = 8 gives -0.7,
                // inside, so "pickup+c0" is expected at k = 8. It leaves at k = 23, where x is
                // 0.8.
                bool now = MathF.Abs(x - cubes[i]) < 0.75f;
                if (now != touching[i]) expected.Add($"pickup{(now ? '+' : '-')}c{i}");
                touching[i] = now;
            }
            // Cube names start with 'c', so this drops their half of the pair and keeps the
            // pickup's entries.
            log.RemoveAll(e => e.StartsWith('c'));
            // No sorting is needed: each cube is touched over a stretch 1.5 long and the centres
            // are 2 apart, so one step never changes two cubes.
            Assert.Equal(string.Join(",", expected), string.Join(",", log));
            log.Clear();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WideTriggerSweptOverAFieldMeetsExactlyTheCubesItsSurfaceReaches(bool oneCubeTurned)
    {
        // 12 x 12 cubes: the sphere's neighbourhood holds far more than 64 of them, in runs that
        // do not end on a multiple of four; a turned cube sends the whole neighbourhood the general way.
        var cubes = new List<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            for (int j = 0; j < 12; j++) cubes.Add(LoggedCube($"c{i}_{j}", new Vector3(i * 1.03f, 0, j * 1.03f)));
        }
        // The list is filled row by row, 12 to a row, so this index is cube c5_6, near the middle
        // of the field.
        if (oneCubeTurned) cubes[5 * 12 + 6].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var pickup = Pickup(Vector3.Zero, radius: 2.9f);
        var touching = new HashSet<string>();
        int entered = 0;

        for (int k = 0; k <= 60; k++)
        {
            // The path slants from (-1.7, -0.9) to (12.1, 9.3) in x and z, over a field whose
            // centres span 0 to 11.33. The height bobs between 1.1 and 1.28, which varies how far
            // the sphere reaches across the cube tops.
            var at = new Vector3(-1.7f + k * 0.23f, 1.1f + 0.03f * (k % 7), -0.9f + k * 0.17f);
            pickup.Transform.Position = at;
            driver.Step();
            var expected = new List<string>();
            foreach (var cube in cubes)
            {
                // The prediction asks each cube alone for its closest point, so it does not depend
                // on how the step gathers neighbours.
                bool now = Vector3.DistanceSquared(cube.ClosestPoint(at), at) <= 2.9f * 2.9f;
                string name = cube.Owner.Name;
                if (now == touching.Contains(name)) continue;
                expected.Add($"pickup{(now ? '+' : '-')}{name}");
                if (now) { touching.Add(name); entered++; }
                else touching.Remove(name);
            }
            log.RemoveAll(e => e.StartsWith('c'));
            // Several cubes can come and go in one step, and their order is not part of the check.
            Assert.Equal(string.Join(",", Sorted(expected)), string.Join(",", Sorted(log)));
            log.Clear();
        }
        // Without this, a path that missed the field would pass, since both the expected list and
        // the log would stay empty.
        Assert.True(entered > 64, $"only {entered} cubes were met");
    }

    public enum Rise { Added, Raised, Grown }

    [Theory]
    [InlineData(Rise.Added)]
    [InlineData(Rise.Raised)]
    [InlineData(Rise.Grown)]
    public void BulletFlyingAboveTheFloorMeetsACubeThatReachesItsHeightLater(Rise rise)
    {
        // Far above every cube, the bullet's neighbourhood is empty wherever it flies, until a cube changes.
        var floor = new List<BoxCollider>();
        for (int i = 0; i < 12; i++) floor.Add(LoggedCube($"floor{i}", new Vector3(i, 0, 0)));
        var bullet = Pickup(new Vector3(-1f, 3f, 0), radius: 0.2f);
        // Twenty moves of 0.3 take the bullet from x = -1 to 5, still well short of the block at
        // 9. Its underside stays at 2.8, above the floor cubes' tops at 0.5.
        for (int k = 0; k < 20; k++)
        {
            bullet.Transform.Position += new Vector3(0.3f, 0, 0);
            driver.Step();
        }
        Assert.Empty(log);

        var target = new Vector3(9f, 3f, 0);
        switch (rise)
        {
            case Rise.Added: LoggedCube("block", target); break;
            case Rise.Raised: floor[9].Transform.Position = target; break;
            // The cube stays centred at y = 0, so a height of 7 reaches from -3.5 to 3.5 and
            // crosses the bullet's path at 3.
            case Rise.Grown: floor[9].Size = new Vector3(1f, 7f, 1f); break;
        }
        var met = new List<float>();
        // These moves run from x = 5.3 to 11, past the whole cube, so a second enter would show as
        // an extra entry in the list.
        for (int k = 0; k < 20; k++)
        {
            bullet.Transform.Position += new Vector3(0.3f, 0, 0);
            driver.Step();
            // Rounding hides the float error that builds up from adding 0.3 again and again.
            foreach (var e in log) if (e.StartsWith("pickup+")) met.Add(MathF.Round(bullet.Transform.Position.X, 1));
            log.Clear();
        }

        // It reaches the cube's near face (8.5) with its front at x + 0.2.
        Assert.Equal(new[] { 8.3f }, met);
    }

    [Fact]
    public void TriggerSinkingOntoACubeAndRisingAgainEntersAndLeavesAtItsTop()
    {
        LoggedCube("cube", Vector3.Zero);
        var pickup = Pickup(new Vector3(0, 3f, 0), radius: 0.25f);
        var events = new List<string>();

        for (int k = 0; k <= 60; k++)
        {
            // From y = 3 down to 0 and back up: in touch while the sphere's bottom is at or below the top (0.5).
            float y = Math.Abs(30 - k) * 0.1f;
            pickup.Transform.Position = new Vector3(0, y, 0);
            driver.Step();
            foreach (var e in log) if (e.StartsWith('p')) events.Add($"{e}@{MathF.Round(y, 1)}");
            log.Clear();
        }

        // Contact begins at 0.5 + 0.25 = 0.75. Sinking, 0.8 misses and 0.7 enters; rising, 0.7
        // still touches and 0.8 leaves.
        Assert.Equal(new[] { "pickup+cube@0.7", "pickup-cube@0.8" }, events);
    }

    [Fact]
    public void RestingBodyColliderTurnedIntoATriggerMeetsPlainCubes()
    {
        // The two overlap from the start, yet neither is a trigger, so the log must stay empty.
        var pickup = Pickup(Vector3.Zero, trigger: false);
        LoggedCube("cube", new Vector3(0.9f, 0, 0));
        driver.Step(2);
        Assert.Empty(log);

        // Nothing moves here, so the step has to notice the flag alone and report a meeting that
        // already exists in space.
        pickup.IsTrigger = true;
        driver.Step(2);
        Assert.Equal(new[] { "cube+pickup", "pickup+cube" }, Sorted(log));

        log.Clear();
        // Ceasing to be a trigger counts as leaving for both partners, although they still
        // overlap.
        pickup.IsTrigger = false;
        driver.Step(2);
        Assert.Equal(new[] { "cube-pickup", "pickup-cube" }, Sorted(log));
    }
}
