/*
 * Runs tweens on images, labels, 3D text, materials and UI rectangles, and checks that each writes
 * its own property from the value it holds at the start. A headless driver advances time by 1/60 s
 * a step, so 30 steps are half of a one-second tween. Other tests cover killing by subject,
 * destruction of a subject, and running without allocation once warm. Each test starts from a
 * reset engine, because the active tweens are shared static state.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Tweening;

public sealed class SubjectTweenTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public SubjectTweenTests() => EngineRuntime.Reset();

    /// <summary>
    /// Adds the UiRect before the component, so that the element has a rectangle to be placed and
    /// moved by.
    /// </summary>
    private static T Ui<T>() where T : Component, new()
    {
        var o = new SceneObject("ui");
        o.Add<UiRect>();
        return o.Add<T>();
    }

    [Fact]
    public void EachSubjectKindWritesItsOwnValueFromWhereItStands()
    {
        var image = Ui<UiImage>();
        image.Color = new Color(1, 0, 0, 1);
        var label = Ui<UiText>();
        var text = new SceneObject("ghost").Add<Text3D>();
        var material = new Material("body") { EmissionColor = Color.Black };
        material.SetFloat("_FillAmount", 1f);
        var rect = image.Rect!;
        rect.AnchoredPosition = new Vector2(10, 20);

        Tweens.Fade(image, 0f, 1f).Ease(Ease.Linear);
        Tweens.Color(label, new Color(0, 0, 1, 1), 1f).Ease(Ease.Linear);
        Tweens.Fade(text, 0f, 1f).Ease(Ease.Linear);
        Tweens.Color(material, Material.EmissionColorProperty, Color.White, 1f).Ease(Ease.Linear);
        Tweens.Float(material, "_FillAmount", 0f, 1f).Ease(Ease.Linear);
        Tweens.Fill(image, 0.5f, 1f).Ease(Ease.Linear);
        Tweens.Anchored(rect, new Vector2(0, 200), 1f).Relative().Ease(Ease.Linear);
        // Half of each one-second tween. The fill runs from 1 to 0.5 and so stands at 0.75; the
        // relative move adds half of 200 to the starting 20, giving 120.
        driver.Step(30);

        // A fade keeps the colour channels; the others run halfway from their start values.
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color, Colours.Near);
        Assert.Equal(new Color(0.5f, 0.5f, 1, 1), label.Color, Colours.Near);
        Assert.Equal(0.5f, text.Alpha, 1e-3f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), material.EmissionColor, Colours.Near);
        Assert.Equal(0.5f, material.GetFloat("_FillAmount"), 1e-3f);
        Assert.Equal(0.75f, image.FillAmount, 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(10, 120), rect.AnchoredPosition) < 1e-3f);

        // One step more than the remaining 30, so that rounding in the summed time cannot leave a
        // tween just short of its end.
        driver.Step(31);
        Assert.True(Vector2.Distance(new Vector2(10, 220), rect.AnchoredPosition) < 1e-3f);
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Fact]
    public void AMaterialColourYoyoEndsOnTheColourItLeftAndFlashesInBetween()
    {
        var material = new Material("skin") { EmissionColor = Color.White };
        Tweens.Color(material, Material.EmissionColorProperty, Color.Black, 0.2f).Loops(2, LoopKind.Yoyo).Ease(Ease.Linear);
        // One cycle of 0.2 s is 12 steps, so this is the turning point. The second cycle ends at
        // step 24, and the 20 further steps go past it.
        driver.Step(12);
        Assert.Equal(Color.Black, material.EmissionColor, Colours.Near);
        driver.Step(20);
        Assert.Equal(Color.White, material.EmissionColor, Colours.Near);
    }

    [Fact]
    public void DestroyingTheSubjectEndsItsTweenThroughTheKillCallback()
    {
        var label = Ui<UiText>();
        bool killed = false;
        Tweens.Fade(label, 0f, 1f).OnKill(() => killed = true);
        driver.Step(2);
        SceneObject.Destroy(label.Owner);
        // Destroying the label does not require the callback at once; it has to have run after the
        // next frame.
        driver.Step(1);
        Assert.True(killed);
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Fact]
    public void KillTweensOfASubjectLeavesOtherSubjectsRunning()
    {
        var a = new Material("a");
        var b = new Material("b");
        Tweens.Float(a, "_X", 1f, 1f);
        Tweens.Color(a, Material.ColorProperty, Color.Red, 1f);
        Tweens.Float(b, "_X", 1f, 1f);
        // The return value counts the tweens killed: both on a, whatever property they drive,
        // while the one on b stays active.
        Assert.Equal(2, Tweens.KillTweensOf(a));
        Assert.Equal(1, TweenEngine.ActiveCount);
    }

    [Fact]
    public void StartingAndRunningSubjectTweensAllocatesNothingOnceWarm()
    {
        var text = new SceneObject("ghost").Add<Text3D>();
        var material = new Material("m");
        // One round lasts about as long as its tweens: 12 steps are 0.2 s, against 0.05 + 0.1 s
        // for the fade and 2 * 0.1 s for the colour.
        void Round()
        {
            Tweens.Fade(text, 0f, 0.1f).Delay(0.05f).Ease(Ease.OutSine).Id(7);
            Tweens.Color(material, Material.EmissionColorProperty, Color.White, 0.1f).Loops(2, LoopKind.Yoyo).Id(7);
            driver.Step(12);
        }
        // The first round may allocate while pools fill and code is compiled, so it runs before
        // the measurement.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Colours : IEqualityComparer<Color>
    {
        public static readonly Colours Near = new();
        public bool Equals(Color a, Color b) => (a.ToVector4() - b.ToVector4()).Length() < 1e-3f;
        /// <summary>
        /// Colours within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
