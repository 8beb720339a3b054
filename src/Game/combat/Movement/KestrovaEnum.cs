using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>Direction arithmetic shared by the player's and the boss's movement.</summary>
public static class KestrovaEnum
{
    public static Vector3 GetDirection(SwipeDirection swipeDirection) => swipeDirection switch
    {
        SwipeDirection.Up => Vector3.UnitZ,
        SwipeDirection.Down => -Vector3.UnitZ,
        SwipeDirection.Left => -Vector3.UnitX,
        SwipeDirection.Right => Vector3.UnitX,
        _ => Vector3.Zero,
    };

    public static bool IsReverse(SwipeDirection swipeDirection, SwipeDirection other) =>
        (swipeDirection, other) is (SwipeDirection.Up, SwipeDirection.Down) or (SwipeDirection.Down, SwipeDirection.Up)
            or (SwipeDirection.Left, SwipeDirection.Right) or (SwipeDirection.Right, SwipeDirection.Left);

    public static SwipeDirection GetReverseDirection(SwipeDirection swipeDirection) => swipeDirection switch
    {
        SwipeDirection.Up => SwipeDirection.Down,
        SwipeDirection.Down => SwipeDirection.Up,
        SwipeDirection.Left => SwipeDirection.Right,
        SwipeDirection.Right => SwipeDirection.Left,
        _ => SwipeDirection.None,
    };

    /// <summary>Whether any tween with this number as its id is running.</summary>
    public static bool HasTween(int tweenId) => Tweens.IsRunning(tweenId);

    /// <summary>The money source booked for a purchase of <paramref name="upgradeType"/>: its value minus one.</summary>
    public static TransactionSourceType GetTransactionSourceType(UpgradeType upgradeType)
    {
        if (upgradeType >= UpgradeType.Damage && upgradeType <= UpgradeType.Range)
            return (TransactionSourceType)((int)upgradeType - 1);
        Log.WarningMessage("UpgradeType Type not Found", Colors.yellow);
        return TransactionSourceType.Missing;
    }
}
