namespace Kestrova
{
    /// <summary>Currencies; only Gold (the "Money" preference) and Diamond are stored.</summary>
    public enum CurrencyType
    {
        Gold = 0,
        Diamond = 1,
        None = 2,
        MenuXP = 3,
    }

    public enum CurrencyGiftType
    {
        Gold = 0,
        Diamond = 1,
    }
}
