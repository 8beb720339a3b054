/*
 * Drives the physics world one headless step at a time and checks which trigger enters and exits
 * the colliders report. Colliders placed with Add write into one shared log, as "listener+other"
 * on entering and "listener-other" on leaving, and the tests compare it after each step. Log and
 * driver belong to the test instance, but the trigger layer table is static, so it is reset before
 * and after each test. Tests with several phases clear the log in between, so an assertion sees
 * only what the latest step brought.
 */
using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>Trigger cases the game relies on: touching spheres, ignored pairs, the layer table and very wide movers.</summary>
public sealed class TriggerPromiseTests : IDisposable
{
    /// <summary>
    /// A collider reports here only if Add is given this list. When both sides of a pair are, one
    /// touch gives two entries, one from each side.
    /// </summary>
    private readonly List<string> log = new();
    private readonly HeadlessDriver driver;

    public TriggerPromiseTests()
    {
        EngineRuntime.Reset();
        PhysicsWorld.ResetTriggerLayers();
        driver = new HeadlessDriver(GameTime.FixedDelta); // one physics step per frame
    }

    /// <summary>
    /// A pair switched off in the static table would otherwise stay off for whichever test runs
    /// next.
    /// </summary>
    public void Dispose() => PhysicsWorld.ResetTriggerLayers();

    /// <summary>
    /// Both spheres keep the default radius of 0.5, so they touch at centre distance 1 and the
    /// limit itself counts: 1.00 enters, 1.01 does not. Only a is a trigger, yet both sides hear.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]       // surfaces just touching
    [InlineData(-0.01f, true)]
    [InlineData(0.01f, false)]
    public void Two_moving_spheres_enter_when_their_surfaces_touch(float gap, bool enters)
    {
        Add<SphereCollider>("a", Vector3.Zero, Layers.Bullet, trigger: true, body: true, log: log);
        Add<SphereCollider>("b", new Vector3(1f + gap, 0f, 0f), Layers.Collectable, body: true, log: log);
        driver.Step();
        Assert.Equal(enters ? ["a+b", "b+a"] : Array.Empty<string>(), Sorted(log));
    }

    // Every collider here ignores some pair, so a check that looked only at whether a collider
    // ignores anything would lose the pairs that are still wanted.
    public enum OtherKind { MovingSphere, StaticCapsule, StaticCube }

    /// <summary>
    /// On the x axis y, a, x and b stand at -0.6, 0, 0.6 and 1.2, each reaching 0.5. So x overlaps
    /// both a and b, y overlaps only a, and a and b are 1.2 apart and do not meet. With a and x
    /// ignored, a-y and b-x remain.
    /// </summary>
    [Theory]
    [InlineData(OtherKind.MovingSphere)]
    [InlineData(OtherKind.StaticCapsule)]
    [InlineData(OtherKind.StaticCube)]
    public void Ignoring_one_pair_leaves_the_colliders_other_triggers_working(OtherKind othersMove)
    {
        var a = Add<SphereCollider>("a", Vector3.Zero, Layers.Bullet, trigger: true, body: true, log: log);
        var b = Add<SphereCollider>("b", new Vector3(1.2f, 0f, 0f), Layers.Bullet, trigger: true, body: true, log: log);
        var x = Other("x", new Vector3(0.6f, 0f, 0f), othersMove);
        var y = Other("y", new Vector3(-0.6f, 0f, 0f), othersMove);
        var farOne = Add<SphereCollider>("far1", new Vector3(50f, 0f, 0f), Layers.Enemy);
        var farTwo = Add<SphereCollider>("far2", new Vector3(-50f, 0f, 0f), Layers.Enemy);
        PhysicsWorld.IgnorePair(a, x);
        // These two pairs are far too distant to touch; they only give y and b an ignored partner
        // as well.
        PhysicsWorld.IgnorePair(y, farOne);
        PhysicsWorld.IgnorePair(b, farTwo);

        driver.Step();

        Assert.Equal(["a+y", "b+x", "x+b", "y+a"], Sorted(log));
        // Asked in the opposite order to the IgnorePair call, since the pair has no direction.
        Assert.True(PhysicsWorld.IsPairIgnored(x, a));
    }

    private Collider Other(string name, Vector3 at, OtherKind kind) => kind switch
    {
        OtherKind.MovingSphere => Add<SphereCollider>(name, at, Layers.Enemy, body: true, log: log),
        OtherKind.StaticCapsule => Add<CapsuleCollider>(name, at, Layers.Enemy, log: log),
        _ => Add<BoxCollider>(name, at, Layers.Enemy, log: log),
    };

    [Theory]
    [InlineData(Layers.Radar, Layers.Way)]
    [InlineData(Layers.Way, Layers.Radar)]
    public void Turning_a_trigger_pair_off_works_whichever_layer_is_named_first(int first, int second)
    {
        PhysicsWorld.SetTriggerPair(first, second, false);
        Assert.False(PhysicsWorld.CanTriggersMeet(Layers.Radar, Layers.Way));
        Assert.False(PhysicsWorld.CanTriggersMeet(Layers.Way, Layers.Radar));
        Assert.True(PhysicsWorld.CanTriggersMeet(Layers.Radar, Layers.Enemy));

        Radar();
        Add<BoxCollider>("cube", new Vector3(1f, 0f, 0f), Layers.Way, log: log);
        Add<CapsuleCollider>("enemy", new Vector3(-1f, 0f, 0f), Layers.Enemy, log: log);
        driver.Step();
        Assert.Equal(["enemy+radar", "radar+enemy"], Sorted(log));

        // Opened again with the layers in the other order. Only the cube enters, because the enemy
        // has been touching all along and gets no second enter.
        PhysicsWorld.SetTriggerPair(second, first, true);
        log.Clear();
        driver.Step();
        Assert.Equal(["cube+radar", "radar+cube"], Sorted(log));
    }

    public enum Change { PairOff, LayersOf, LayersOfOther }

    [Theory]
    [InlineData(Change.PairOff)]
    [InlineData(Change.LayersOf)]
    [InlineData(Change.LayersOfOther)]
    public void A_change_of_trigger_layers_applies_to_a_body_that_already_exists(Change change)
    {
        Radar();
        Add<BoxCollider>("cube", new Vector3(1f, 0f, 0f), Layers.Way, log: log);
        driver.Step();
        Assert.Equal(["cube+radar", "radar+cube"], Sorted(log));
        log.Clear();

        // Each way closes the same pair: directly, by leaving Radar only Enemy, or by leaving Way
        // only itself. Nothing moves, so the exits come from the table alone.
        if (change == Change.PairOff) PhysicsWorld.SetTriggerPair(Layers.Way, Layers.Radar, false);
        else if (change == Change.LayersOf) PhysicsWorld.SetTriggerLayers(Layers.Radar, Layers.MaskOf(Layers.Enemy));
        else PhysicsWorld.SetTriggerLayers(Layers.Way, Layers.MaskOf(Layers.Way));
        driver.Step();
        Assert.Equal(["cube-radar", "radar-cube"], Sorted(log));

        PhysicsWorld.ResetTriggerLayers();
        log.Clear();
        driver.Step();
        Assert.Equal(["cube+radar", "radar+cube"], Sorted(log));
    }

    private SphereCollider Radar()
    {
        var radar = Add<SphereCollider>("radar", Vector3.Zero, Layers.Radar, trigger: true, body: true, log: log);
        radar.Radius = 3f;
        return radar;
    }

    // 40 x 40 metres is 441 columns of the grid, more than one collider may walk: such a mover is
    // paired with every static directly instead.
    [Fact]
    public void A_mover_wider_than_the_column_limit_still_gets_its_triggers()
    {
        var wide = Add<BoxCollider>("wide", Vector3.Zero, Layers.Radar, trigger: true, body: true, log: log);
        wide.Size = new Vector3(40f, 1f, 40f);
        Add<CapsuleCollider>("inside", new Vector3(15f, 0f, -15f), Layers.Enemy, log: log);
        Add<CapsuleCollider>("outside", new Vector3(30f, 0f, 0f), Layers.Enemy, log: log);
        Add<BoxCollider>("unmet", new Vector3(-10f, 0f, 10f), Layers.Way, log: log);
        PhysicsWorld.SetTriggerPair(Layers.Radar, Layers.Way, false);

        driver.Step();
        Assert.Equal(["inside+wide", "wide+inside"], Sorted(log));

        log.Clear();
        // The box now spans x from -8 to 32: it reaches the capsule at 30 and still holds the one
        // at 15, which therefore logs nothing new.
        wide.Transform.Position = new Vector3(12f, 0f, 0f);
        driver.Step();
        Assert.Equal(["outside+wide", "wide+outside"], Sorted(log));

        log.Clear();
        wide.Transform.Position = new Vector3(-60f, 0f, 0f);
        driver.Step();
        Assert.Equal(["inside-wide", "outside-wide", "wide-inside", "wide-outside"], Sorted(log));
    }

    // Every behaviour of the object hears, switched off or not; one that throws is logged and
    // the ones after it still hear; one already destroyed hears nothing.
    [Fact]
    public void Every_living_behaviour_of_the_object_hears_its_enter_and_exit()
    {
        var bullet = Add<SphereCollider>("bullet", Vector3.Zero, Layers.Bullet, trigger: true, body: true);
        var owner = bullet.Owner;
        // This recorder logs its entry before the callback throws, so three living recorders give
        // three entries. The callback is set for enter only, so the exit passes without an
        // exception.
        var throwing = owner.Add(new TriggerRecorder(log) { OnEnter = _ => throw new InvalidOperationException("boom") });
        owner.Add(new TriggerRecorder(log)).Enabled = false;
        var gone = owner.Add(new TriggerRecorder(log));
        owner.Add(new TriggerRecorder(log));
        SceneObject.Destroy(gone);
        var enemy = Add<CapsuleCollider>("enemy", new Vector3(0.5f, 0f, 0f), Layers.Enemy);
        int exceptions = EngineLog.ExceptionCount;

        driver.Step();
        Assert.Equal(["bullet+enemy", "bullet+enemy", "bullet+enemy"], log);
        Assert.Equal(exceptions + 1, EngineLog.ExceptionCount);
        Assert.True(throwing.Enabled);

        log.Clear();
        enemy.Transform.Position = new Vector3(20f, 0f, 0f);
        driver.Step();
        Assert.Equal(["bullet-enemy", "bullet-enemy", "bullet-enemy"], log);

        log.Clear();
        // Back in touching range, the enemy would cause new enters if the bullet's object were not
        // destroyed before the step.
        enemy.Transform.Position = Vector3.Zero;
        SceneObject.Destroy(owner);
        driver.Step();
        Assert.Empty(log);
    }
}
