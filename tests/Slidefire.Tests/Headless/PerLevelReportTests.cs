using System.Text.Json;
using Slidefire.Autoplay;

namespace Slidefire.Tests.Headless;

/// <summary>
/// The four short runs (a minute of play) the report tests read, each in a child process, all started at once when
/// the class begins: each test waits for its own.
/// </summary>
public sealed class PerLevelRuns
{
    private readonly Dictionary<(ShopPolicy, bool), Task<JsonElement>> runs = new();

    public PerLevelRuns()
    {
        foreach (var (shop, ads) in new[] { (ShopPolicy.All, true), (ShopPolicy.None, false), (ShopPolicy.Coins, false), (ShopPolicy.Coins, true) })
            runs[(shop, ads)] = ChildRun.PlayAsync(3600, seed: 7, shop: ShopPolicies.Names[(int)shop], ads: ads);
    }

    public Task<JsonElement> Of(ShopPolicy shop, bool ads) => runs[(shop, ads)];
}

/// <summary>The report's "perLevel" rows, and the autoplay's shop and advertisement choices, from short runs.</summary>
[Collection("Child process: per level")]
public sealed class PerLevelReportTests : IClassFixture<PerLevelRuns>
{
    private readonly PerLevelRuns runs;

    public PerLevelReportTests(PerLevelRuns runs) => this.runs = runs;

    private Task<JsonElement> Run(ShopPolicy shop = ShopPolicy.All, bool ads = true) => runs.Of(shop, ads);

    [Fact]
    public async Task EachLevelPlayedHasARowThatAddsUpToTheWholeRun()
    {
        var root = await Run();
        var rows = root.GetProperty("perLevel").EnumerateArray().ToList();
        Assert.True(rows.Count >= 3, root.GetProperty("perLevel").ToString());

        // One row per level from the first, in order; every one but the last cleared, in some seconds of play.
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i + 1, rows[i].GetProperty("level").GetInt32());
            var seconds = rows[i].GetProperty("seconds");
            if (i < rows.Count - 1) Assert.InRange(seconds.GetDouble(), 1, 600);
            else Assert.Equal(JsonValueKind.Null, seconds.ValueKind);
            Assert.InRange(rows[i].GetProperty("minHealth").GetInt32(), 0, 1000);
        }
        Assert.Equal(root.GetProperty("storedLevel").GetInt32(), rows[^1].GetProperty("level").GetInt32());
        Assert.Equal(0, rows[0].GetProperty("moneyAtStart").GetInt32());

        int Sum(string field) => rows.Sum(r => r.GetProperty(field).GetInt32());
        Assert.Equal(root.GetProperty("enemiesKilled").GetInt32(), Sum("kills"));
        Assert.Equal(root.GetProperty("bossesKilled").GetInt32(), Sum("bosses"));
        Assert.Equal(root.GetProperty("deaths").GetInt32(), Sum("deaths"));
        Assert.Equal(root.GetProperty("coinsCollected").GetInt32(), Sum("coins"));
        Assert.Equal(root.GetProperty("upgradesBought").EnumerateObject().Sum(p => p.Value.GetInt32()), Sum("buys"));
        Assert.True(Sum("adBuys") <= Sum("buys"));
        // The first level's coins are booked to it, even those that fly in after its door opened.
        Assert.Equal(rows[0].GetProperty("kills").GetInt32(), rows[0].GetProperty("coins").GetInt32());
    }

    [Theory]
    [InlineData(ShopPolicy.None, false)]
    [InlineData(ShopPolicy.Coins, false)]
    [InlineData(ShopPolicy.Coins, true)]
    public async Task TheShopAndAdvertisementChoicesHold(ShopPolicy shop, bool ads)
    {
        var root = await Run(shop, ads);
        var rows = root.GetProperty("perLevel").EnumerateArray().ToList();
        Assert.Equal(0, rows.Sum(r => r.GetProperty("adBuys").GetInt32()));
        Assert.Equal(0, root.GetProperty("rewardedUpgradesAsked").GetInt32());
        var shown = root.GetProperty("ads");
        if (!ads)
        {
            Assert.Equal(0, shown.GetProperty("interstitials").GetInt32());
            Assert.Equal(0, shown.GetProperty("banners").GetInt32());
            Assert.Equal(0, shown.GetProperty("rewarded").GetInt32());
        }
        else Assert.True(shown.GetProperty("banners").GetInt32() > 0);
        var bought = root.GetProperty("upgradesBought");
        int total = bought.EnumerateObject().Sum(p => p.Value.GetInt32());
        // Without a shop only the tutorial's free level is taken.
        if (shop == ShopPolicy.None) Assert.Equal(bought.GetProperty("Damage").GetInt32(), total);
        else Assert.True(total > 1, bought.ToString());
    }
}
