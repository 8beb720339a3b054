/// <summary>How a gun fires: one bullet, several one after another, or a fan at once.</summary>
public enum GunType
{
    Normal = 0,
    Burst = 1,
    Area = 2,
}
