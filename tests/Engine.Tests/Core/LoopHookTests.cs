/*
 * Checks which behaviours receive each loop hook and in what order. Small behaviours append
 * "name.hook" strings to a static list, and a test compares that whole list after stepping a
 * HeadlessDriver. The first class covers who gets a hook, including hooks inherited from a base
 * and behaviours that are disabled; the second covers ordering by the RunOrder attribute. xUnit
 * builds a new instance per test, so the constructors reset the engine before every test, while
 * the static lists survive and must be cleared by the tests themselves.
 */
using Slidefire.Engine;

namespace Engine.Tests.Core;

public sealed class LoopHookTests
{
    public LoopHookTests() => EngineRuntime.Reset();

    /// <summary>
    /// Static so the nested behaviours can write to it without a reference to the test instance.
    /// </summary>
    private static readonly List<string> calls = new();

    private class Ticking : Behaviour
    {
        protected internal override void OnFrame() => calls.Add($"{Name}.frame");
    }

    // Inherits its base's per-frame hook without overriding anything itself.
    private sealed class InheritsTicking : Ticking
    {
        protected internal override void OnStart() => calls.Add($"{Name}.start");
    }

    private sealed class LateOnly : Behaviour
    {
        protected internal override void OnStart() => calls.Add($"{Name}.start");
        protected internal override void OnLateFrame() => calls.Add($"{Name}.late");
        protected internal override void OnPhysicsStep() => calls.Add($"{Name}.physics");
    }

    [Fact]
    public void EachHookReachesExactlyTheBehavioursThatHaveItInLoopOrder()
    {
        // Entries of an earlier test in this class would otherwise still be in the list.
        calls.Clear();
        new SceneObject("a").Add<InheritsTicking>();
        new SceneObject("b").Add<LateOnly>();
        new SceneObject("c").Add<Ticking>();

        new HeadlessDriver(frameTime: 0.02f).Step();

        // The list is grouped by hook, not by object: starts, then physics, frame and late
        // callbacks. "a" gets its frame call through the OnFrame it inherits, and "b" has none
        // because it overrides no frame hook.
        Assert.Equal(new[] { "a.start", "b.start", "b.physics", "a.frame", "c.frame", "b.late" }, calls);
    }

    [Fact]
    public void ADisabledBehaviourLeavesEveryHookAndComesBackAtTheEnd()
    {
        calls.Clear();
        var first = new SceneObject("a").Add<Ticking>();
        new SceneObject("b").Add<Ticking>();
        var driver = new HeadlessDriver();
        driver.Step();

        first.Enabled = false;
        calls.Clear();
        driver.Step();
        Assert.Equal(new[] { "b.frame" }, calls);

        // Enabling joins the end of the list rather than the old place, so "a" now runs after "b"
        // although it was added first.
        first.Enabled = true;
        calls.Clear();
        driver.Step();
        Assert.Equal(new[] { "b.frame", "a.frame" }, calls);
    }
}

public sealed class RunOrderTests
{
    public RunOrderTests() => EngineRuntime.Reset();

    private static readonly List<string> calls = new();

    /// <summary>
    /// Higher numbers run later. Plain carries no attribute and lands between -5 and 10.
    /// </summary>
    [RunOrder(10)]
    private class Late : Behaviour
    {
        protected internal override void OnPhysicsStep() => calls.Add($"{Name}.physics");
        protected internal override void OnFrame() => calls.Add($"{Name}.frame");
    }

    // Takes its base's order without saying so.
    private sealed class LateChild : Late
    {
    }

    [RunOrder(-5)]
    private sealed class Early : Behaviour
    {
        protected internal override void OnPhysicsStep() => calls.Add($"{Name}.physics");
        protected internal override void OnFrame() => calls.Add($"{Name}.frame");
    }

    private sealed class Plain : Behaviour
    {
        /// <summary>
        /// Lets a test run code from inside the physics pass, while the engine is still walking its
        /// behaviours.
        /// </summary>
        public Action? OnStep;
        protected internal override void OnPhysicsStep()
        {
            calls.Add($"{Name}.physics");
            OnStep?.Invoke();
        }
        protected internal override void OnFrame() => calls.Add($"{Name}.frame");
    }

    [Fact]
    public void BehavioursRunByTheirClassOrderWhateverTheOrderTheyWereAdded()
    {
        calls.Clear();
        new SceneObject("late").Add<Late>();
        new SceneObject("child").Add<LateChild>();
        new SceneObject("plain").Add<Plain>();
        new SceneObject("early").Add<Early>();

        new HeadlessDriver(frameTime: 0.02f).Step();

        // The physics pass finishes for everyone before the first frame callback. "late" and
        // "child" share order 10, the child by inheritance, and keep the order they were added in.
        Assert.Equal(new[]
        {
            "early.physics", "plain.physics", "late.physics", "child.physics",
            "early.frame", "plain.frame", "late.frame", "child.frame",
        }, calls);
    }

    // A behaviour of a new order enabled in the middle of a pass: the lanes shift under the pass,
    // yet nobody runs twice and a later lane is still reached in the same pass.
    [Fact]
    public void ALaneAddedDuringAPassNeitherRepeatsNorSkipsAnyone()
    {
        calls.Clear();
        var plain = new SceneObject("plain").Add<Plain>();
        new SceneObject("late").Add<Late>();
        var driver = new HeadlessDriver(frameTime: 0.02f);
        driver.Step();
        plain.OnStep = () =>
        {
            // Clears itself first, so a single "early" is created even though physics steps follow
            // in later frames.
            plain.OnStep = null;
            new SceneObject("early").Add<Early>();
        };

        calls.Clear();
        driver.Step();
        // It starts before the frame callbacks, so its first frame callback comes in this frame.
        Assert.Equal(new[] { "plain.physics", "late.physics", "early.frame", "plain.frame", "late.frame" }, calls);

        // From the next frame on, "early" takes its sorted place ahead of "plain" in the physics
        // pass too.
        calls.Clear();
        driver.Step();
        Assert.Equal(new[] { "early.physics", "plain.physics", "late.physics", "early.frame", "plain.frame", "late.frame" }, calls);
    }
}
