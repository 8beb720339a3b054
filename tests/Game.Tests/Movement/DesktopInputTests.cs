/*
 * Feeds key, pad and mouse states into InputFeed and checks which swipes the character makes of
 * them and where it comes to rest. The constructor lays cubes along x from cell -4 to 8 and a
 * short arm to z cell 2, with the character on cell 0, so a slide has a known end. Input is read
 * while the driver steps, so a state has to be set before the Step that should see it.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Movement;

/// <summary>The character driven through the real input path: keys, and the mouse standing in for a finger.</summary>
public class DesktopInputTests
{
    private const float S = MovementScene.Spacing;
    private readonly MovementScene scene;

    public DesktopInputTests()
    {
        scene = new MovementScene(Vector3.Zero);
        scene.CubesAlongX(-4, -3, -2, -1, 0, 1, 2, 3, 4, 5, 6, 7, 8);
        MovementScene.Cube(new Vector3(0f, 0f, S));
        MovementScene.Cube(new Vector3(0f, 0f, 2 * S));
        var objects = new SceneObject(nameof(ObjectManager)).Add<ObjectManager>();
        // An orthographic size of 5 makes the view 10 units high; the mouse test converts units to
        // pixels on that basis.
        objects.OrthoCamera = new SceneObject("Ortho").Add(new Camera { Orthographic = true, OrthographicSize = 5f });
        GameManager.Instance.Initialize();
        scene.Driver.Step(1);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that the next press counts as a
    /// new one. The two frames also pass for a character that is sliding.
    /// </summary>
    private void Press(Key key)
    {
        InputFeed.SetKey(key, true);
        scene.Driver.Step(1);
        InputFeed.SetKey(key, false);
        scene.Driver.Step(1);
    }

    /// <summary>
    /// The resting places are the ends of the cubes: cell 8 to the right, -4 to the left and 2 up
    /// the arm.
    /// </summary>
    [Theory]
    [InlineData(Key.RightArrow, 8, 0)]
    [InlineData(Key.D, 8, 0)]
    [InlineData(Key.LeftArrow, -4, 0)]
    [InlineData(Key.A, -4, 0)]
    [InlineData(Key.UpArrow, 0, 2)]
    [InlineData(Key.W, 0, 2)]
    public void EachKeyIsOneSwipe(Key key, int cellX, int cellZ)
    {
        Press(key);
        Assert.Equal(1, scene.Swipes);
        scene.StepUntilStill();
        Assert.Equal(new Vector3(cellX * S, 0f, cellZ * S), scene.Position);
    }

    [Theory]
    [InlineData(PadButton.DpadRight, 8, 0)]
    [InlineData(PadButton.DpadLeft, -4, 0)]
    [InlineData(PadButton.DpadUp, 0, 2)]
    public void EachDpadPressIsOneSwipe(PadButton button, int cellX, int cellZ)
    {
        InputFeed.SetPadButton(button, true);
        // Held for three frames, so a swipe per frame would be counted as 3.
        scene.Driver.Step(3);
        InputFeed.SetPadButton(button, false);
        scene.Driver.Step(1);
        Assert.Equal(1, scene.Swipes);
        scene.StepUntilStill();
        Assert.Equal(new Vector3(cellX * S, 0f, cellZ * S), scene.Position);
    }

    [Fact]
    public void TheStickSwipesOncePerPushPastHalfWay()
    {
        InputFeed.SetPadStick(new Vector2(0.4f, 0.1f));    // not yet half way
        scene.Driver.Step(2);
        Assert.Equal(0, scene.Swipes);
        InputFeed.SetPadStick(new Vector2(0.9f, 0.2f));
        scene.Driver.Step(10);                             // held: still one swipe
        Assert.Equal(1, scene.Swipes);
        Assert.Equal(SwipeDirection.Right, scene.Player.lastDirection);
        scene.StepUntilStill();
        InputFeed.SetPadStick(Vector2.Zero);
        scene.Driver.Step(1);
        InputFeed.SetPadStick(new Vector2(-0.2f, -0.8f));  // back to rest, then down
        scene.Driver.Step(1);
        Assert.Equal(2, scene.Swipes);
        // No cube lies that way, so the direction read is checked and not a resting place.
        Assert.Equal(SwipeDirection.Down, scene.Player.swipeDirection);
    }

    [Fact]
    public void AReboundKeySwipesAndItsOldLetterNoLonger()
    {
        Assert.True(SwipeKeys.Bind(SwipeDirection.Right, Key.L));
        // D swipes right by default; with L bound in its place the press must do nothing.
        Press(Key.D);
        Assert.Equal(0, scene.Swipes);
        Press(Key.L);
        Assert.Equal(1, scene.Swipes);
        scene.StepUntilStill();
        Assert.Equal(8 * S, scene.Position.X, 4);
        Press(Key.LeftArrow);                              // the arrows keep working
        Assert.Equal(2, scene.Swipes);
    }

    [Fact]
    public void KeysObeyTheSlideRules()
    {
        Press(Key.RightArrow);
        // Six frames after the key went down the character is still on its way to cell 8, and the
        // rules below apply only during a slide.
        scene.Driver.Step(4);
        Press(Key.UpArrow);                       // sideways during a slide: read, but not taken
        // swipeDirection holds the direction last read and lastDirection the one last taken, so
        // they differ here: Up against Right.
        Assert.Equal(SwipeDirection.Up, scene.Player.swipeDirection);
        Press(Key.D);                             // same way again: ignored
        Assert.Equal(1, scene.Swipes);
        Assert.Equal(SwipeDirection.Right, scene.Player.lastDirection);
        Press(Key.A);                             // back: taken at once
        Assert.Equal(2, scene.Swipes);
        scene.StepUntilStill();
        Assert.Equal(-4 * S, scene.Position.X, 4);
    }

    [Fact]
    public void MouseDragSwipesLikeAFinger()
    {
        var centre = new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        float pixelsPerUnit = ScreenInfo.Height / 10f;
        // The press is stepped on its own so that the centre is taken as the start of the drag.
        InputFeed.SetMouse(centre, true);
        scene.Driver.Step(1);
        InputFeed.SetMouse(centre + new Vector2(0.4f * pixelsPerUnit, 0f), true);   // under the threshold
        scene.Driver.Step(1);
        Assert.Equal(0, scene.Swipes);
        // Against the centre this is 0.7 units left, enough for a swipe, and 0.2 up, too little to
        // count; a vertical part over the threshold would win.
        InputFeed.SetMouse(centre + new Vector2(-0.7f * pixelsPerUnit, 0.2f * pixelsPerUnit), true);
        scene.Driver.Step(1);
        Assert.Equal(1, scene.Swipes);
        Assert.Equal(SwipeDirection.Left, scene.Player.lastDirection);
        // The pointer jumps back to the centre as it lets go. Were that read as a swipe right, the
        // slide would end on cell 8 and not on -4.
        InputFeed.SetMouse(centre, false);
        scene.StepUntilStill();
        Assert.Equal(-4 * S, scene.Position.X, 4);
    }

    [Fact]
    public void NoInputBeforeThePlayTapOrAfterTheEnd()
    {
        GameManager.Instance.IsGameStarted = false;
        Press(Key.RightArrow);
        // Set back to true before Game_Fail, so the second press is stopped by the end of the game
        // and not by the missing start.
        GameManager.Instance.IsGameStarted = true;
        GameManager.Instance.Game_Fail();
        Press(Key.RightArrow);
        Assert.Equal(0, scene.Swipes);
        Assert.Equal(Vector3.Zero, scene.Position);
    }
}
