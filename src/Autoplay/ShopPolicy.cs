namespace Slidefire.Autoplay;

/// <summary>What the autoplay pays upgrades with: "all" (coins, or a rewarded advertisement when short), "coins" only, or "none" (only what is free).</summary>
public enum ShopPolicy
{
    All = 0,
    Coins = 1,
    None = 2,
}

public static class ShopPolicies
{
    public static readonly string[] Names = ["all", "coins", "none"];

    public static ShopPolicy? Parse(string? name) => name switch
    {
        "all" => ShopPolicy.All,
        "coins" => ShopPolicy.Coins,
        "none" => ShopPolicy.None,
        _ => null,
    };

    /// <summary>Whether an upgrade at <paramref name="price"/> is one this policy buys with money.</summary>
    public static bool Buys(this ShopPolicy policy, int price) => policy != ShopPolicy.None || price <= 0;
}
