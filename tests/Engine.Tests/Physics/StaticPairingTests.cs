using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// Moving triggers against the statics of the grid, which keeps with each listing its layer and
/// copies of round shapes: whatever a static's layer or shape becomes, the next step pairs by
/// what it is now, as a test of every pair on its own would.
/// </summary>
public sealed class StaticPairingTests : PhysicsCase, IDisposable
{
    private readonly List<string> log = new();
    private readonly HeadlessDriver driver = new(GameTime.FixedDelta);

    public StaticPairingTests() => PhysicsWorld.SetTriggerLayers(Layers.Radar, Layers.MaskOf(Layers.Enemy, Layers.Player));

    public new void Dispose()
    {
        PhysicsWorld.ResetTriggerLayers();
        base.Dispose();
    }

    private SphereCollider Radar(Vector3 at, float radius)
    {
        var s = Add<SphereCollider>("radar", at, Layers.Radar, trigger: true, body: true, log: log);
        s.Radius = radius;
        return s;
    }

    // A fighter among the road's cubes that changes sides: its column held only what the radar
    // cannot meet, or it no longer may be met, and the radar follows in the next step both ways.
    [Theory]
    [InlineData(Layers.Way, Layers.Enemy, "radar+fighter")]
    [InlineData(Layers.Enemy, Layers.Way, "radar-fighter")]
    [InlineData(Layers.Enemy, Layers.Player, "")]
    public void AStaticThatChangesLayerIsPairedByItsNewLayerInTheNextStep(int from, int to, string expected)
    {
        for (int i = -3; i <= 3; i++)
        {
            for (int j = -3; j <= 3; j++) Cube($"c{i}_{j}", new Vector3(i * 1.02f, 0f, j * 1.02f));
        }
        var fighter = Add<CapsuleCollider>("fighter", new Vector3(2f, 1f, 0f), from, trigger: true);
        Radar(new Vector3(0f, 1f, 0f), 4f);
        driver.Step();
        Assert.Equal(from == Layers.Way ? "" : "radar+fighter", string.Join(",", log));

        log.Clear();
        fighter.Owner.Layer = to;
        driver.Step();
        Assert.Equal(expected, string.Join(",", log));
        driver.Step();
        Assert.Equal(expected, string.Join(",", log));
    }

    // The body's own layer is read afresh too: a radar turned into a cube stops meeting fighters.
    [Fact]
    public void ABodyThatChangesLayerLeavesWhatItMayNoLongerMeet()
    {
        PhysicsWorld.SetTriggerPair(Layers.Way, Layers.Enemy, false);
        Add<CapsuleCollider>("fighter", new Vector3(1f, 0f, 0f), Layers.Enemy, trigger: true);
        var radar = Radar(Vector3.Zero, 3f);
        driver.Step();
        Assert.Equal(["radar+fighter"], log);

        log.Clear();
        radar.Owner.Layer = Layers.Way;
        driver.Step();
        Assert.Equal(["radar-fighter"], log);
    }

    // Mirrored, a slanting beam keeps its bounds to the last bit but now runs through the probe:
    // the neighbourhood holding the old copy of its shape must not keep it.
    [Fact]
    public void ARoundStaticReshapedWithinTheSameBoundsIsMetWhereItNowLies()
    {
        var frame = new SceneObject("frame");
        frame.Transform.Position = new Vector3(0f, 2f, 0f);
        var beam = Add<CapsuleCollider>("beam", Vector3.Zero, Layers.Enemy, parent: frame.Transform, trigger: true);
        beam.Transform.LocalPosition = Vector3.Zero;
        beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        beam.Radius = 0.3f;
        beam.Height = 4f;
        // Among cubes, so the probe's neighbourhood is not all round shapes.
        Cube("cube", new Vector3(1.2f, 2f, 1.4f), Layers.Enemy);
        var probe = Radar(new Vector3(1.2f, 3.2f, 0f), 0.3f);
        driver.Step();
        Assert.Empty(log);
        var min = beam.BoundsMin;
        var max = beam.BoundsMax;

        frame.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        driver.Step();
        Assert.Equal(min, beam.BoundsMin);
        Assert.Equal(max, beam.BoundsMax);
        Assert.Equal(["radar+beam"], log);

        log.Clear();
        frame.Transform.LocalScale = Vector3.One;
        driver.Step();
        Assert.Equal(["radar-beam"], log);
        Assert.False(probe.IsDestroyed);
    }

    // A crowd of spheres, capsules, plain and turned boxes on three layers, some moving, turning,
    // changing layer or switching off, met by radars and bullets: each step, what the triggers
    // hear must be what testing every pair alone gives.
    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void TriggersAmongChangingStaticsHearExactlyThePairsThatTouch(int seed)
    {
        PhysicsWorld.SetTriggerLayers(Layers.Bullet, Layers.MaskOf(Layers.Enemy, Layers.Player));
        var rng = new Random(seed);
        var statics = new List<Collider>();
        int[] layers = [Layers.Way, Layers.Enemy, Layers.Player];
        for (int k = 0; k < 160; k++)
        {
            var at = new Vector3((float)rng.NextDouble() * 30f, (float)rng.NextDouble() * 3f, (float)rng.NextDouble() * 30f);
            int layer = layers[rng.Next(layers.Length)];
            Collider c = (k % 4) switch
            {
                0 => Add<SphereCollider>("s" + k, at, layer, trigger: k % 3 == 0),
                1 => Add<CapsuleCollider>("p" + k, at, layer, trigger: k % 3 == 0),
                _ => Add<BoxCollider>("b" + k, at, layer, trigger: k % 3 == 0),
            };
            if (k % 7 == 0) c.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 0.5f)), k * 0.3f);
            statics.Add(c);
        }
        var movers = new List<SphereCollider>();
        for (int k = 0; k < 24; k++)
        {
            var at = new Vector3((float)rng.NextDouble() * 30f, 1.5f, (float)rng.NextDouble() * 30f);
            bool radar = k % 3 == 0;
            var s = Add<SphereCollider>((radar ? "r" : "u") + k, at, radar ? Layers.Radar : Layers.Bullet, trigger: true, body: true, log: log);
            s.Radius = radar ? 4f + (float)rng.NextDouble() * 3f : 0.2f;
            movers.Add(s);
        }

        var touching = new HashSet<string>();
        int enters = 0;
        for (int step = 0; step < 120; step++)
        {
            foreach (var m in movers)
            {
                var p = m.Transform.Position + new Vector3(m.Radius > 1f ? 0.13f : 0.45f, 0f, m.Radius > 1f ? 0.21f : -0.17f);
                m.Transform.Position = new Vector3((p.X + 30f) % 30f, p.Y, (p.Z + 30f) % 30f);
            }
            for (int n = 0; n < 3; n++)
            {
                var c = statics[rng.Next(statics.Count)];
                switch (rng.Next(4))
                {
                    case 0: c.Transform.Position += new Vector3(0.3f, 0f, -0.2f); break;
                    case 1: c.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); break;
                    case 2: c.Owner.Layer = layers[rng.Next(layers.Length)]; break;
                    default: c.Owner.SetActive(!c.Owner.ActiveSelf); break;
                }
            }
            driver.Step();
            enters += HeardExactlyWhatTouches(movers, statics, touching);
        }
        Assert.True(enters > 200, $"only {enters} enters: the crowd is too thin to tell");
    }

    // Fighters among a column's cubes come and go, the last one listed included: a radar that
    // reads only what is not a cube must still meet exactly the fighters standing there, with
    // columns of a few cubes and columns of more than a column's quick list covers.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(20, 5)]
    public void ARadarOverCubesMeetsExactlyTheFightersAmongThemAsTheyComeAndGo(int storeys, int seed)
    {
        PhysicsWorld.SetTriggerLayers(Layers.Radar, Layers.MaskOf(Layers.Enemy, Layers.Player, Layers.Default));
        var statics = new List<Collider>();
        for (int y = 0; y < storeys; y++)
        {
            for (int i = 0; i < 4; i++)
            {
                for (int j = 0; j < 4; j++) statics.Add(Cube($"c{i}_{j}_{y}", new Vector3(0.5f + i, 0.5f + y, 0.5f + j)));
            }
        }
        var rng = new Random(seed);
        var fighters = new List<Collider>();
        for (int k = 0; k < 12; k++)
        {
            var at = new Vector3(0.2f + (float)rng.NextDouble() * 3.6f, 0.5f + (float)rng.NextDouble() * 2f, 0.2f + (float)rng.NextDouble() * 3.6f);
            Collider c = k % 2 == 0
                ? Add<CapsuleCollider>("p" + k, at, k % 4 == 0 ? Layers.Enemy : Layers.Default, trigger: true)
                : Add<SphereCollider>("s" + k, at, k % 3 == 0 ? Layers.Player : Layers.Enemy, trigger: true);
            fighters.Add(c);
            statics.Add(c);
        }
        // The radar's walk starts in the column the cubes opened, where a gap left by a fighter
        // would be read first.
        var movers = new List<SphereCollider> { Radar(new Vector3(2f, 1f, 2f), 1.9f) };

        var touching = new HashSet<string>();
        int enters = 0;
        for (int step = 0; step < 150; step++)
        {
            // Mostly the newest listed fighter, so a column's last entry leaves most often.
            var c = rng.Next(3) == 0 ? fighters[rng.Next(fighters.Count)] : fighters[^1];
            if (rng.Next(4) == 0) statics[rng.Next(16)].Owner.SetActive(rng.Next(2) == 0);
            c.Owner.SetActive(!c.Owner.ActiveSelf);
            fighters.Remove(c);
            fighters.Insert(c.Owner.ActiveSelf ? fighters.Count : 0, c);
            driver.Step();
            enters += HeardExactlyWhatTouches(movers, statics, touching);
        }
        Assert.True(enters > 30, $"only {enters} enters: too few comings and goings to tell");
    }

    // Radars and bullets switched off and on while they touch: bodies leaving move others into
    // their places, and what each kept must follow it, so that every pair still ends when it parts.
    [Theory]
    [InlineData(7)]
    [InlineData(19)]
    public void BodiesSwitchedOffAndOnHearExactlyThePairsThatTouch(int seed)
    {
        var rng = new Random(seed);
        var statics = new List<Collider>();
        for (int k = 0; k < 60; k++)
        {
            var at = new Vector3((float)rng.NextDouble() * 12f, 1f + (float)rng.NextDouble(), (float)rng.NextDouble() * 12f);
            statics.Add(k % 2 == 0
                ? Add<CapsuleCollider>("p" + k, at, Layers.Enemy, trigger: true)
                : Cube("c" + k, at, Layers.Enemy));
        }
        var movers = new List<SphereCollider>();
        for (int k = 0; k < 16; k++)
        {
            var at = new Vector3((float)rng.NextDouble() * 12f, 1.5f, (float)rng.NextDouble() * 12f);
            var s = Add<SphereCollider>("r" + k, at, Layers.Radar, trigger: true, body: true, log: log);
            s.Radius = 0.5f + (float)rng.NextDouble() * 2.5f;
            movers.Add(s);
        }

        var touching = new HashSet<string>();
        int enters = 0;
        for (int step = 0; step < 200; step++)
        {
            foreach (var m in movers)
            {
                var p = m.Transform.Position + new Vector3(0.31f, 0f, 0.17f * (m.Radius - 1.5f));
                m.Transform.Position = new Vector3((p.X + 12f) % 12f, p.Y, (p.Z + 12f) % 12f);
            }
            for (int n = 0; n < 2; n++)
            {
                var m = movers[rng.Next(movers.Count)];
                m.Owner.SetActive(!m.Owner.ActiveSelf);
            }
            if (rng.Next(3) == 0)
            {
                var c = statics[rng.Next(statics.Count)];
                c.Owner.SetActive(!c.Owner.ActiveSelf);
            }
            driver.Step();
            enters += HeardExactlyWhatTouches(movers, statics, touching);
        }
        Assert.True(enters > 100, $"only {enters} enters: too few to tell");
    }

    /// <summary>
    /// Books the step's log into <paramref name="touching"/> and checks it is exactly what testing
    /// every pair alone gives; returns the enters heard.
    /// </summary>
    private int HeardExactlyWhatTouches(List<SphereCollider> movers, List<Collider> statics, HashSet<string> touching)
    {
        int enters = 0;
        foreach (var entry in log)
        {
            int at = entry.IndexOfAny(['+', '-']);
            string pair = entry.Remove(at, 1).Insert(at, "|");
            if (entry[at] == '+') { Assert.True(touching.Add(pair), $"{entry} twice"); enters++; }
            else Assert.True(touching.Remove(pair), $"{entry} without an enter");
        }
        log.Clear();
        var expected = new HashSet<string>();
        foreach (var m in movers)
        {
            if (!m.Owner.ActiveInHierarchy) continue;
            foreach (var c in statics)
            {
                if (!c.Owner.ActiveInHierarchy || !PhysicsWorld.CanTriggersMeet(m.Owner.Layer, c.Owner.Layer)) continue;
                if (ShapeMath.Overlaps(m.Shape, c.Shape)) expected.Add($"{m.Owner.Name}|{c.Owner.Name}");
            }
        }
        Assert.Equal(string.Join(",", expected.Order(StringComparer.Ordinal)), string.Join(",", touching.Order(StringComparer.Ordinal)));
        return enters;
    }
}
