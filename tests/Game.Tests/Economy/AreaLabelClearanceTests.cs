using System.Numerics;
using Slidefire.Engine;

namespace Game.Tests.Economy;

public sealed class AreaLabelClearanceTests : IDisposable
{
    private readonly HeadlessDriver driver = new();
    private readonly AreaText label;

    public AreaLabelClearanceTests()
    {
        ScreenInfo.SetSize(1080, 1920, 400f);
        // The game's view: from behind and above the road, looking down along it.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Add<Camera>();
        cam.Transform.Position = new Vector3(0f, 12f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 4f));

        var labelObject = new SceneObject("AreaText");
        labelObject.Transform.Position = new Vector3(0f, 0.6f, 4f);
        labelObject.Add(new Text3D { Size = 0.9f, Text = "Area-2" });
        label = labelObject.Add<AreaText>();
        label.OnObjectGetFromPool();
    }

    public void Dispose() => EngineRuntime.Reset();

    private static GhostText Rise(Vector3 at, string text = "-2")
    {
        var obj = new SceneObject("GhostText");
        obj.Add(new Text3D { Size = 0.55f, Style = FontStyle.Bold });
        var ghost = obj.Add<GhostText>();
        ghost.Initialize(at, text, Color.White);
        return ghost;
    }

    // A damage number rising across the label on the screen makes the label give way, and the
    // label comes back once the number has risen past it; one far to the side leaves it alone.
    [Theory]
    [InlineData(0f, 0f, true)]      // above the label's own spot
    [InlineData(0.8f, -2f, true)]   // from a fight post nearer the camera, rising through it
    [InlineData(9f, 4f, false)]     // a fight far to the side
    public void The_label_gives_way_while_a_rising_number_crosses_it(float x, float behind, bool crosses)
    {
        var ghost = Rise(new Vector3(x, -0.4f, 4f + behind));
        float lowest = 1f;
        for (int frame = 0; frame < 60; frame++)
        {
            driver.Step();
            lowest = MathF.Min(lowest, label.areaText!.Alpha);
        }
        if (crosses) Assert.True(lowest <= AreaText.COVERED_ALPHA + 1e-4f, $"the label stayed at {lowest}");
        else Assert.Equal(1f, lowest);

        // Long after, the number has gone: the label reads in full again.
        driver.StepSeconds(GhostText.LIFETIME);
        ghost.Owner.SetActive(false);
        driver.Step(10);
        Assert.Equal(1f, label.areaText!.Alpha);
    }

    [Fact]
    public void Screen_boxes_overlap_only_when_they_share_pixels()
    {
        var a = new Vector4(0f, 0f, 10f, 10f);
        Assert.True(TextScreenBox.Overlap(a, new Vector4(9f, 9f, 20f, 20f)));
        Assert.False(TextScreenBox.Overlap(a, new Vector4(10f, 0f, 20f, 10f)));
        Assert.False(TextScreenBox.Overlap(a, new Vector4(0f, 11f, 10f, 20f)));
    }
}
