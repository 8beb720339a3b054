/*
 * Checks the decisions made before drawing: when a cube batch is out of date, which pose a figure
 * takes, how a text alignment splits and where a mouse pixel lies on the engine's screen.
 * WorldPainter.Signature sums up a list of cubes in one number, so a changed number means a
 * rebuild. CharacterPainter.ReadPose combines a figure's Animator, its movement and its AimRig
 * into one pose. The engine's state is static, so the constructor resets it before each test.
 */
using System.Numerics;
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class PaintingRulesTests
{
    public PaintingRulesTests() => EngineRuntime.Reset();

    private static List<MeshRenderer> Cubes(Transform parent, int n)
    {
        var list = new List<MeshRenderer>();
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject($"Cube {i}", parent);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            var r = o.Add<MeshRenderer>();
            r.Mesh = MeshKind.Cube;
            list.Add(r);
        }
        return list;
    }

    [Fact]
    public void A_cube_batch_is_rebuilt_when_a_cube_or_its_parent_moves_and_only_then()
    {
        var level = new SceneObject("Level");
        var cubes = Cubes(level.Transform, 3);
        long before = WorldPainterSignature(cubes);

        // With nothing moved the number must repeat, or the batch would be rebuilt for no reason.
        Assert.Equal(before, WorldPainterSignature(cubes));

        // Only the parent moves here. The cubes keep their local positions, so the signature has
        // to follow their placement in the world.
        level.Transform.Position = new Vector3(0, 0, 30); // the level part moved ahead
        long moved = WorldPainterSignature(cubes);
        Assert.NotEqual(before, moved);

        cubes[1].Transform.LocalScale = new Vector3(1, 2, 1);
        long scaled = WorldPainterSignature(cubes);
        Assert.NotEqual(moved, scaled);

        // The cubes that remain haven't changed, so the signature must also depend on which cubes
        // are in the list.
        cubes.RemoveAt(2); // a cube went back to the pool
        Assert.NotEqual(scaled, WorldPainterSignature(cubes));
    }

    private static long WorldPainterSignature(List<MeshRenderer> cubes) => WorldPainter.Signature(cubes);

    /// <summary>
    /// Builds a figure with a body layer, 0, and a foot layer, 1. BodyLayer values 0, 2 and 3 lead
    /// to Idle, Aim and Hit, and FootLayer values 0 and 1 to Idle and Runnning. Transitions name
    /// their target state as text, so that odd spelling must be the same in both places.
    /// </summary>
    private static SceneObject Fighter(out Animator animator, out AimRig rig)
    {
        var o = new SceneObject("Fighter");
        o.Add<SkinnedMeshRenderer>().Character = CharacterKind.Enemy;
        animator = o.Add<Animator>();
        animator.Setup = new AnimatorSetup()
            .AddParameter("BodyLayer").AddParameter("FootLayer")
            .AddLayer("Body").AddLayer("Foot")
            .AddState(0, "Idle", 1f).AddState(0, "Aim", 1f).AddState(0, "Hit", 1f, loop: false)
            .AddState(1, "Idle", 1f).AddState(1, "Runnning", 0.5f)
            .AddTransition(0, "BodyLayer", 0, "Idle").AddTransition(0, "BodyLayer", 2, "Aim").AddTransition(0, "BodyLayer", 3, "Hit")
            .AddTransition(1, "FootLayer", 0, "Idle").AddTransition(1, "FootLayer", 1, "Runnning");
        rig = o.Add<AimRig>();
        return o;
    }

    [Fact]
    public void The_pose_follows_the_animator_layers()
    {
        var o = Fighter(out var animator, out _);

        var idle = CharacterPainter.ReadPose(o);
        Assert.False(idle.Running);
        Assert.Equal(0f, idle.ArmRaise);

        animator.SetInteger("FootLayer", 1);
        animator.SetInteger("BodyLayer", 2);
        // No frame is stepped in between, so the new parameters must show in the pose at once.
        var runAndAim = CharacterPainter.ReadPose(o);
        Assert.True(runAndAim.Running);
        Assert.Equal(1f, runAndAim.ArmRaise);
        Assert.Equal(0f, runAndAim.Flinch);

        animator.SetInteger("BodyLayer", 3);
        // Hit starts halfway through, where the flinch is at its full value of 1.
        animator.Play("Hit", 0, 0.5f);
        Assert.Equal(1f, CharacterPainter.ReadPose(o).Flinch, 3);
    }

    [Fact]
    public void A_figure_sliding_along_the_road_runs_and_breathes_while_it_stands()
    {
        var driver = new HeadlessDriver(1f / 60f);
        var o = Fighter(out var animator, out _);
        // Twenty steps on one spot let the breath advance without the figure counting as running.
        driver.Step(20);
        var standing = CharacterPainter.ReadPose(o);
        Assert.False(standing.Running);
        Assert.Equal(animator.Breath, standing.Breath);

        // The game moves the figure but leaves its states at idle: the legs still run.
        for (int i = 0; i < 20; i++)
        {
            // 0.08 per step at 60 steps a second is 4.8 units a second.
            o.Transform.Position += new Vector3(0.08f, 0f, 0f);
            driver.Step(1);
        }
        var sliding = CharacterPainter.ReadPose(o);
        Assert.True(sliding.Running);
        // The foot layer is still at Idle, so the phase of the run comes from the animator's
        // stride and not from a running state.
        Assert.Equal(animator.StridePhase, sliding.RunPhase);
    }

    [Theory]
    [InlineData(0f, 4f, 0f)]      // straight ahead: no turn
    [InlineData(4f, 0f, 90f)]     // to the right: a quarter turn right
    [InlineData(-4f, 4f, -45f)]   // ahead-left: half a quarter turn left
    public void The_aim_rig_turns_the_torso_towards_the_target_by_its_weight(float x, float z, float degreesAtFullWeight)
    {
        var o = Fighter(out _, out var rig);
        o.Transform.Position = new Vector3(10, 0, 10);
        o.Transform.Rotation = Rotations.FromEuler(0, 90, 0); // facing +x: the target is given relative to that facing
        var forward = o.Transform.Forward;
        var right = o.Transform.Right;
        // The offset is built from the figure's own axes and position, so a yaw measured in world
        // axes or from the origin would fail.
        rig.TargetPoint = o.Transform.Position + right * x + forward * z;

        rig.Weight = 1f;
        // The yaw is in radians, positive to the right: 4 right and 0 ahead is 90 degrees, and 4
        // left and 4 ahead is -45. Half weight halves them to 45 and -22.5.
        Assert.Equal(degreesAtFullWeight, CharacterPainter.ReadPose(o).TorsoYaw * Rotations.Rad2Deg, 1);
        rig.Weight = 0.5f;
        Assert.Equal(degreesAtFullWeight * 0.5f, CharacterPainter.ReadPose(o).TorsoYaw * Rotations.Rad2Deg, 1);
        rig.Weight = 0f;
        Assert.Equal(0f, CharacterPainter.ReadPose(o).TorsoYaw);
    }

    /// <summary>
    /// Center and Right name no vertical side, so they fall in the middle.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, TextAlignX.Left, TextAlignY.Top)]
    [InlineData(TextAlign.Center, TextAlignX.Center, TextAlignY.Middle)]
    [InlineData(TextAlign.BottomRight, TextAlignX.Right, TextAlignY.Bottom)]
    [InlineData(TextAlign.Right, TextAlignX.Right, TextAlignY.Middle)]
    public void Text_alignment_splits_into_its_two_axes(TextAlign align, TextAlignX x, TextAlignY y)
    {
        Assert.Equal((x, y), Alignment.Split(align));
    }

    [Fact]
    public void Mouse_pixels_are_flipped_to_the_engine_screen()
    {
        // Mouse pixels count down from the top and the engine counts up from the bottom, so y
        // becomes 960 - y: 10 turns into 950 and 960 into 0. x stays as it is.
        Assert.Equal(new Vector2(10, 950), InputPump.ToEngine(new Vector2(10, 10), 960));
        Assert.Equal(new Vector2(539, 0), InputPump.ToEngine(new Vector2(539, 960), 960));
    }
}
