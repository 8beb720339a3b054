using System.ComponentModel;

/// <summary>Upgrade events; members match the upgrade kinds by name, the descriptions are the event names.</summary>
public enum CustomEventType
{
    [Description("damage_upgrade")] Damage = 1,
    [Description("fire_rate_upgrade")] FireRate = 2,
    [Description("max_hp_upgrade")] MaxHP = 3,
    [Description("movement_speed_upgrade")] MovementSpeed = 4,
    [Description("shoot_range_upgrade")] Range = 5,
}
