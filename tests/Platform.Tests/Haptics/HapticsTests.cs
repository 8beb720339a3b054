/*
 * Checks that a soft impact briefly widens the main camera's field of view and is counted, and
 * that the switch suppresses the effect. The switch and the counts are static, so the constructor
 * sets both before each test, and Dispose turns the switch back on for whatever runs next.
 */
using Slidefire.Engine;
using Slidefire.Platform;

namespace Platform.Tests.Haptics;

public sealed class HapticsTests : IDisposable
{
    private readonly Camera camera;

    public HapticsTests()
    {
        EngineRuntime.Reset();
        Slidefire.Platform.Haptics.SetHapticsActive(true);
        Slidefire.Platform.Haptics.ResetCounts();
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add(new Camera { FieldOfView = 60f });
    }

    public void Dispose() => Slidefire.Platform.Haptics.SetHapticsActive(true);

    [Fact]
    public void SoftImpactNudgesTheViewAndGivesItBack()
    {
        var driver = new HeadlessDriver();
        Assert.True(Slidefire.Platform.Haptics.PlaySoftImpact());
        driver.Step(2);
        Assert.True(camera.FieldOfView > 60f);
        // A second impact while the first plays starts from the resting view, so they never add up.
        Slidefire.Platform.Haptics.PlaySoftImpact();
        // The comparison below has no tolerance, so these steps must bring the view back to
        // exactly 60.
        driver.Step(12);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(2, Slidefire.Platform.Haptics.SoftImpactCount);
    }

    [Fact]
    public void SwitchedOffItPlaysNothing()
    {
        Slidefire.Platform.Haptics.SetHapticsActive(false);
        Assert.False(Slidefire.Platform.Haptics.PlaySoftImpact());
        new HeadlessDriver().Step(2);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(0, Slidefire.Platform.Haptics.SoftImpactCount);
        // A refused impact is still tallied, but apart from the played ones.
        Assert.Equal(1, Slidefire.Platform.Haptics.SilencedCount);
    }
}
