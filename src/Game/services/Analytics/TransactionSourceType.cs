using System.ComponentModel;

/// <summary>Where money came from or went to; the descriptions are what the analytics services receive.</summary>
public enum TransactionSourceType
{
    [Description("missing_transaction_source")] Missing = -1,
    // Value 0 is both coin collection and the damage upgrade's purchase; the runtime names the member
    // declared first, so money of value 0 is reported as "collect_money", what most of it is.
    [Description("collect_money")] CollectMoney = 0,
    [Description("player_speed_upgrade")] PlayerSpeedUpgrade = 0,
    [Description("player_firerate_upgrade")] PlayerFireRateUpgrade = 1,
    [Description("player_health_upgrade")] PlayerHealthUpgrade = 2,
    [Description("player_movement_speed_upgrade")] PlayerMovementSpeedUpgrade = 3,
    [Description("player_range_upgrade")] PlayerRangeUpgrade = 4,
}
