/*
 * Covers how the character is placed on a new home, how its saved speed is loaded, and what
 * becomes of a running slide when it turns. Each test builds its own MovementScene, which resets
 * the engine, and therefore creates homes, cubes and hub hooks after it.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Movement;

/// <summary>The character's placing, its saved speed, and one tween at a time on it.</summary>
public class MovementEdgeTests
{
    private const float S = MovementScene.Spacing;

    /// <summary>
    /// The saved level indexes the values directly: level 0 gives 6 and level 2 gives 11.
    /// </summary>
    private static UpgradePanelScriptable SpeedTable() => new()
    {
        upgradeType = UpgradeType.MovementSpeed,
        costs = [1, 2],
        upgradeAttribute = [new UpgradeAttribute { values = [6f, 8f, 11f] }],
    };

    [Fact]
    public void A_new_home_puts_the_character_on_its_start_cube()
    {
        // The character starts away from the cube on all three axes, so matching the cube's
        // position proves that it was moved.
        var scene = new MovementScene(new Vector3(-5f, 3f, 9f));
        var home = new SceneObject("Home").Add<HomeController>();
        home.SetStartCube(MovementScene.Cube(new Vector3(4f * S, 0f, 7f * S)).Transform);

        ActionManager.LevelCreated!(home);

        Assert.Equal(new Vector3(4f * S, 0f, 7f * S), scene.Position);
    }

    [Theory]
    [InlineData(0, 6f)]
    [InlineData(2, 11f)]
    public void The_saved_speed_is_taken_before_the_first_slide(int savedLevel, float speed)
    {
        // Speed 1 is a value the table lacks. Were it kept, the 6.12 units would take over 6
        // seconds and the slide would fall short in the time allowed.
        var scene = new MovementScene(Vector3.Zero, speed: 1f);
        scene.Player.movementSpeedScriptable = SpeedTable();
        // Must be set before the first frame, after which the loaded speed is checked.
        ActionManager.GetData = () => new GameData { playerMovementSpeed = savedLevel };
        scene.CubesAlongX(0, 1, 2, 3, 4, 5, 6);
        scene.Driver.Step(1);
        Assert.Equal(speed, scene.Player.movementSpeed);

        scene.Player.SwipeCommand(SwipeDirection.Right);
        // 6 cells at that speed, and a few steps to spare.
        scene.Driver.StepSeconds(6f * S / speed + 0.06f);
        Assert.Equal(6f * S, scene.Position.X, 3);
    }

    public enum Second { Reverse, JumpBack }

    [Theory]
    [InlineData(Second.Reverse)]
    [InlineData(Second.JumpBack)]
    public void A_turn_during_a_slide_leaves_one_tween_on_the_character(Second second)
    {
        var scene = new MovementScene(Vector3.Zero);
        scene.CubesAlongX(-3, -2, -1, 0, 1, 2, 3, 4, 5, 6, 7, 8);
        scene.Player.SwipeCommand(SwipeDirection.Right);
        scene.Driver.Step(12);

        if (second == Second.Reverse)
        {
            // A drag of 0.6 to the left against a slide to the right is taken as a reversal.
            scene.Player.MouseDown(Vector3.Zero);
            scene.Player.MouseHold(new Vector3(-0.6f, 0f, 0f));
        }
        else
        {
            scene.Player.JumpBack();
        }
        scene.Driver.Step(2);

        // Kill returns the number of tweens it ended. Two would mean the old slide was still
        // pulling the character along with the new movement.
        Assert.Equal(1, Tweens.KillTweensOf(scene.Player.Transform));
    }
}
