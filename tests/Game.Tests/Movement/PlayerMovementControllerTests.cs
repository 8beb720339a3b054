/*
 * Drives a PlayerMovementController through a small scene of cubes and checks how swipes, keys and
 * hub events turn into slides, bullet path runs and jumps. Each test builds a MovementScene, sends
 * it input, steps its driver and then compares position, moveType and the scene's counts of
 * swipes, move starts and move ends. The hub events go through the static ActionManager, so the
 * scene has to exist before a test raises them. Times are worked out from distance over speed,
 * with one check just before the expected end and one just after.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Movement;

public class PlayerMovementControllerTests
{
    /// <summary>
    /// Distance between neighbouring cube centres, so cell n lies at n * S on x. The slide timing
    /// below puts it at about 1.02 units: 5 cells at 10 units per second take about 0.51 s.
    /// </summary>
    private const float S = MovementScene.Spacing;

    /// <summary>
    /// Cell numbers are turned into cubes along x with the character at cell 0. The search walks
    /// outward from the neighbour and answers with the last cube it reaches without a gap: cells 0,
    /// 1, 2, 4, 5 give cell 2, so the way is (2 * S, 0, 0). A null expectation means no way, which
    /// is a different answer from a way of zero length.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, 3)]          // an unbroken line: its far end
    [InlineData(new[] { 0, 1, 2, 4, 5 }, 2)]       // one cube missing: the last cube before the gap
    [InlineData(new[] { 0, 2, 3 }, null)]           // the neighbour is missing: no way at all
    [InlineData(new[] { 0, 1 }, 1)]
    [InlineData(new[] { 0 }, null)]                 // nothing but the cube underfoot
    [InlineData(new[] { 0, -1, -2 }, null)]         // cubes only behind
    public void WaySearchStopsAtTheFirstGap(int[] cells, int? expectedCell)
    {
        var scene = new MovementScene(Vector3.Zero);
        scene.CubesAlongX(cells);
        var way = scene.FindWay(SwipeDirection.Right);
        if (expectedCell is null) Assert.Null(way);
        else Assert.Equal(new Vector3(expectedCell.Value * S, 0f, 0f), way);
    }

    /// <summary>
    /// The two distances bracket the reach closely: a cube 1.79 away is a neighbour and one 1.81
    /// away is not. The cube is placed on z because a swipe Up searches along positive z.
    /// </summary>
    [Theory]
    [InlineData(1.79f, true)]
    [InlineData(1.81f, false)]
    public void NeighbourMustBeWithinReach(float distance, bool found)
    {
        var scene = new MovementScene(Vector3.Zero);
        MovementScene.Cube(new Vector3(0f, 0f, distance));
        Assert.Equal(found, scene.FindWay(SwipeDirection.Up).HasValue);
    }

    /// <summary>
    /// Cell 1 is missing, so the search finds no way. The swipe is still counted, but no move
    /// starts and the controller stays in CanMove, ready for the next input. The five steps give a
    /// wrongly started slide time to show in the position.
    /// </summary>
    [Fact]
    public void SwipeWithoutWayStillCountsAsSwipe()
    {
        var scene = new MovementScene(Vector3.Zero);
        scene.CubesAlongX(0, 2, 3);
        scene.Player.SwipeCommand(SwipeDirection.Right);
        scene.Driver.Step(5);
        Assert.Equal(1, scene.Swipes);
        Assert.Equal(0, scene.MoveStarts);
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
        Assert.Equal(Vector3.Zero, scene.Position);
    }

    [Fact]
    public void SlideTakesDistanceOverSpeedAndEndsStanding()
    {
        var scene = new MovementScene(Vector3.Zero, speed: 10f);
        scene.CubesAlongX(0, 1, 2, 3, 4, 5);
        scene.Player.SwipeCommand(SwipeDirection.Right);
        Assert.True(scene.Player.IsMoving());
        Assert.Equal(1, scene.MoveStarts);
        // Compared by distance with a small tolerance, because a forward vector derived from a
        // rotation need not be exactly (1, 0, 0).
        Assert.True(Vector3.Distance(Vector3.UnitX, scene.Player.Transform.Forward) < 1e-4f, "it faces where it goes");

        // 5 cells at 10 units per second: about 0.51 s, that is 26 physics steps.
        scene.Driver.StepSeconds(0.4f);
        // After 0.4 s the slide still has about 0.11 s to go. The next 0.2 s brings the total to
        // 0.6 s, past the end, so the two checks together pin the duration between those times.
        Assert.Equal(MoveType.Moving, scene.Player.moveType);
        scene.Driver.StepSeconds(0.2f);
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
        Assert.False(scene.Player.IsMoving());
        Assert.Equal(5 * S, scene.Position.X, 4);
        Assert.Equal(1, scene.MoveEnds);
    }

    /// <summary>
    /// Two fields are told apart here: swipeDirection is what the drag was last read as, while
    /// lastDirection is the last swipe that was acted on. A sideways swipe during a slide changes
    /// only the first; the reverse swipe changes both and starts a new slide.
    /// </summary>
    [Fact]
    public void DuringASlideOnlyTheReverseSwipeIsTaken()
    {
        var scene = new MovementScene(Vector3.Zero);
        scene.CubesAlongX(-3, -2, -1, 0, 1, 2, 3, 4, 5, 6, 7, 8);
        scene.Player.MouseDown(Vector3.Zero);
        scene.Player.MouseHold(new Vector3(0.6f, 0f, 0f));
        Assert.Equal(SwipeDirection.Right, scene.Player.lastDirection);
        scene.Driver.Step(12);
        float mid = scene.Position.X;
        // The bounds only prove that the character has left the start and has not yet reached cell
        // 8, so the reversal below happens in the middle of a slide.
        Assert.InRange(mid, 0.5f, 7f * S);

        scene.Player.MouseHold(new Vector3(0.6f, 0.7f, 0f));          // up: ignored while sliding
        Assert.Equal(SwipeDirection.Up, scene.Player.swipeDirection);
        Assert.Equal(SwipeDirection.Right, scene.Player.lastDirection);
        Assert.Equal(1, scene.Swipes);

        scene.Player.MouseHold(new Vector3(-0.6f, 0f, 0f));           // left: reverses at once
        Assert.Equal(SwipeDirection.Left, scene.Player.lastDirection);
        Assert.Equal(2, scene.MoveStarts);
        scene.Driver.Step(2);
        Assert.True(scene.Position.X < mid);
        scene.StepUntilStill();
        // The reverse slide runs to the far end of the line on the other side, cell -3, and does
        // not stop at the cell where the first slide began.
        Assert.Equal(-3 * S, scene.Position.X, 4);
        Assert.Equal(1, scene.MoveEnds);                              // the killed slide never ended
    }

    /// <summary>
    /// The panel puts the controller in Stop, where both drag and key input are dropped before they
    /// are counted. A bullet path may still start from Stop, and closing the panel sets CanMove
    /// whatever the state was, even with the path not yet run.
    /// </summary>
    [Fact]
    public void OpenPanelStopsSwipesAndClosingReleasesEvenAPathRun()
    {
        var scene = new MovementScene(Vector3.Zero);
        scene.CubesAlongX(0, 1, 2, 3);
        // A hub delegate without a handler is null and would throw here, so the call also proves
        // that the controller has subscribed.
        ActionManager.UpgradePanelStatus!(true);
        scene.Player.MouseDown(Vector3.Zero);
        scene.Player.MouseHold(new Vector3(2f, 0f, 0f));
        scene.Player.KeyCommand(SwipeDirection.Right);
        Assert.Equal(0, scene.Swipes);
        Assert.Equal(SwipeDirection.None, scene.Player.swipeDirection);   // blocked input is not even read
        Assert.Equal(MoveType.Stop, scene.Player.moveType);

        ActionManager.AddBulletPos!(new Vector3(0f, 0f, 5f));
        ActionManager.AddBulletPos!(new Vector3(0f, 0f, 9f));
        ActionManager.StartBulletWay!();
        Assert.Equal(MoveType.BulletPath, scene.Player.moveType);
        scene.Player.KeyCommand(SwipeDirection.Right);
        Assert.Equal(0, scene.Swipes);

        ActionManager.UpgradePanelStatus!(false);
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
    }

    /// <summary>
    /// The slide is allowed to finish under an open panel: it reaches cell 2 and reports its end.
    /// The end must leave moveType at Stop, since going back to CanMove would let input through
    /// while the panel is still up.
    /// </summary>
    [Fact]
    public void SlideEndingWhilePanelIsOpenStaysStopped()
    {
        var scene = new MovementScene(Vector3.Zero);
        scene.CubesAlongX(0, 1, 2);
        scene.Player.SwipeCommand(SwipeDirection.Right);
        scene.Driver.Step(2);
        ActionManager.UpgradePanelStatus!(true);
        scene.Driver.Step(60);
        Assert.Equal(2 * S, scene.Position.X, 4);
        Assert.Equal(1, scene.MoveEnds);
        Assert.Equal(MoveType.Stop, scene.Player.moveType);
    }

    [Fact]
    public void SinglePointBulletPathFinishesAtOnce()
    {
        var scene = new MovementScene(Vector3.Zero);
        var point = new Vector3(0f, 0f, 3f);
        ActionManager.AddBulletPos!(point);
        ActionManager.StartBulletWay!();
        // Checked before any step: starting the run has already taken the point off the list, so a
        // later pickup chain begins with an empty one.
        Assert.Empty(scene.Player.bulletPos);
        scene.Driver.Step(2);
        Assert.Equal(point, scene.Position);
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
        Assert.Equal(1, scene.MoveEnds);
    }

    [Fact]
    public void EmptyBulletPathEndsTheRunAtOnce()
    {
        // A pickup chain that sent no point must not leave the character locked in a run.
        var scene = new MovementScene(new Vector3(1f, 0f, 2f));
        ActionManager.StartBulletWay!();
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
        Assert.Equal(1, scene.MoveEnds);
        // The start is away from the origin, so a run that wrongly moved the character to a
        // default position would show here.
        scene.Driver.Step(2);
        Assert.Equal(new Vector3(1f, 0f, 2f), scene.Position);
    }

    [Fact]
    public void BulletPathRunsFasterThanASlide()
    {
        var scene = new MovementScene(Vector3.Zero, speed: 4f);
        // 10 units of path at 4 × 2.5 units per second: one second.
        ActionManager.AddBulletPos!(new Vector3(0f, 0f, 0f));
        ActionManager.AddBulletPos!(new Vector3(0f, 0f, 10f));
        ActionManager.StartBulletWay!();
        // 0.9 s is just short of the one second the path takes, and the total of 1.05 s below is
        // just past it. At plain slide speed the same 10 units would need 2.5 s and the final
        // check would fail.
        scene.Driver.StepSeconds(0.9f);
        Assert.Equal(MoveType.BulletPath, scene.Player.moveType);
        Assert.True(scene.Player.IsMoving());
        scene.Driver.StepSeconds(0.15f);
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
        Assert.Equal(10f, scene.Position.Z, 3);
    }

    [Fact]
    public void JumpBackLandsAtTheStartingHeight()
    {
        // The cubes behind the character sit lower than the one it stands on.
        var scene = new MovementScene(Vector3.Zero);
        MovementScene.Cube(Vector3.Zero);
        MovementScene.Cube(new Vector3(-S, -0.4f, 0f));
        MovementScene.Cube(new Vector3(-2 * S, -0.4f, 0f));
        // JumpBack goes against the last swipe direction. This swipe finds no cube, yet it records
        // Right, and so the jump goes left.
        scene.Player.SwipeCommand(SwipeDirection.Right);             // nothing that way, but it was the last swipe
        Assert.Equal(0, scene.MoveStarts);

        float peak = 0f;
        scene.Player.JumpBack();
        Assert.Equal(MoveType.Stop, scene.Player.moveType);
        Assert.False(scene.Player.IsMoving());
        scene.Player.KeyCommand(SwipeDirection.Left);                // no input while thrown back
        Assert.Equal(1, scene.Swipes);
        // The condition runs on each step, so it also samples the height and keeps the highest
        // value seen during the jump.
        scene.Driver.StepUntil(() =>
        {
            peak = MathF.Max(peak, scene.Position.Y);
            return scene.Player.moveType == MoveType.CanMove;
        }, 300);
        Assert.True(peak > 1.5f, "the jump arcs");
        // The landing takes x from the last cube behind but y from the take-off height: 0, not the
        // -0.4 of the cubes.
        Assert.Equal(new Vector3(-2 * S, 0f, 0f), scene.Position);
        Assert.Equal(0, scene.MoveStarts + scene.MoveEnds);          // a jump is not a slide
    }

    [Fact]
    public void JumpTakesHalfTheTimeOfASlide()
    {
        // Four cells back at 4 units per second: a slide would take about 1.02 s, the jump half that.
        var scene = new MovementScene(Vector3.Zero, speed: 4f);
        scene.CubesAlongX(-4, -3, -2, -1, 0);
        // The direction is set directly, which lets the jump be timed without a swipe before it.
        scene.Player.lastDirection = SwipeDirection.Right;
        scene.Player.JumpBack();
        // The jump needs about 0.51 s, so it is still running at 0.45 s and over at 0.55 s.
        scene.Driver.StepSeconds(0.45f);
        Assert.Equal(MoveType.Stop, scene.Player.moveType);
        scene.Driver.StepSeconds(0.1f);
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
        Assert.Equal(new Vector3(-4 * S, 0f, 0f), scene.Position);
        Assert.False(Tweens.IsRunning(PlayerMovementController.JUMP_TWEEN_ID));
    }

    /// <summary>
    /// With no direction recorded there is nothing to jump away from, even though cubes lie on both
    /// sides. The call must leave the state at CanMove and start no tween, or the character would
    /// be locked with nothing to release it.
    /// </summary>
    [Fact]
    public void JumpBackBeforeAnySwipeOnlyLogs()
    {
        var lines = new List<string>();
        var scene = new MovementScene(Vector3.Zero);
        // The sink is static and shared with other tests, so it is put back to null in the finally
        // block even if the jump throws.
        Log.DevelopmentSink = (_, line) => lines.Add(line);
        try
        {
            scene.CubesAlongX(-1, 0, 1);
            scene.Player.JumpBack();
        }
        finally { Log.DevelopmentSink = null; }
        Assert.Contains(Log.StrColored("Back Direction is None", Colors.magenta), lines);
        Assert.Equal(MoveType.CanMove, scene.Player.moveType);
        Assert.False(Tweens.IsRunning(PlayerMovementController.JUMP_TWEEN_ID));
    }

    /// <summary>
    /// The stored level is the index into values: level 1 gives 8 and level 2 gives 11, while 6
    /// belongs to level 0.
    /// </summary>
    [Fact]
    public void SpeedFollowsTheUpgradeRecord()
    {
        var scene = new MovementScene(Vector3.Zero);
        scene.Player.movementSpeedScriptable = new UpgradePanelScriptable
        {
            upgradeType = UpgradeType.MovementSpeed,
            costs = [1, 2],
            upgradeAttribute = [new UpgradeAttribute { values = [6f, 8f, 11f] }],
        };
        ActionManager.DataInitialized!(new GameData { playerMovementSpeed = 1 });
        Assert.Equal(8f, scene.Player.movementSpeed);
        // The update names Damage and the speed is refreshed all the same, so the controller reads
        // its level from the data on an update of another upgrade type too.
        ActionManager.DataUpdated!(new GameData { playerMovementSpeed = 2 }, UpgradeType.Damage);
        Assert.Equal(11f, scene.Player.movementSpeed);
    }
}
