/*
 * Pins the duration and the angle the shake table returns for each strength, and requires an
 * undefined strength to give zero for both instead of throwing.
 */
namespace Game.Tests.Movement;

public class CameraShakeTableTests
{
    [Theory]
    [InlineData(CameraShakeStrenght.Soft, 0.05f, 0.25f)]
    [InlineData(CameraShakeStrenght.Medium, 0.1f, 0.5f)]
    [InlineData(CameraShakeStrenght.Hard, 0.15f, 0.65f)]
    [InlineData(CameraShakeStrenght.Light, 0.035f, 0.025f)]
    [InlineData((CameraShakeStrenght)9, 0f, 0f)]
    public void EachStrengthHasItsShake(CameraShakeStrenght strength, float duration, float degrees)
    {
        var (d, s) = CameraShakeTable.Get(strength);
        Assert.Equal(duration, d);
        Assert.Equal(degrees, s);
    }
}
