using System.ComponentModel;

/// <summary>The five properties the player can buy levels of. There is deliberately no 0.</summary>
public enum UpgradeType
{
    [Description("Damage")]
    Damage = 1,

    [Description("Fire Rate")]
    FireRate = 2,

    [Description("Max Health")]
    MaxHP = 3,

    [Description("Movement Speed")]
    MovementSpeed = 4,

    [Description("Shoot Range")]
    Range = 5,
}
