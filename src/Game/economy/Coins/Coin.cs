using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A coin dropped by a dead enemy. It spins and bobs where it fell until the player comes
/// closer than <see cref="collectDistance"/>, then slides into the player and books one unit.
/// </summary>
public class Coin : Behaviour, IPooledObject, IRenewable
{
    public const int COLLECT_DELAY_MS = 400;
    public const float GHOST_TEXT_HEIGHT = 2f;
    public const string SINGLE_COIN_TEXT = "+1";

    /// <summary>Money the coin books: 1, or more for a coin of a fighter that drops more than a handful.</summary>
    public int value = 1;
    public const float SPIN_SECONDS = 3f;
    public const float BOB_HEIGHT = 0.25f;
    public const float BOB_SECONDS = 1f;
    public const float FLY_SECONDS = 0.4f;
    public const int FLY_SPIN_LOOPS = 4;

    public PoolType poolType = PoolType.Coin;
    public float collectDistance = 1.5f;
    public Player? player;
    public bool isCollected;
    public Quaternion startRotation = Quaternion.Identity;

    /// <summary>The stored level when the coin dropped (<see cref="CoinLedger"/>).</summary>
    public int dropLevel;

    /// <summary>The position constraint the fly step switches on; the template carries it, off.</summary>
    public FollowConstraint? constraint;

    private Action flyEnded = null!;

    /// <summary>The per-object hash its tweens carry as id.</summary>
    public int Identity => GetHashCode();

    public bool IsCollected => isCollected;

    // The same few gains are shown again and again: each text is made once.
    private static readonly Dictionary<int, string> gainTexts = new();

    /// <summary>"+" and the amount, the single coin's own text for one.</summary>
    public static string GainText(int amount)
    {
        if (amount == 1) return SINGLE_COIN_TEXT;
        if (gainTexts.TryGetValue(amount, out var text)) return text;
        text = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (gainTexts.Count < 256) gainTexts[amount] = text;
        return text;
    }

    protected override void OnCreate()
    {
        flyEnded = FlyEnded;
        // The collect wait takes it: made with the pooled coin.
        _ = DestroyToken;
        constraint ??= Get<FollowConstraint>() ?? Owner.Add(new FollowConstraint { Active = false });
        constraint.Active = false;
    }

    public void OnObjectInstantiate()
    {
        player = Player.Instance;
        startRotation = Transform.Rotation;
    }

    public void OnObjectGetFromPool()
    {
        isCollected = false;
        value = 1;
        Tweens.Kill(Identity);
        if (constraint is not null) constraint.Active = false;
        Transform.Rotation = startRotation;
        Tweens.RotateLocal(Transform, new Vector3(0f, 360f, 0f), SPIN_SECONDS, RotateKind.AddLocal)
            .Ease(Ease.Linear).Loops(-1, LoopKind.Restart).Id(Identity);
        Tweens.MoveLocalY(Transform, BOB_HEIGHT, BOB_SECONDS)
            .Relative().Loops(-1, LoopKind.Yoyo).Id(Identity);
    }

    public void OnObjectReturnToPool() => Transform.Rotation = startRotation;

    // Kept for the next scene: its flight and collection ended with its old scene; the player and
    // its resting turn are that scene's to give.
    public void Renew()
    {
        isCollected = false;
        value = 1;
        dropLevel = 0;
        player = null;
        startRotation = Quaternion.Identity;
        // The collect wait takes it, made now as a new coin makes it.
        _ = DestroyToken;
    }

    public void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, poolType);

    public void Stop()
    {
        isCollected = true;
        Tweens.Kill(Identity);
    }

    protected override void OnFrame()
    {
        if (isCollected) return;
        var target = PlayerTransform();
        if (target is null) return;
        // Strictly closer than the distance: a coin exactly at it stays where it is.
        if (!(Vector3.Distance(Transform.Position, target.Position) < collectDistance)) return;
        CollectAsync(target).Forget();
    }

    private async GameTask CollectAsync(Transform target)
    {
        ActionManager.RemoveCoin?.Invoke(this);
        Stop();
        // The coin is back in its pool (and may drop again) before it is booked.
        int level = dropLevel;
        int amount = value;
        Fly(target);
        await Wait.Delay(COLLECT_DELAY_MS, ct: DestroyToken);
        if (!target.Owner.IsAlive()) return;
        ActionManager.CreateGhostText?.Invoke(target.Position + new Vector3(0f, GHOST_TEXT_HEIGHT, 0f), GainText(amount));
        CoinLedger.Booking(level, amount);
        ActionManager.OnMoneyTransaction?.Invoke(TransactionSourceType.CollectMoney, amount);
        LevelPlays.CoinsBooked(amount);
        ActionManager.PlayAudio?.Invoke(AudioType.Coin, true, null);
        CoinContainer.ShowMoneyFly(target.Position);
    }

    /// <summary>Slides the coin into <paramref name="target"/>, keeping its height difference, then sends it back to the pool.</summary>
    public void Fly(Transform target)
    {
        var c = constraint!;
        c.Source = target;
        c.Weight = 1f;
        c.Active = true;
        c.Offset = Transform.Position - target.Position;

        Transform.LookAt(target.Position);
        Tweens.RotateLocal(Transform, new Vector3(360f, 0f, 0f), FLY_SECONDS, RotateKind.AddLocal)
            .Ease(Ease.Linear).Loops(FLY_SPIN_LOOPS, LoopKind.Restart).Id(Identity);
        Tweens.Offset(c, new Vector3(0f, c.Offset.Y, 0f), FLY_SECONDS)
            .Ease(Ease.Linear).Phase(LoopPhase.Physics).OnComplete(flyEnded);
    }

    private void FlyEnded()
    {
        ReturnPool();
        if (constraint is not null) constraint.Active = false;
    }

    private Transform? PlayerTransform()
    {
        if (!player.IsAlive()) player = Player.Instance;
        return player.IsAlive() ? player!.Transform : null;
    }
}
