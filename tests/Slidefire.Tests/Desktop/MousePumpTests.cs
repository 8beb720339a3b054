using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class MousePumpTests
{
    public MousePumpTests() => EngineRuntime.Reset();

    // A click that began and ended between two frames (seen only by a read while the host
    // waited) must still reach the game: pressed in one frame, released in the next.
    [Theory]
    [InlineData(0, false)] // left: a quick click, already over
    [InlineData(0, true)]  // left: pressed and still held
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void A_press_seen_between_frames_counts_even_if_let_go(int button, bool stillDown)
    {
        var driver = new HeadlessDriver(seed: 1);
        var pressed = new bool[InputFeed.MouseButtonCount];
        pressed[button] = true;
        InputPump.ReportButtons(pressed, b => stillDown && b == button, focused: true);
        driver.Step();
        Assert.True(Input.IsMouseDown(button));
        if (button == 0) Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        InputPump.ReportButtons(new bool[InputFeed.MouseButtonCount], b => stillDown && b == button, focused: true);
        driver.Step();
        Assert.False(Input.IsMouseDown(button));
        Assert.Equal(!stillDown, Input.IsMouseUp(button));
        Assert.Equal(stillDown, Input.IsMouseHeld(button));
        if (button == 0) Assert.Equal(stillDown ? TouchPhase.Stationary : TouchPhase.Ended, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Without_focus_a_press_seen_between_frames_is_dropped()
    {
        var driver = new HeadlessDriver(seed: 1);
        InputPump.ReportButtons([true, false, false], _ => false, focused: false);
        driver.Step();
        Assert.False(Input.IsMouseDown(0));
        Assert.Equal(0, Input.TouchCount);
    }
}
