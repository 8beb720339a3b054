/*
 * Checks how key presses reach the engine's Input. ReportKeys gets the presses queued since the
 * last frame, a function telling whether a key is down now, and whether the window has focus; the
 * tests then step the driver and read Input.
 */
using Raylib_cs;
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class KeyPumpTests
{
    public KeyPumpTests() => EngineRuntime.Reset();

    [Theory]
    [InlineData(false, true)]   // pressed and let go before the frame: a quick tap
    [InlineData(true, true)]    // pressed and still held
    public void A_press_queued_since_the_last_frame_counts_even_if_let_go(bool stillDown, bool focused)
    {
        var driver = new HeadlessDriver(seed: 1);
        InputPump.ReportKeys([KeyboardKey.Space], _ => stillDown, focused);
        driver.Step();
        Assert.True(Input.IsKeyDown(Key.Space));

        // Nothing is queued for the second frame: a tap must now read as let go, and a key still
        // down as held.
        InputPump.ReportKeys([], k => stillDown && k == KeyboardKey.Space, focused);
        driver.Step();
        Assert.Equal(!stillDown, Input.IsKeyUp(Key.Space));
        Assert.Equal(stillDown, Input.IsKeyHeld(Key.Space));
    }

    [Fact]
    public void Without_focus_a_queued_press_is_dropped()
    {
        var driver = new HeadlessDriver(seed: 1);
        InputPump.ReportKeys([KeyboardKey.Up], _ => false, focused: false);
        driver.Step();
        Assert.False(Input.IsKeyDown(Key.UpArrow));
    }
}
