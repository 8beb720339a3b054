using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public sealed class TriggerLayerTests : IDisposable
{
    private readonly List<string> log = new();
    private readonly HeadlessDriver driver;

    public TriggerLayerTests()
    {
        EngineRuntime.Reset();
        PhysicsWorld.ResetTriggerLayers();
        driver = new HeadlessDriver(GameTime.FixedDelta); // one physics step per frame
    }

    public void Dispose() => PhysicsWorld.ResetTriggerLayers();

    // A radar that may meet only fighters hears nothing of the cubes under it, a fighter as
    // always; letting the cubes in again brings their enters in the next step, forbidding them
    // ends the pairs with exits.
    [Fact]
    public void LayersThatMayNotMeetNeverPairAndTheTableTakesEffectInTheNextStep()
    {
        PhysicsWorld.SetTriggerLayers(Layers.Radar, Layers.MaskOf(Layers.Enemy));
        Assert.False(PhysicsWorld.CanTriggersMeet(Layers.Way, Layers.Radar));
        Assert.True(PhysicsWorld.CanTriggersMeet(Layers.Enemy, Layers.Radar));
        var radar = Add<SphereCollider>("radar", Vector3.Zero, Layers.Radar, trigger: true, body: true, log: log);
        radar.Radius = 3f;
        Add<BoxCollider>("cube", new Vector3(1f, 0f, 0f), Layers.Way, trigger: true);
        Add<CapsuleCollider>("enemy", new Vector3(-1f, 0f, 0f), Layers.Enemy);
        driver.Step();
        Assert.Equal(["radar+enemy"], log);

        log.Clear();
        PhysicsWorld.SetTriggerPair(Layers.Radar, Layers.Way, true);
        driver.Step();
        Assert.Equal(["radar+cube"], log);

        log.Clear();
        PhysicsWorld.SetTriggerPair(Layers.Way, Layers.Radar, false);
        driver.Step();
        Assert.Equal(["radar-cube"], log);
        Assert.Equal(1, PhysicsWorld.ContactCount);
    }

    // Statics changing far away leave a trigger's neighbourhood standing; one that moves into
    // it, or leaves it, is still seen in the very next step.
    [Fact]
    public void AStaticChangingNearATriggerIsSeenWhileFarChangesLeaveItAlone()
    {
        var trigger = Add<SphereCollider>("trigger", Vector3.Zero, Layers.Radar, trigger: true, body: true, log: log);
        trigger.Radius = 1.5f;
        var near = Add<BoxCollider>("near", new Vector3(5f, 0f, 0f), Layers.Enemy);
        var far = new List<BoxCollider>();
        for (int i = 0; i < 100; i++) far.Add(Add<BoxCollider>("far" + i, new Vector3(40f + i, 0f, 40f), Layers.Enemy));
        driver.Step();
        Assert.Empty(log);

        for (int s = 0; s < 5; s++)
        {
            foreach (var f in far) f.Transform.Position += new Vector3(0f, 0f, 0.1f);
            driver.Step();
        }
        Assert.Empty(log);

        near.Transform.Position = new Vector3(1f, 0f, 0f);
        driver.Step();
        Assert.Equal(["trigger+near"], log);
        log.Clear();
        near.Transform.Position = new Vector3(9f, 0f, 0f);
        driver.Step();
        Assert.Equal(["trigger-near"], log);
    }

    // One keeper with many touching pairs: one leaving from the middle ends that pair only, and
    // the rest keep touching without a new enter, step after step.
    [Fact]
    public void ManyPairsOfOneKeeperStayBookedWhenOneInTheMiddleEnds()
    {
        var trigger = Add<SphereCollider>("trigger", Vector3.Zero, Layers.Radar, trigger: true, body: true, log: log);
        trigger.Radius = 6f;
        var cubes = new List<BoxCollider>();
        for (int i = 0; i < 40; i++) cubes.Add(Add<BoxCollider>("c" + i, new Vector3(-4f + (i % 8), 0f, -2f + i / 8), Layers.Enemy));
        driver.Step();
        Assert.Equal(40, log.Count);
        Assert.Equal(40, PhysicsWorld.ContactCount);

        log.Clear();
        cubes[17].Owner.SetActive(false);
        cubes[3].Transform.Position = new Vector3(50f, 0f, 0f);
        driver.Step(3);
        Assert.Equal(["trigger-c17", "trigger-c3"], Sorted(log));
        Assert.Equal(38, PhysicsWorld.ContactCount);

        log.Clear();
        cubes[17].Owner.SetActive(true);
        driver.Step(2);
        Assert.Equal(["trigger+c17"], log);
        Assert.Equal(39, PhysicsWorld.ContactCount);
    }
}
