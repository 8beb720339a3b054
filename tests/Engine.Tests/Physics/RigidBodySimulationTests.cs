using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Physics;

public class RigidBodySimulationTests
{
    private const float Dt = 0.02f;

    public RigidBodySimulationTests() => EngineRuntime.Reset();

    private static SceneObject Floor(Vector3 at)
    {
        var cube = new SceneObject("cube");
        cube.Transform.Position = at;
        cube.Add<BoxCollider>();
        return cube;
    }

    private static (SceneObject Obj, PhysicsBody Body) Crate(Vector3 at, bool kinematic = false, object? group = null)
    {
        var crate = new SceneObject("crate");
        crate.Transform.Position = at;
        crate.Add(new BoxCollider { Size = new Vector3(0.5f) });
        var body = crate.Add(new PhysicsBody { IsKinematic = kinematic, Mass = 2f });
        crate.Add(new SimulatedBody { Group = group });
        return (crate, body);
    }

    private static void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            RigidBodySimulation.Step(Dt);
            PhysicsWorld.Step();
        }
    }

    [Fact]
    public void AFallingBodyLandsOnALevelCubeAndItsPoseIsWrittenBack()
    {
        Floor(Vector3.Zero);
        var (crate, body) = Crate(new Vector3(0f, 3f, 0f));
        Steps(10);
        Assert.Equal(1, RigidBodySimulation.ActiveBodyCount);
        Assert.True(crate.Transform.Position.Y < 3f);
        Assert.True(body.Velocity.Y < 0f);
        // Still far above the cube: nothing of the level is brought in yet.
        Assert.Equal(0, RigidBodySimulation.StaticShapeCount);
        Steps(150);
        Assert.Equal(1, RigidBodySimulation.StaticShapeCount);
        // Resting on the cube's top face (0.5) with half its own size (0.25) below its centre.
        // Resting contacts sink in by a centimetre or so.
        Assert.InRange(crate.Transform.Position.Y, 0.72f, 0.77f);
        Assert.InRange(crate.Transform.Position.X, -0.05f, 0.05f);
        // Our own world sees it where it lies: a ray down from above meets its top first.
        Assert.True(PhysicsWorld.RayCast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(crate, hit.Collider.Owner);
        Assert.InRange(hit.Distance, 3.95f, 4.05f);
    }

    [Fact]
    public void KinematicBodiesAreNotStepped()
    {
        Floor(Vector3.Zero);
        var (crate, body) = Crate(new Vector3(0f, 3f, 0f), kinematic: true);
        Steps(20);
        Assert.Equal(0, RigidBodySimulation.ActiveBodyCount);
        Assert.Equal(0, RigidBodySimulation.StaticShapeCount);
        Assert.Equal(new Vector3(0f, 3f, 0f), crate.Transform.Position);

        body.IsKinematic = false;
        Steps(5);
        Assert.Equal(1, RigidBodySimulation.ActiveBodyCount);
        Assert.True(crate.Transform.Position.Y < 3f);

        // Back to kinematic: it leaves the simulation, and so do the cubes brought in for it.
        body.IsKinematic = true;
        Steps(1);
        Assert.Equal(0, RigidBodySimulation.ActiveBodyCount);
        Assert.Equal(0, RigidBodySimulation.StaticShapeCount);
        float y = crate.Transform.Position.Y;
        Steps(5);
        Assert.Equal(y, crate.Transform.Position.Y);
    }

    [Fact]
    public void AJointHoldsTwoBodiesTogether()
    {
        var (top, topBody) = Crate(new Vector3(0f, 5f, 0f), group: "pair");
        topBody.IsKinematic = false;
        var (hanging, _) = Crate(new Vector3(0f, 4f, 0f), group: "pair");
        var joint = hanging.Add(new CharacterJoint
        {
            ConnectedBody = topBody,
            Anchor = new Vector3(0f, 0.5f, 0f),
            LowTwistLimit = -30f,
            HighTwistLimit = 30f,
            SwingLimit = 40f,
        });
        Steps(1);
        Assert.Equal(1, RigidBodySimulation.ActiveJointCount);
        topBody.Velocity = new Vector3(3f, 0f, 0f);
        Steps(40);
        // They fell together and stayed a unit apart however they turned.
        Assert.True(top.Transform.Position.Y < 4f);
        Assert.Equal(1f, Vector3.Distance(top.Transform.Position, hanging.Transform.Position), 1);

        SceneObject.Destroy(joint);
        Steps(1);
        Assert.Equal(0, RigidBodySimulation.ActiveJointCount);
    }

    [Fact]
    public void PushesReachABodyOnceItIsSimulated()
    {
        var (crate, body) = Crate(new Vector3(0f, 10f, 0f), kinematic: true);
        RigidBodySimulation.Gravity = Vector3.Zero;
        try
        {
            Assert.False(RigidBodySimulation.AddForce(body, Vector3.UnitX, ForceMode.Impulse));
            body.IsKinematic = false;
            // Switched on between steps: the push waits for the body to join.
            Assert.True(RigidBodySimulation.AddForce(body, new Vector3(4f, 0f, 0f), ForceMode.Impulse));
            Steps(1);
            Assert.InRange(body.Velocity.X, 1.98f, 2f);     // 4 N s on 2 kg, less a little damping
            RigidBodySimulation.AddForce(body, new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
            Steps(1);
            Assert.InRange(body.Velocity.X, 2.97f, 3f);
            // A velocity set from outside is taken over by the simulation.
            body.Velocity = Vector3.Zero;
            Steps(1);
            Assert.Equal(0f, body.Velocity.X, 2);
            Assert.Equal(10f, crate.Transform.Position.Y, 3);
        }
        finally
        {
            RigidBodySimulation.Gravity = new Vector3(0f, -9.81f, 0f);
        }
    }

    [Fact]
    public void BodiesAtRestGoToSleepAndCostNothing()
    {
        Floor(Vector3.Zero);
        Crate(new Vector3(0f, 0.9f, 0f));
        Steps(200);
        long sleeping = RigidBodySimulation.SleepingSteps;
        Steps(10);
        Assert.Equal(sleeping + 10, RigidBodySimulation.SleepingSteps);
    }

    [Fact]
    public void NoAllocationPerStepWhileABodyFalls()
    {
        for (int i = 0; i < 5; i++) Floor(new Vector3(i, 0f, 0f));
        var (_, body) = Crate(new Vector3(0f, 6f, 0f));
        body.Velocity = new Vector3(1f, 0f, 0f);
        Steps(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
