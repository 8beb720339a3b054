/*
 * Pins, for each upgrade type, the number, display name, event name and parameter key that belong
 * together, so that changing one of them without the others is noticed.
 */
using Kestrova;

namespace Game.Tests.Economy;

public class UpgradeTypeTests
{
    // The purchase event is found by member name, so a member renamed on one side only would fail every purchase.
    [Theory]
    [InlineData(UpgradeType.Damage, 1, "Damage", "damage_upgrade", "player_damage_upgrade")]
    [InlineData(UpgradeType.FireRate, 2, "Fire Rate", "fire_rate_upgrade", "player_firerate_upgrade")]
    [InlineData(UpgradeType.MaxHP, 3, "Max Health", "max_hp_upgrade", "player_health_upgrade")]
    [InlineData(UpgradeType.MovementSpeed, 4, "Movement Speed", "movement_speed_upgrade", "player_movement_speed_upgrade")]
    [InlineData(UpgradeType.Range, 5, "Shoot Range", "shoot_range_upgrade", "player_range_upgrade")]
    public void EachUpgradeHasItsNameEventAndParameter(UpgradeType type, int value, string displayName, string eventName, string parameter)
    {
        Assert.Equal(value, (int)type);
        Assert.Equal(displayName, KestrovaSDKUtils.ToDescription(type));
        // Goes from the upgrade type to the event type of the same member name and then reads that
        // member's description.
        Assert.Equal(eventName, KestrovaSDKUtils.ToDescription(type.ConvertEnum<CustomEventType>()));
        Assert.Equal(parameter, GameDataController.ParameterKey(type));
    }

    /// <summary>
    /// With no member at 0, a default UpgradeType names no upgrade instead of passing for a real
    /// one.
    /// </summary>
    [Fact]
    public void ThereAreExactlyFiveAndNoZero() =>
        Assert.Equal([1, 2, 3, 4, 5], Enum.GetValues<UpgradeType>().Select(t => (int)t));
}
