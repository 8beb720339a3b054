using Slidefire.Engine;

namespace Game.Tests.Economy;

public class UpgradeContentTests
{
    public UpgradeContentTests() => EngineRuntime.Reset();

    [Theory]
    [InlineData(UpgradeType.Damage)]
    [InlineData(UpgradeType.FireRate)]
    [InlineData(UpgradeType.MaxHP)]
    [InlineData(UpgradeType.MovementSpeed)]
    [InlineData(UpgradeType.Range)]
    public void ShippedTableIsWellFormedAndEveryLevelCostsMore(UpgradeType type)
    {
        var asset = UpgradeAssets.Load(type);
        Assert.NotNull(asset);
        Assert.Equal(type, asset.upgradeType);
        Assert.False(asset.ShowErrorMessage());
        Assert.True(asset.GetUpgradeCount() >= 5);
        for (int level = 1; level < asset.GetUpgradeCount(); level++)
            Assert.True(asset.GetPrice(level) > asset.GetPrice(level - 1), $"{type} level {level} is not dearer");

        // Each purchase must be felt: at least a 5 % step of the value, always in the better direction.
        float[] values = asset.upgradeAttribute[0].values;
        bool lowerIsBetter = type == UpgradeType.FireRate;
        for (int level = 1; level < values.Length; level++)
        {
            float gain = lowerIsBetter ? values[level - 1] - values[level] : values[level] - values[level - 1];
            Assert.True(gain >= 0.05f * values[level - 1], $"{type} level {level} changes too little");
        }
    }

    [Fact]
    public void OnlyTheFirstDamageLevelIsFree()
    {
        // The tutorial's upgrade step points at a free button; damage is the one reset until the tutorial ends.
        foreach (UpgradeType type in Enum.GetValues<UpgradeType>())
        {
            var asset = UpgradeAssets.Load(type)!;
            Assert.Equal(type == UpgradeType.Damage, asset.GetPrice(0) <= 0);
        }
    }

    [Fact]
    public void MaxHealthIsWholeAtEveryLevel()
    {
        // The health bar truncates; a fractional table would silently lose part of each purchase.
        foreach (float v in UpgradeAssets.Load(UpgradeType.MaxHP)!.upgradeAttribute[0].values)
            Assert.Equal(MathF.Truncate(v), v);
    }
}
