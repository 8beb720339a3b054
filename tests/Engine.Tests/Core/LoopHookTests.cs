using Slidefire.Engine;

namespace Engine.Tests.Core;

public sealed class LoopHookTests
{
    public LoopHookTests() => EngineRuntime.Reset();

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
        calls.Clear();
        new SceneObject("a").Add<InheritsTicking>();
        new SceneObject("b").Add<LateOnly>();
        new SceneObject("c").Add<Ticking>();

        new HeadlessDriver(frameTime: 0.02f).Step();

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

        first.Enabled = true;
        calls.Clear();
        driver.Step();
        Assert.Equal(new[] { "b.frame", "a.frame" }, calls);
    }
}
