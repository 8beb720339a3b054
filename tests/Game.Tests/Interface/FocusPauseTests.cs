/*
 * Checks the accessibility choices in two ways: their effect on a running game, and their way
 * through the preference store. The first test drives the focus flag of Device and watches both
 * the pause and the game clock. The second sets choices, overwrites the live values and has Apply
 * read them back.
 */
using Slidefire.Engine;

namespace Game.Tests.Interface;

/// <summary>"Pause when away": the game stands still while the window has lost the focus, only when chosen.</summary>
public sealed class FocusPauseTests
{
    public FocusPauseTests() => EngineRuntime.Reset();

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_only_when_chosen_and_coming_back_plays_on(bool chosen, bool paused)
    {
        // The choice is stored as 1 or 0, and Apply must follow to make it the live setting.
        PreferenceStore.SetInt(AccessibilitySettings.PKEY_PAUSE_WHEN_AWAY, chosen ? 1 : 0);
        AccessibilitySettings.Apply();
        var driver = new HeadlessDriver();
        new SceneObject("Canvas").Add<FocusPause>();
        driver.Step(2);
        float before = GameTime.Now;

        Device.SetFocus(false);
        driver.Step(30);
        Assert.Equal(paused, GamePause.IsPaused);
        // Exact equality works because a held clock does not advance at all; in the unchosen case
        // the same line demands that time moved on.
        Assert.Equal(paused, GameTime.Now == before);

        Device.SetFocus(true);
        driver.Step(1);
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void Every_choice_is_kept_with_the_preferences_and_the_text_step_goes_round()
    {
        AccessibilitySettings.ToggleColourSafe();
        AccessibilitySettings.ToggleReducedMotion();
        AccessibilitySettings.NextTextStep();
        Assert.True(Accessibility.ColourSafe);
        Assert.True(Accessibility.ReducedMotion);
        Assert.Equal("115%", AccessibilitySettings.TextStepLabel);

        // Spoiling the live values first proves that Apply restores them from the store and not
        // from memory.
        Accessibility.ColourSafe = Accessibility.ReducedMotion = false;
        Accessibility.TextStep = 0;
        AccessibilitySettings.Apply();
        Assert.True(Accessibility.ColourSafe);
        Assert.True(Accessibility.ReducedMotion);
        Assert.Equal(1, Accessibility.TextStep);

        // Two more steps lead from 115% back to 100%, so the cycle has three positions.
        AccessibilitySettings.NextTextStep();
        AccessibilitySettings.NextTextStep();
        Assert.Equal("100%", AccessibilitySettings.TextStepLabel);
    }
}
