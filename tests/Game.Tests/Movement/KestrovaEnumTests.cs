/*
 * Pins the small lookups around the game's enums: upgrade type to purchase source, swipe direction
 * to its opposite, and whether a tween with a numeric id is running. Out-of-range enum values are
 * cast in on purpose, because each lookup must answer them with a fallback instead of throwing.
 * Only the tween test needs a fresh engine.
 */
using System.Numerics;
using Game.Tests.Economy;
using Slidefire.Engine;

namespace Game.Tests.Movement;

public class KestrovaEnumTests
{
    /// <summary>
    /// 0 and 6 lie just outside the five upgrade types and give Missing, so neither end of the
    /// range may slip into a neighbouring source.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.Damage, TransactionSourceType.PlayerSpeedUpgrade)]
    [InlineData(UpgradeType.FireRate, TransactionSourceType.PlayerFireRateUpgrade)]
    [InlineData(UpgradeType.MaxHP, TransactionSourceType.PlayerHealthUpgrade)]
    [InlineData(UpgradeType.MovementSpeed, TransactionSourceType.PlayerMovementSpeedUpgrade)]
    [InlineData(UpgradeType.Range, TransactionSourceType.PlayerRangeUpgrade)]
    [InlineData((UpgradeType)0, TransactionSourceType.Missing)]
    [InlineData((UpgradeType)6, TransactionSourceType.Missing)]
    public void PurchaseSourceIsTheUpgradeValueMinusOne(UpgradeType type, TransactionSourceType expected) =>
        Assert.Equal(expected, KestrovaEnum.GetTransactionSourceType(type));

    [Fact]
    public void HasTweenLooksForTheNumberAsId()
    {
        EngineRuntime.Reset();
        var target = new SceneObject("Bob").Transform;
        Tweens.Move(target, Vector3.One, 1f).Id(4711);
        Tweens.Move(target, Vector3.One, 1f).Id("815");
        Assert.True(KestrovaEnum.HasTween(4711));
        Assert.False(KestrovaEnum.HasTween(815));       // a text id is not the number
        // The tween with the text id stays on the same target; only the one with the number is
        // looked for afterwards.
        Tweens.Kill(4711);
        Assert.False(KestrovaEnum.HasTween(4711));
    }

    [Fact]
    public void UnknownUpgradeTypeIsAYellowWarning()
    {
        var lines = LogLines.During(() => KestrovaEnum.GetTransactionSourceType((UpgradeType)9));
        // Compares the whole list, so a second line, another severity or a changed colour tag
        // fails the test.
        Assert.Equal([(LogSeverity.Warning, "<color=yellow>UpgradeType Type not Found</color>")], lines);
    }

    /// <summary>
    /// None with None is false even though the reverse of None is None, so IsReverse cannot be
    /// replaced by comparing one direction with GetReverseDirection of the other.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.Up, SwipeDirection.Down, true)]
    [InlineData(SwipeDirection.Left, SwipeDirection.Right, true)]
    [InlineData(SwipeDirection.Right, SwipeDirection.Left, true)]
    [InlineData(SwipeDirection.Up, SwipeDirection.Left, false)]
    [InlineData(SwipeDirection.Up, SwipeDirection.Up, false)]
    [InlineData(SwipeDirection.None, SwipeDirection.None, false)]
    [InlineData(SwipeDirection.None, SwipeDirection.Up, false)]
    public void ReversePairs(SwipeDirection a, SwipeDirection b, bool expected) =>
        Assert.Equal(expected, KestrovaEnum.IsReverse(a, b));

    [Theory]
    [InlineData(SwipeDirection.Up, SwipeDirection.Down)]
    [InlineData(SwipeDirection.Down, SwipeDirection.Up)]
    [InlineData(SwipeDirection.Left, SwipeDirection.Right)]
    [InlineData(SwipeDirection.Right, SwipeDirection.Left)]
    [InlineData(SwipeDirection.None, SwipeDirection.None)]
    [InlineData((SwipeDirection)7, SwipeDirection.None)]
    public void ReverseDirection(SwipeDirection direction, SwipeDirection expected)
    {
        Assert.Equal(expected, KestrovaEnum.GetReverseDirection(direction));
        // The two lookups must agree: opposite directions have negated vectors. For None this
        // holds only with a zero vector, and the undefined value 7 then has to give zero too.
        Assert.Equal(-KestrovaEnum.GetDirection(direction), KestrovaEnum.GetDirection(expected));
    }
}
