/*
 * Requires that input latching, presentation and layout allocate no managed memory once the scene
 * is warm. The test builds a canvas of twenty buttons and a fighter with animator, trail and
 * particles, runs 60 frames so that first-use allocations are over, then compares the thread's
 * allocation counter across 540 more.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Input;

public class InputAllocationTests
{
    public InputAllocationTests() => EngineRuntime.Reset();

    [Fact]
    public void Latching_input_over_an_interface_and_advancing_the_scene_allocate_nothing()
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var obj = new SceneObject("Button" + i, canvas.Transform);
            var rect = obj.Add<UiRect>();
            // The anchors stack the buttons as full-width strips, each a twentieth of the canvas
            // high: button 0 spans 0 to 0.05, button 19 spans 0.95 to 1.
            rect.AnchorMin = new Vector2(0f, i / 20f);
            rect.AnchorMax = new Vector2(1f, (i + 1) / 20f);
            rect.SizeDelta = Vector2.Zero;
            obj.Add<UiImage>();
            obj.Add<UiButton>().AddClickHandler(static () => { });
            new SceneObject("Label", obj.Transform).Add<UiText>().Text = "<b>Buy</b>";
        }
        var fighter = new SceneObject("Fighter");
        fighter.Add<Animator>().Setup = new AnimatorSetup().AddLayer("Body").AddState(0, "Idle", 1f);
        fighter.Add<TrailRenderer>();
        var fx = fighter.Add<ParticleEmitter>();
        fx.RatePerSecond = 50f;
        // At 50 particles per second living 0.5 s, about 25 are alive at once. The 1.2 s warm-up
        // reaches that level before measuring starts.
        fx.LifetimeMin = fx.LifetimeMax = 0.5f;
        var driver = new HeadlessDriver(0.02f);

        void Frame(int i)
        {
            // Taps, drags and key presses, so every path of latching and routing runs.
            InputFeed.SetMouse(new Vector2(540, 50 + (i % 40) * 40), leftDown: i % 6 < 3);
            InputFeed.SetKey(Key.Space, i % 4 < 2);
            // Finger 4 goes down on frames 0, 10, 20 and up on 5, 15, 25, so it is held for five
            // frames at a time.
            if (i % 10 == 0) InputFeed.TouchDown(4, new Vector2(100, 100 + i));
            if (i % 10 == 5) InputFeed.TouchUp(4);
            fighter.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            Slidefire.Engine.Input.BeginFrame();
            GameTime.FrameDelta = GameTime.UnscaledDelta = 0.02f;
            Presentation.Advance();
            UiLayout.Refresh();
        }

        driver.Step();
        for (int i = 0; i < 60; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Continuing at 60 keeps the press cycles and the fighter's movement unbroken between
        // warm-up and measurement.
        for (int i = 60; i < 600; i++) Frame(i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
