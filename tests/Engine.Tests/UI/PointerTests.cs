/*
 * Drives mouse input through the engine's frame loop and checks which UI element receives it.
 * Tests place buttons on a shared 1080 x 1920 canvas, feed a press and a release through InputFeed
 * with a driver step after each, and read the names collected in clicks. Hits are decided by
 * drawing order, canvas sort order, visibility and raycast flags, and a click can pass from a
 * child to a parent.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.UI;

using Input = Slidefire.Engine.Input;

public class PointerTests
{
    private readonly HeadlessDriver driver = new(0.02f);
    private readonly Canvas canvas;
    private readonly List<string> clicks = new();

    public PointerTests()
    {
        EngineRuntime.Reset();
        ScreenInfo.SetSize(1080, 1920);
        var obj = new SceneObject("Canvas");
        canvas = obj.Add<Canvas>();
    }

    /// <summary>
    /// Positions are offsets from the parent's centre. The handler adds the button's name to
    /// clicks, so the list shows both who was clicked and in what order.
    /// </summary>
    private UiButton MakeButton(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent ?? canvas.Transform);
        var rect = obj.Add<UiRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        obj.Add<UiImage>();
        var button = obj.Add<UiButton>();
        button.AddClickHandler(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// The press and the release each need their own step: setting both before a single step would
    /// overwrite the press before it is processed. Without an up position the pointer is released
    /// where it went down.
    /// </summary>
    private void Tap(Vector2 down, Vector2? up = null)
    {
        InputFeed.SetMouse(down, leftDown: true);
        driver.Step();
        InputFeed.SetMouse(up ?? down, leftDown: false);
        driver.Step();
    }

    // Canvas centre is the screen centre at the reference resolution: (540, 960).
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void A_tap_on_two_overlapping_buttons_clicks_only_the_one_drawn_on_top()
    {
        MakeButton("Below", Vector2.Zero, new Vector2(400, 400));
        MakeButton("Above", new Vector2(100, 0), new Vector2(400, 400));

        // Horizontally the lower button covers -200 to 200 around the centre and the upper one
        // -100 to 300, so 50 lies in both and -180 only in the lower.
        Tap(Centre + new Vector2(50, 0));   // inside both
        Tap(Centre + new Vector2(-180, 0)); // inside the lower one only

        Assert.Equal(new[] { "Above", "Below" }, clicks);
    }

    [Fact]
    public void A_touch_on_a_button_is_over_the_interface_and_a_touch_beside_it_is_not()
    {
        MakeButton("Play", Vector2.Zero, new Vector2(200, 200));

        InputFeed.SetMouse(Centre, leftDown: true);
        driver.Step();
        Assert.True(Input.GetTouch(0).OverUi);
        Assert.True(Input.IsPointerOverUi());
        // The release gets a step of its own so that the next press starts a new touch instead of
        // continuing the one over the button.
        InputFeed.SetMouse(Centre, leftDown: false);
        driver.Step();

        InputFeed.SetMouse(new Vector2(10, 10), leftDown: true);
        driver.Step();
        Assert.False(Input.GetTouch(0).OverUi);
    }

    [Fact]
    public void Releasing_off_the_pressed_button_does_not_click_it_and_clears_its_pressed_look()
    {
        var a = MakeButton("A", new Vector2(-300, 0), new Vector2(200, 200));
        MakeButton("B", new Vector2(300, 0), new Vector2(200, 200));

        InputFeed.SetMouse(Centre + new Vector2(-300, 0), leftDown: true);
        driver.Step();
        Assert.Equal(ButtonLook.Pressed, a.Look);

        // The pointer comes up over B, which was never pressed, so neither button may report a
        // click.
        InputFeed.SetMouse(Centre + new Vector2(300, 0), leftDown: false);
        driver.Step();

        Assert.Empty(clicks);
        Assert.Equal(ButtonLook.Normal, a.Look);
    }

    [Fact]
    public void A_tap_on_a_child_without_receivers_clicks_the_button_above_it()
    {
        var button = MakeButton("Buy", Vector2.Zero, new Vector2(300, 100));
        var label = new SceneObject("Label", button.Transform);
        label.Add<UiRect>().SizeDelta = new Vector2(300, 100);
        // The label covers the whole button and is a raycast target, so it is hit first. It has no
        // pointer receiver, and the click has to climb to its parent.
        label.Add<UiText>().RaycastTarget = true;

        Tap(Centre);

        Assert.Equal(new[] { "Buy" }, clicks);
    }

    [Fact]
    public void Hidden_non_target_and_non_interactable_elements_let_the_tap_through()
    {
        var below = MakeButton("Below", Vector2.Zero, new Vector2(400, 400));
        var hidden = MakeButton("Hidden", Vector2.Zero, new Vector2(400, 400));
        hidden.Owner.SetActive(false);
        var overlay = new SceneObject("Overlay", canvas.Transform);
        overlay.Add<UiRect>().SizeDelta = new Vector2(400, 400);
        overlay.Add<UiImage>().RaycastTarget = false;

        Tap(Centre);
        // The second tap hits the same button with Interactable off and must add nothing, which is
        // why one entry is expected after two taps.
        below.Interactable = false;
        Tap(Centre);

        Assert.Equal(new[] { "Below" }, clicks);
    }

    [Fact]
    public void Higher_sort_order_canvas_takes_the_tap_first()
    {
        MakeButton("Low", Vector2.Zero, new Vector2(400, 400));
        var topObj = new SceneObject("Popup");
        var top = topObj.Add<Canvas>();
        top.SortOrder = 10;
        MakeButton("High", Vector2.Zero, new Vector2(400, 400), top.Transform);

        Tap(Centre);

        Assert.Equal(new[] { "High" }, clicks);
    }

    [Fact]
    public void Pointer_receivers_get_down_before_up_and_a_throwing_handler_is_logged_not_thrown()
    {
        var events = new List<string>();
        var obj = new SceneObject("Surface", canvas.Transform);
        obj.Add<UiRect>().SizeDelta = new Vector2(1080, 1920);
        obj.Add<UiImage>();
        obj.Add(new Recorder(events));
        var button = MakeButton("Bad", new Vector2(0, 700), new Vector2(100, 100));
        button.AddClickHandler(() => throw new InvalidOperationException("boom"));
        // Taken before the taps and compared as a difference, so exceptions logged earlier do not
        // matter.
        int exceptions = EngineLog.ExceptionCount;

        // This tap misses the button, which spans 650 to 750 above the centre, and reaches the
        // surface. The next one hits the button, a later sibling drawn above the surface, so the
        // recorder gets no further events.
        Tap(Centre);
        Tap(Centre + new Vector2(0, 700));

        Assert.Equal(new[] { "down", "up", "click" }, events);
        // MakeButton's own handler was added first and has recorded the name; the exception from
        // the second handler must not escape driver.Step.
        Assert.Equal(new[] { "Bad" }, clicks);
        Assert.Equal(exceptions + 1, EngineLog.ExceptionCount);
    }

    private sealed class Recorder(List<string> events) : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
    {
        public void OnPointerDown(PointerEvent e) => events.Add("down");
        public void OnPointerUp(PointerEvent e) => events.Add("up");
        public void OnPointerClick(PointerEvent e) => events.Add("click");
    }
}
