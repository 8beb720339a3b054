/*
 * Checks the lookups of an upgrade table at and beyond its bounds, without building a world. Asset
 * makes small tables with predictable numbers, and the theories ask them for levels, prices and
 * values. Where a lookup also has to report something, the call runs inside LogLines.During and
 * the captured lines are compared.
 */
using Slidefire.Engine;

namespace Game.Tests.Economy;

public class UpgradePanelScriptableTests
{
    /// <summary>
    /// Prices run 10, 20, 30 and each row runs 1, 2, 3. Asset(type, 3, 4) therefore has three
    /// prices and one row of 1 to 4, the correct length being one more than the prices; other
    /// lengths make a malformed table.
    /// </summary>
    private static UpgradePanelScriptable Asset(UpgradeType type, int costCount, params int[] rowLengths)
    {
        var asset = new UpgradePanelScriptable
        {
            upgradeType = type,
            costs = Enumerable.Range(1, costCount).Select(i => i * 10).ToArray(),
            upgradeAttribute = rowLengths.Select(n => new UpgradeAttribute
            {
                name = "row",
                values = Enumerable.Range(0, n).Select(i => 1f + i).ToArray(),
            }).ToArray(),
        };
        return asset;
    }

    /// <summary>
    /// With five prices the last level that can still be raised is 4, because level 5 has used them
    /// all.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(5, 5, false)]     // at the maximum level
    [InlineData(5, 6, false)]
    [InlineData(5, 0, true)]
    [InlineData(0, 0, false)]     // an asset without costs has nothing to buy
    public void HasUpdateAtTheBounds(int costCount, int level, bool expected) =>
        Assert.Equal(expected, Asset(UpgradeType.Range, costCount, costCount + 1).HasUpdate(level));

    /// <summary>
    /// True means a fault was found. Five prices call for rows of six values, and a table without
    /// prices still needs one value for level 0.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 6 }, false)]
    [InlineData(5, new[] { 5 }, true)]
    [InlineData(5, new[] { 7 }, true)]
    [InlineData(5, new[] { 6, 6 }, false)]
    [InlineData(5, new[] { 6, 5 }, true)]    // any malformed row flags the asset
    [InlineData(0, new[] { 1 }, false)]
    public void ShowErrorMessageFlagsRowsOfTheWrongLength(int costCount, int[] rows, bool expected) =>
        Assert.Equal(expected, Asset(UpgradeType.Damage, costCount, rows).ShowErrorMessage());

    /// <summary>
    /// Each field holds a different number, so reading the wrong one shows up. The types 0 and 6
    /// lie just outside the known ones and give level 0.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.Damage, 1)]
    [InlineData(UpgradeType.FireRate, 2)]
    [InlineData(UpgradeType.MaxHP, 3)]
    [InlineData(UpgradeType.MovementSpeed, 4)]
    [InlineData(UpgradeType.Range, 5)]
    [InlineData((UpgradeType)0, 0)]
    [InlineData((UpgradeType)6, 0)]
    public void GetLevelReadsTheFieldOfItsType(UpgradeType type, int expected)
    {
        var data = new GameData { playerDamage = 1, playerFireRate = 2, playerHealth = 3, playerMovementSpeed = 4, playerRange = 5 };
        Assert.Equal(expected, Asset(type, 5, 6).GetLevel(data));
    }

    [Fact]
    public void GetLevelOfAnUnknownTypeSaysSoInMagenta()
    {
        var lines = LogLines.During(() => Asset((UpgradeType)0, 5, 6).GetLevel(new GameData()));
        Assert.Equal([(LogSeverity.Info, "<color=magenta>Type Not Found</color>")], lines);
    }

    [Fact]
    public void PricesAndValuesComeFromTheirLevel()
    {
        var asset = Asset(UpgradeType.MovementSpeed, 3, 4, 4);
        // The second row gets its own numbers, otherwise a lookup that ignored the row index would
        // pass unnoticed.
        asset.upgradeAttribute[1].values = [7f, 8f, 9f, 10f];
        Assert.Equal(3, asset.GetUpgradeCount());
        Assert.Equal(20, asset.GetPrice(1));
        Assert.Equal(3f, asset.GetValue(0, 2));
        Assert.Equal(10f, asset.GetValue(1, 3));
    }

    /// <summary>
    /// The row is 1, 2, 3, 4: level 9 is held to the last value and level -1 to the first.
    /// </summary>
    [Theory]
    [InlineData(9, 4f)]
    [InlineData(-1, 1f)]
    public void LevelOutsideTheTableTakesTheNearestValue(int level, float expected) =>
        Assert.Equal(expected, Asset(UpgradeType.Range, 3, 4).GetValue(0, level));

    [Theory]
    [InlineData(3, 0, 10)]
    [InlineData(3, 2, 30)]
    [InlineData(3, 3, 30)]     // past the maximum: the last price, never a free level
    [InlineData(3, 99, 30)]
    [InlineData(3, -1, 10)]    // a hand-edited negative level: the first price
    [InlineData(3, int.MinValue, 10)]
    [InlineData(0, 0, 0)]      // nothing to buy
    public void APriceOutsideTheTableIsTheNearestLevelsAndSaidOnce(int costCount, int level, int expected)
    {
        var asset = Asset(UpgradeType.FireRate, costCount, costCount + 1);
        var lines = LogLines.During(() =>
        {
            Assert.Equal(expected, asset.GetPrice(level));
            // The second call must give the same price without writing the message again.
            Assert.Equal(expected, asset.GetPrice(level));
        });
        // A table without prices has no inside, so even level 0 is reported there.
        bool inside = level >= 0 && level < costCount;
        Assert.Equal(inside ? 0 : 1, lines.Count);
    }
}
