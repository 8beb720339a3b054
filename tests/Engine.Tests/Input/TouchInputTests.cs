/*
 * Checks how raw input events become the per-frame touches, mouse buttons and keys that game code
 * reads. Tests push events through InputFeed, step the headless driver, and then read Input;
 * events take effect at the next step, so the order of feed, step and read matters. Together they
 * fix the life of a touch, from Began through Moved or Stationary to one last frame as Ended or
 * Canceled.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Input;

using Input = Slidefire.Engine.Input;

public class TouchInputTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the driver is created before the
    /// engine is reset and must keep working afterwards.
    /// </summary>
    private readonly HeadlessDriver driver = new(0.02f);

    public TouchInputTests() => EngineRuntime.Reset();

    /// <summary>
    /// Runs one frame and returns the touch at index 0, failing unless it is the sole touch. Each
    /// call advances time, so calling it twice reads two successive frames.
    /// </summary>
    private Touch StepAndFirstTouch()
    {
        driver.Step();
        Assert.Equal(1, Input.TouchCount);
        return Input.GetTouch(0);
    }

    [Fact]
    public void Mouse_left_button_plays_the_first_touch_through_every_phase()
    {
        driver.Step();
        Assert.Equal(0, Input.TouchCount);

        InputFeed.SetMouse(new Vector2(100, 200), leftDown: true);
        var began = StepAndFirstTouch();
        Assert.Equal(TouchPhase.Began, began.Phase);
        Assert.Equal(Touch.MouseId, began.Id);
        Assert.Equal(new Vector2(100, 200), began.Position);

        // No event was fed since the last frame, so the held button reads as Stationary.
        Assert.Equal(TouchPhase.Stationary, StepAndFirstTouch().Phase);

        InputFeed.SetMouse(new Vector2(130, 260), leftDown: true);
        var moved = StepAndFirstTouch();
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // The delta is measured from the previous frame's position: 130 - 100 = 30 and 260 - 200 =
        // 60.
        Assert.Equal(new Vector2(30, 60), moved.DeltaPosition);

        InputFeed.SetMouse(new Vector2(130, 260), leftDown: false);
        var ended = StepAndFirstTouch();
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.True(Input.IsMouseUp(0));

        // The ended touch stays listed for the one frame that reports it and is gone in the next.
        driver.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_click_between_two_frames_still_begins_in_one_frame_and_ends_in_the_next()
    {
        // Press and release both arrive before any frame runs. Keeping just the final state would
        // lose the click, so the release has to wait for the following frame.
        InputFeed.SetMouse(new Vector2(5, 5), leftDown: true);
        InputFeed.SetMouse(new Vector2(5, 5), leftDown: false);

        Assert.Equal(TouchPhase.Began, StepAndFirstTouch().Phase);
        Assert.True(Input.IsMouseDown(0));
        Assert.Equal(TouchPhase.Ended, StepAndFirstTouch().Phase);
        driver.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Fingers_take_precedence_over_the_mouse_and_keep_the_order_they_went_down_in()
    {
        // The mouse stays pressed throughout the test, yet it adds no touch of its own: the count
        // below is 2, not 3.
        InputFeed.SetMouse(new Vector2(1, 1), leftDown: true);
        // Id 7 goes down before id 3, so sorting by id would fail the index checks below.
        InputFeed.TouchDown(7, new Vector2(10, 10));
        InputFeed.TouchDown(3, new Vector2(20, 20));
        driver.Step();

        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(7, Input.GetTouch(0).Id);
        Assert.Equal(3, Input.GetTouch(1).Id);

        InputFeed.TouchUp(7);
        InputFeed.TouchMove(3, new Vector2(25, 20));
        driver.Step();
        // The ended finger keeps index 0 for this frame, so finger 3 is still found at index 1.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(1).Phase);

        InputFeed.CancelTouches();
        driver.Step();
        // Finger 7 has left the list, and finger 3 moves to index 0 for its own last frame.
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void A_finger_id_reused_right_after_its_end_begins_a_new_touch()
    {
        InputFeed.TouchDown(0, new Vector2(10, 10));
        driver.Step();
        InputFeed.TouchUp(0);
        driver.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        InputFeed.TouchDown(0, new Vector2(50, 50));
        driver.Step();
        // The new touch replaces the ended one under the same id: a count of 1, phase Began and
        // the new position show that nothing carries over.
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(50, 50), Input.GetTouch(0).Position);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_held_while_pressed_and_up_once_released()
    {
        InputFeed.SetKey(Key.Space, true);
        driver.Step();
        Assert.True(Input.IsKeyDown(Key.Space));
        Assert.True(Input.IsKeyHeld(Key.Space));

        // With no new event the down flag clears after its single frame while held stays true.
        driver.Step();
        Assert.False(Input.IsKeyDown(Key.Space));
        Assert.True(Input.IsKeyHeld(Key.Space));
        Assert.False(Input.IsKeyHeld(Key.W));

        InputFeed.SetKey(Key.Space, false);
        driver.Step();
        Assert.True(Input.IsKeyUp(Key.Space));
        Assert.False(Input.IsKeyHeld(Key.Space));

        driver.Step();
        Assert.False(Input.IsKeyUp(Key.Space));
    }

    [Fact]
    public void Losing_focus_releases_held_keys_and_cancels_fingers()
    {
        InputFeed.SetKey(Key.LeftArrow, true);
        InputFeed.TouchDown(1, new Vector2(3, 3));
        driver.Step();

        // Keys go through their normal release and report one up frame, whereas fingers end as
        // Canceled, so game code can tell an interruption from a lifted finger.
        InputFeed.ReleaseAll();
        driver.Step();

        Assert.True(Input.IsKeyUp(Key.LeftArrow));
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
    }
}
