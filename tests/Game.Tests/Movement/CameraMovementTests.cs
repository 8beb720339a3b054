/*
 * Checks how a camera follows its target: the smooth approach, the snap on far jumps and on a new
 * level, the borders and the shakes. xUnit builds the class anew for each test case, so each one
 * begins with the constructor's reset engine, a target at the origin and a camera resting on its
 * goal. A test then moves the target or raises an ActionManager event, steps the driver and reads
 * the camera's transform or its shake tween.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Game.Tests.Movement;

public class CameraMovementTests
{
    /// <summary>
    /// With frames as long as the default fixed step, Step(1) moves the camera by one follow step;
    /// the factors of 0.1 in the expected values count on that.
    /// </summary>
    private readonly HeadlessDriver driver = new(frameTime: GameTime.DefaultFixedDelta);
    private readonly Transform target;
    private readonly CameraMovement camera;

    public CameraMovementTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        target = new SceneObject("Target").Transform;
        // Inside a build the components are created only when the scope closes, so the camera
        // finds gameView already filled in. TakesItsViewOnCreation relies on this.
        using (World.BeginBuild())
        {
            var holder = new SceneObject("Camera");
            holder.Add<Camera>();
            camera = holder.Add<CameraMovement>();
            camera.gameView = new CameraInfo
            {
                target = target,
                positionOffset = new Vector3(0f, 10f, -6f),
                rotationOffset = new Vector3(50f, 0f, 0f),
                followLerp = new Vector3(0.1f, 0.1f, 0.1f),
                fov = 60,
            };
            // Position and rotation equal the offsets while the target stands at the origin, so a
            // test sees no movement but the one it causes.
            holder.Transform.Position = new Vector3(0f, 10f, -6f);
            holder.Transform.Rotation = Rotations.FromEuler(50f, 0f, 0f);
        }
    }

    /// <summary>
    /// Worked out from the target on each read, so it moves along with it. Borders are not taken
    /// into account.
    /// </summary>
    private Vector3 Goal => target.Position + camera.gameView.positionOffset;

    [Fact]
    public void TakesItsViewOnCreation()
    {
        Assert.Same(target, camera.activeTarget);
        Assert.Equal(60f, camera.cam!.FieldOfView);
    }

    /// <summary>
    /// The distance from camera to goal equals the jump. At 6 units one step lands on the goal; at
    /// 4 the camera covers a tenth, so its x becomes 0.4.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(4f, false)]
    public void FarJumpsAreTakenAtOnceNearOnesSmoothly(float jump, bool onGoal)
    {
        target.Position = new Vector3(jump, 0f, 0f);
        driver.Step(1);
        Assert.Equal(onGoal, Vector3.Distance(camera.Transform.Position, Goal) < 1e-4f);
        if (!onGoal) Assert.Equal(jump * 0.1f, camera.Transform.Position.X, 4);
    }

    [Fact]
    public void AFarJumpMovesTheCameraWithoutTurningItThenTheTurnGoesOn()
    {
        // A rotation away from the follow view, so that a turn made together with the jump would
        // show.
        var tilted = Rotations.FromEuler(20f, 30f, 0f);
        camera.Transform.Rotation = tilted;
        target.Position = new Vector3(0f, 0f, 40f);
        driver.Step(1);
        Assert.True(Vector3.Distance(camera.Transform.Position, Goal) < 1e-4f);
        Assert.True(Quaternion.Dot(tilted, camera.Transform.Rotation) > 0.99999f, "the jump turned the camera");

        driver.Step(1);
        var view = Rotations.FromEuler(camera.gameView.rotationOffset);
        var expected = Quaternion.Slerp(tilted, view, camera.gameView.rotationLerp);
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, camera.Transform.Rotation)) > 0.99999f, "the next step did not turn a tenth of the way");
    }

    // The level puts the character on its start after the camera was made: that frame is drawn
    // from the follow view at once, and later moves are followed smoothly again.
    [Fact]
    public void ALevelsFirstFrameIsTakenFromTheCharactersStart()
    {
        ActionManager.LevelCreated!.Invoke(null!);
        // This move is about 3.6 units long, less than the 4 units that are followed smoothly
        // without a new level, so the snap comes from the LevelCreated call before it.
        target.Position = new Vector3(3f, 0f, -2f);
        driver.Step(1);
        Assert.True(Vector3.Distance(camera.Transform.Position, Goal) < 1e-4f);

        target.Position = new Vector3(5f, 0f, -2f);
        driver.Step(1);
        Assert.Equal(3f + 2f * 0.1f, camera.Transform.Position.X, 4);
    }

    /// <summary>
    /// The three axes share the factor 0.1, so the distance itself shrinks to 0.9 of its value:
    /// from about 3.74 to 3.37 in the first step. A start beyond the snapping distance would break
    /// the series.
    /// </summary>
    [Fact]
    public void CoversATenthOfTheRemainingWayPerStep()
    {
        target.Position = new Vector3(3f, 1f, -2f);
        float remaining = Vector3.Distance(camera.Transform.Position, Goal);
        for (int i = 0; i < 5; i++)
        {
            driver.Step(1);
            float now = Vector3.Distance(camera.Transform.Position, Goal);
            Assert.Equal(remaining * 0.9f, now, 4);
            remaining = now;
        }
    }

    [Fact]
    public void StaysWithinItsBorders()
    {
        camera.verticalBorder = new Vector2(-1f, 1f);
        camera.horizontalBorder = new Vector2(-10f, -5f);
        // The goal is (8, 12, -3), far enough to be taken at once. verticalBorder then holds x at
        // 1 and horizontalBorder holds z at -5, while y reaches its 12.
        target.Position = new Vector3(8f, 2f, 3f);
        driver.Step(1);
        var p = camera.Transform.Position;
        Assert.Equal(1f, p.X);
        Assert.Equal(-5f, p.Z);
        Assert.Equal(12f, p.Y, 4);
    }

    /// <summary>
    /// The borders shift with the part's x. For a part at -16 the range -2 to 16 becomes -18 to 0,
    /// so a target at 30 gives 0 and one at -40 gives -18.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 16f)]      // the home's part, built where its first row is x 0
    [InlineData(-16f, 30f, 0f)]     // a part a cycle of drift to the left: the borders went with it
    [InlineData(-16f, -40f, -18f)]
    [InlineData(48f, 0f, 46f)]
    public void SideBordersFollowThePartInPlay(float partX, float targetX, float expectedX)
    {
        var home = new SceneObject("Home").Add<HomeController>();
        home.Transform.Position = new Vector3(partX, 0f, 0f);
        home.firstRowX = 0f;
        home.lastRowX = 15.3f;
        camera.verticalBorder = new Vector2(-2f, 16f);
        target.Position = new Vector3(targetX, 0f, 0f);
        // Put on its goal first, so that following adds no movement and the result shows the
        // borders alone.
        camera.Transform.Position = Goal;
        driver.Step(1);
        Assert.Equal(expectedX, camera.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(CameraShakeStrenght.Light, 1)]
    [InlineData(CameraShakeStrenght.Soft, 2)]
    [InlineData(CameraShakeStrenght.Hard, 2)]
    public void LightShakeIsDroppedDuringAnother(CameraShakeStrenght second, int expectedShakes)
    {
        ActionManager.CameraShake!(CameraShakeStrenght.Medium);
        driver.Step(1);
        Assert.True(camera.isShaking);
        ActionManager.CameraShake!(second);
        // Kill returns how many tweens with this id it ended, which here is the number of shakes
        // running side by side. The id must match the one the camera builds.
        Assert.Equal(expectedShakes, Tweens.Kill(camera.GetHashCode().ToString() + "Shake"));
    }

    [Theory]
    [InlineData(CameraShakeStrenght.Hard)]
    [InlineData(CameraShakeStrenght.Light)]
    public void ReducedMotionKeepsTheViewStill(CameraShakeStrenght strength)
    {
        Accessibility.ReducedMotion = true;
        ActionManager.CameraShake!(strength);
        driver.Step(1);
        Assert.False(Tweens.IsRunning(camera.GetHashCode().ToString() + "Shake"));
        Assert.False(camera.isShaking);
    }

    [Fact]
    public void LightShakeStartsWhenNothingShakes()
    {
        ActionManager.CameraShake!(CameraShakeStrenght.Light);
        // Checked without a step: the event itself starts the tween.
        Assert.True(Tweens.IsRunning(camera.GetHashCode().ToString() + "Shake"));
    }

    [Fact]
    public void RotationIsRestoredAfterAShake()
    {
        camera.Transform.Rotation = Rotations.FromEuler(50f, 0f, 0f);
        ActionManager.CameraShake!(CameraShakeStrenght.Hard);
        driver.Step(3);
        Assert.True(camera.isShaking);
        Assert.True(Rotations.Angle(camera.Transform.Rotation, Rotations.FromEuler(50f, 0f, 0f)) > 0.01f, "the camera shakes");
        driver.StepSeconds(0.3f);
        Assert.False(camera.isShaking);
        var euler = camera.Transform.EulerAngles;
        Assert.Equal(50f, euler.X, 3);
        // An angle just under 360 would look far from 0. The shift by 180 and back turns 359.9999
        // into -0.0001, so both sides of zero pass.
        Assert.Equal(0f, Rotations.Wrap360(euler.Y + 180f) - 180f, 3);
        Assert.Equal(0f, Rotations.Wrap360(euler.Z + 180f) - 180f, 3);
    }
}
