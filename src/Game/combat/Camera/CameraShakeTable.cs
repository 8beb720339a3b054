/// <summary>Duration (seconds) and strength (degrees) of each camera shake.</summary>
public static class CameraShakeTable
{
    /// <summary>The shake of <paramref name="strength"/>; an unknown value gives a shake of nothing.</summary>
    public static (float duration, float strength) Get(CameraShakeStrenght strength) => strength switch
    {
        CameraShakeStrenght.Soft => (0.05f, 0.25f),
        CameraShakeStrenght.Medium => (0.1f, 0.5f),
        CameraShakeStrenght.Hard => (0.15f, 0.65f),
        CameraShakeStrenght.Light => (0.035f, 0.025f),
        _ => (0f, 0f),
    };
}
