using System.Numerics;
using BenchmarkDotNet.Attributes;
using KestrovaExtension;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// The cost of physics steps while one fighter falls as a ragdoll beside a level of 1,200
/// static cubes (40 x 30): the rigid-body step (Jitter2: eleven bodies, ten joints, the cubes
/// near the fall brought in as static shapes) plus our own collision step, against the same
/// level with the ragdoll built but not active. Each invocation is a fall of 100 steps (two
/// seconds) from the moment the ragdoll is switched on, reported per step.
///   dotnet run -c Release --project bench/Slidefire.Bench -- --filter '*RagdollStepBench*' --job short
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RagdollStepBench
{
    private const int Columns = 40, Rows = 30;
    private const int Steps = 100;
    private const float Dt = 0.02f;

    private RagdollHelper ragdoll = null!;
    private readonly List<(Transform Bone, Vector3 Position, Quaternion Rotation)> pose = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        var level = new SceneObject("Level");
        for (int i = 0; i < Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                var cube = new SceneObject("Cube", level.Transform) { Layer = Layers.Way };
                cube.Transform.Position = new Vector3(i, (i * 7 + j * 3) % 5 == 0 ? 0.5f : -0.5f, j);
                cube.Add<BoxCollider>();
            }
        }
        var fighter = new SceneObject("Fighter");
        fighter.Transform.Position = new Vector3(20f, 1.2f, 15f);
        fighter.Transform.Rotation = Rotations.FromEuler(0f, 30f, 0f);
        var body = new SceneObject("Body", fighter.Transform);
        ragdoll = CharacterRig.AddBones(body);
        if (!ragdoll.CreateRagdoll()) throw new InvalidOperationException(ragdoll.infoBoxMessage);
        ragdoll.UpdateRagdollStatus(false);
        foreach (var bone in ragdoll.bones) pose.Add((bone.anchor!, bone.anchor!.LocalPosition, bone.anchor.LocalRotation));
        PhysicsWorld.Step();
    }

    private void StartFall(bool active)
    {
        ragdoll.UpdateRagdollStatus(false);
        RigidBodySimulation.Step(Dt);
        foreach (var (bone, p, r) in pose)
        {
            bone.LocalPosition = p;
            bone.LocalRotation = r;
        }
        if (active)
        {
            ragdoll.UpdateRagdollStatus(true);
            ragdoll.ForceRagdoll(new Vector3(0f, 0f, 15f), ForceMode.Impulse);
        }
    }

    [Benchmark(Baseline = true, Description = "physics step, ragdoll not active", OperationsPerInvoke = Steps)]
    public int StepWithoutRagdoll()
    {
        StartFall(active: false);
        for (int i = 0; i < Steps; i++)
        {
            RigidBodySimulation.Step(Dt);
            PhysicsWorld.Step();
        }
        return RigidBodySimulation.ActiveBodyCount;
    }

    [Benchmark(Description = "physics step, one ragdoll falling", OperationsPerInvoke = Steps)]
    public int StepWithRagdoll()
    {
        StartFall(active: true);
        for (int i = 0; i < Steps; i++)
        {
            RigidBodySimulation.Step(Dt);
            PhysicsWorld.Step();
        }
        return RigidBodySimulation.ActiveBodyCount;
    }
}
