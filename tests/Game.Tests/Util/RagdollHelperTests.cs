/*
 * Builds ragdolls on a small character rig and checks bone lookup, validation, masses, joints,
 * switching, removal and a full fall in a simulated scene. Most tests go through Character, change
 * or build the ragdoll, then inspect the components found on the bones. Log lines are collected in
 * a list for the length of each test, so a test can demand a certain message or none. Physics
 * counts are read after a simulation step.
 */
using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

namespace Game.Tests.Util;

public class RagdollHelperTests : IDisposable
{
    private readonly List<string> lines = new();

    public RagdollHelperTests()
    {
        EngineRuntime.Reset();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
    }

    /// <summary>
    /// xUnit calls this after each test. The sink is static, so leaving it set would send later log
    /// lines to a finished test's list.
    /// </summary>
    public void Dispose() => Log.DevelopmentSink = null;

    private static RagdollHelper Character(Vector3 at)
    {
        var fighter = new SceneObject("Fighter");
        fighter.Transform.Position = at;
        var body = new SceneObject("Body", fighter.Transform);
        return CharacterRig.AddBones(body);
    }

    /// <summary>
    /// Inactive objects count too, so parts that are merely switched off still show up. The owner
    /// itself is included along with its descendants.
    /// </summary>
    private static int Count<T>(RagdollHelper ragdoll) where T : class =>
        ragdoll.Owner.GetAllInChildren<T>(includeInactive: true).Count;

    [Fact]
    public void BonesAreFoundByTheRigsNames()
    {
        var ragdoll = Character(Vector3.Zero);
        Assert.Equal(RagdollHelper.PELVIS, ragdoll.pelvis!.Owner.Name);
        Assert.Equal(RagdollHelper.LEFT_FORE_ARM, ragdoll.leftElbow!.Owner.Name);
        Assert.Equal(RagdollHelper.RIGHT_FOOT, ragdoll.rightFoot!.Owner.Name);
        Assert.Equal(RagdollHelper.HEAD, ragdoll.head!.Owner.Name);
        // An empty string means the bone set is consistent, and it goes together with the green
        // colour and no message.
        Assert.Equal("", ragdoll.CheckConsistency());
        Assert.Equal(Color.Green, ragdoll.GetColor());
        Assert.False(ragdoll.HasMessage());
        Assert.Empty(lines);
    }

    [Fact]
    public void WithoutAPelvisTheRigIsNotFound()
    {
        var obj = new SceneObject("Plain");
        // A head bone is present, yet the field stays null: without a pelvis none of the lookup is
        // kept for it. The lookup runs as part of adding the component, so the warning is already
        // logged by then.
        new SceneObject(RagdollHelper.HEAD, obj.Transform);
        var ragdoll = obj.Add<RagdollHelper>();
        Assert.Equal("<color=yellow>Mixamo Rig Not Found</color>", Assert.Single(lines));
        Assert.Null(ragdoll.head);
    }

    public static TheoryData<string, string> BrokenRigs => new()
    {
        { "missing", "Left Knee has not been assigned yet." },
        { "twice", "Left Arm and Right Arm may not be assigned to the same bone." },
    };

    [Theory]
    [MemberData(nameof(BrokenRigs))]
    public void AnInconsistentBoneSetBuildsNothingAndSaysWhy(string fault, string message)
    {
        var ragdoll = Character(Vector3.Zero);
        // One row leaves a bone empty and the other uses the same bone for both arms.
        if (fault == "missing") ragdoll.leftKnee = null;
        else ragdoll.rightArm = ragdoll.leftArm;
        // Counting every component, not just bodies, shows that a refused build leaves nothing
        // half made behind.
        int before = ragdoll.Owner.GetAllInChildren<Component>(includeInactive: true).Count;

        Assert.False(ragdoll.CreateRagdoll());

        Assert.Equal(message, ragdoll.infoBoxMessage);
        Assert.True(ragdoll.HasMessage());
        Assert.Equal(Color.Red, ragdoll.GetColor());
        Assert.Equal(before, ragdoll.Owner.GetAllInChildren<Component>(includeInactive: true).Count);
        // The logged line may carry colour tags around the message, so it is searched for rather
        // than compared whole.
        Assert.Contains(lines, l => l.Contains(message));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    [InlineData(1f)]
    public void MassesFollowTheDensitiesAndSumToTheTotal(float totalMass)
    {
        var ragdoll = Character(Vector3.Zero);
        Assert.True(ragdoll.CreateRagdoll(totalMass, 0f, 4f, true, false));
        Assert.Equal(11, ragdoll.bones.Count);
        var bodies = ragdoll.bones.Select(b => b.anchor!.Owner.Get<PhysicsBody>()!).ToList();
        Assert.Equal(totalMass, bodies.Sum(b => b.Mass), 3);
        Assert.Equal(totalMass, ragdoll.rootBone!.summedMass, 3);
        // Densities 2.5 (pelvis, spine), 1.5 (legs), 1 (arms, head) sum to 16 over the eleven bones.
        foreach (var bone in ragdoll.bones) Assert.Equal(bone.density * totalMass / 16f, bone.anchor!.Owner.Get<PhysicsBody>()!.Mass, 3);
        var leftHips = ragdoll.bones.Single(b => b.name == "Left Hips");
        // summedMass is a bone's own mass plus that of all bones below it. The hip carries itself
        // and the knee, so a total of 20 gives 2 * 1.5 * 20 / 16 = 3.75.
        Assert.Equal(2f * 1.5f * totalMass / 16f, leftHips.summedMass, 3);
        var spine = ragdoll.bones.Single(b => b.name == "Middle Spine");
        // The spine adds two arms of two bones each and the head to its own 2.5, which makes 7.5
        // of the 16 parts, or 9.375 at a total of 20.
        Assert.Equal((2.5f + 2f + 2f + 1f) * totalMass / 16f, spine.summedMass, 3);
    }

    [Fact]
    public void TheBoneTableShapesEveryJoint()
    {
        var ragdoll = Character(Vector3.Zero);
        ragdoll.CreateRagdoll();
        (string Name, string Parent, float Low, float High, float Swing, bool Capsule)[] table =
        {
            ("Left Hips", "Pelvis", -20f, 70f, 30f, true),
            ("Right Knee", "Right Hips", -80f, 0f, 0f, true),
            ("Middle Spine", "Pelvis", -20f, 20f, 10f, false),
            ("Left Arm", "Middle Spine", -70f, 10f, 50f, true),
            ("Right Elbow", "Right Arm", -90f, 0f, 0f, true),
            ("Head", "Middle Spine", -40f, 25f, 25f, false),
        };
        // Rows cover one side of each limb pair. Knees and elbows have a swing of 0 and a twist
        // range that ends at 0 on one side, so they bend one way only.
        foreach (var row in table)
        {
            var bone = ragdoll.bones.Single(b => b.name == row.Name);
            var joint = bone.joint!;
            // A joint must hold the bone to the body of its parent bone; any other body would tie
            // the wrong parts together.
            Assert.Same(bone.parent!.anchor!.Owner.Get<PhysicsBody>(), joint.ConnectedBody);
            Assert.Equal(row.Parent, bone.parent.name);
            Assert.Equal((row.Low, row.High, row.Swing), (joint.LowTwistLimit, joint.HighTwistLimit, joint.SwingLimit));
            Assert.Equal(row.Capsule, bone.anchor!.Owner.Get<CapsuleCollider>() is not null);
        }
        // The root bone has no parent to hang from, which is why eleven bodies need only ten
        // joints.
        Assert.Null(ragdoll.rootBone!.joint);
        Assert.NotNull(ragdoll.pelvis!.Owner.Get<BoxCollider>());
        Assert.NotNull(ragdoll.middleSpine!.Owner.Get<BoxCollider>());
        Assert.NotNull(ragdoll.head!.Owner.Get<SphereCollider>());
        // The feet only say where the shins end.
        Assert.Null(ragdoll.leftFoot!.Owner.Get<PhysicsBody>());
    }

    [Fact]
    public void TheActivationRuleSwitchesBodiesAndColliders()
    {
        var ragdoll = Character(Vector3.Zero);
        ragdoll.CreateRagdoll();
        var objects = ragdoll.bones.Select(b => b.anchor!.Owner).ToList();

        // Off means kinematic bodies and disabled colliders, with the components kept in place so
        // that they can be switched on again without a rebuild.
        ragdoll.UpdateRagdollStatus(false);
        Assert.All(objects, o => Assert.True(o.Get<PhysicsBody>()!.IsKinematic));
        Assert.All(objects, o => Assert.False(o.Get<Collider>()!.Enabled));
        // The step comes before the count so that the simulation has seen the new state; the same
        // holds after switching on.
        RigidBodySimulation.Step(0.02f);
        Assert.Equal(0, RigidBodySimulation.ActiveBodyCount);

        ragdoll.UpdateRagdollStatus(true);
        Assert.All(objects, o => Assert.False(o.Get<PhysicsBody>()!.IsKinematic));
        Assert.All(objects, o => Assert.True(o.Get<Collider>()!.Enabled));
        RigidBodySimulation.Step(0.02f);
        Assert.Equal(11, RigidBodySimulation.ActiveBodyCount);
        Assert.Equal(10, RigidBodySimulation.ActiveJointCount);
    }

    [Fact]
    public void DeleteRemovesTheRagdollBelowTheCharacterOnly()
    {
        var ragdoll = Character(Vector3.Zero);
        // This collider sits on the character itself and must survive both the rebuild and the
        // removal.
        var own = ragdoll.Owner.Add<SphereCollider>();
        ragdoll.CreateRagdoll();
        Assert.Equal(11, Count<PhysicsBody>(ragdoll));
        // Building again replaces the parts rather than doubling them.
        ragdoll.CreateRagdoll();
        Assert.Equal(11, Count<PhysicsBody>(ragdoll));
        Assert.Equal(10, Count<CharacterJoint>(ragdoll));

        ragdoll.DeleteRagdoll();
        Assert.Equal(0, Count<PhysicsBody>(ragdoll));
        Assert.Equal(0, Count<CharacterJoint>(ragdoll));
        // The simulation's own component has to go as well, not just the body and joint it belongs
        // with.
        Assert.Equal(0, Count<SimulatedBody>(ragdoll));
        Assert.Same(own, Assert.Single(ragdoll.Owner.GetAllInChildren<Collider>(includeInactive: true)));
        // The bones themselves stay.
        Assert.Equal(13, ragdoll.Transform.GetAllChildrenTransforms().Count);
    }

    [Fact]
    public void AnActiveRagdollFallsOntoTheCubesAndComesToRest()
    {
        // The scene must exist before the ragdoll can be looked up, and the standing height is
        // read before the first step as the reference for the fall.
        RagdollScene.Build();
        var driver = new HeadlessDriver();
        var ragdoll = World.FindFirst<RagdollHelper>()!;
        float standing = ragdoll.pelvis!.Position.Y;
        driver.StepSeconds(0.2f);
        Assert.Equal(standing, ragdoll.pelvis.Position.Y, 3);       // still standing: kinematic
        driver.StepSeconds(5f);
        // The margin of one unit separates a real collapse from a small sag.
        Assert.True(ragdoll.pelvis.Position.Y < standing - 1f, $"pelvis at {ragdoll.pelvis.Position}");
        // Nothing sank into the floor (its top is at 0) or flew apart.
        foreach (var bone in ragdoll.bones) Assert.True(bone.anchor!.Position.Y > -0.05f, $"{bone.name} at {bone.anchor.Position}");
        // The root is skipped because it has no parent to measure from. A joint that gave way
        // would let a bone drift beyond 0.9 from its parent.
        foreach (var bone in ragdoll.bones.Where(b => b.parent is not null))
        {
            float rest = Vector3.Distance(bone.anchor!.Position, bone.parent!.anchor!.Position);
            Assert.True(rest < 0.9f, $"{bone.name} is {rest} from {bone.parent.name}");
        }
        // Contact order inside the rigid-body engine differs from run to run, so settling takes a
        // little longer on some runs: give it a few more seconds to fall asleep.
        Assert.True(driver.StepUntil(() => RigidBodySimulation.SleepingSteps > 0, maxFrames: 600), "a ragdoll at rest should sleep");
        // The whole run, from building to sleeping, must not log a single line.
        Assert.Empty(lines);
    }
}
