using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public TweenTests() => EngineRuntime.Reset();

    private static Transform NewTransform(Vector3 at = default)
    {
        var t = new SceneObject("t").Transform;
        t.Position = at;
        return t;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void LinearMoveIsHalfwayAtHalfTime()
    {
        var t = NewTransform();
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).Ease(Ease.Linear);
        driver.Step(30);
        Near(new Vector3(5, 0, 0), t.Position);
        driver.Step(40);
        Near(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(0, TweenEngine.ActiveCount);
    }
}
