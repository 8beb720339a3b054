using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Drops a coin where each enemy dies and, when a level part is cleared, sends every coin still
/// on the ground to the player at once and books them in one transaction.
/// </summary>
public class CoinContainer : Behaviour
{
    public const int LEVEL_COMPLETED_FIRST_WAIT_MS = 250;
    public const int LEVEL_COMPLETED_BOOK_WAIT_MS = 500;

    public float coinHeight = 0.65f;
    // Room for a level's coins from the start, so its kills make no garbage.
    public List<Coin> coins = new(128);
    public Player? player;

    // Each completion routine books only the coins it sent flying; the lists are reused.
    private readonly Stack<List<Coin>> spareBatches = new();

    /// <summary>Coins booked by this container's completions since the scene began.</summary>
    public int CoinsBookedAtCompletion { get; private set; }

    protected override void OnCreate()
    {
        ActionManager.EnemyDead += EnemyDead;
        ActionManager.LevelCompleted += LevelCompleted;
        ActionManager.RemoveCoin += RemoveCoin;
    }

    protected override void OnStart()
    {
        player ??= Player.Instance;
        PoolManager.ReserveRoom(Transform, PoolType.Coin);
    }

    /// <summary>How far from the fallen fighter the coins of a boss lie, in a ring on its cube.</summary>
    public const float COIN_RING_RADIUS = 0.4f;

    /// <summary>A fighter worth more drops at most this many coins, each worth its share.</summary>
    public const int MAX_COINS_PER_FIGHTER = 6;

    /// <summary>Drops the enemy's coins where it fell: one for an ordinary enemy, a ring of them for a boss.</summary>
    public void EnemyDead(ControlBase enemy)
    {
        int worth = enemy is EnemyController e ? e.coins : 1;
        int count = Math.Min(worth, MAX_COINS_PER_FIGHTER);
        var at = enemy.Transform.Position;
        for (int k = 0; k < count; k++)
        {
            var item = ActionManager.GetItemFromPool?.Invoke(PoolType.Coin, Transform.Position, Transform);
            var coin = item?.Get<Coin>();
            if (coin is null) return;
            // The worth is shared out, the first coins taking what does not divide.
            coin.value = worth / count + (k < worth % count ? 1 : 0);
            float angle = MathF.Tau * k / count;
            float r = count == 1 ? 0f : COIN_RING_RADIUS;
            coin.Transform.Position = new Vector3(at.X + r * MathF.Cos(angle), coinHeight, at.Z + r * MathF.Sin(angle));
            coin.dropLevel = CoinLedger.Dropped(coin.value);
            coins.Add(coin);
        }
    }

    public void RemoveCoin(Coin coin) => coins.Remove(coin);

    public void LevelCompleted() => LevelCompletedAsync().Forget();

    private async GameTask LevelCompletedAsync()
    {
        await Wait.Delay(LEVEL_COMPLETED_FIRST_WAIT_MS, ct: DestroyToken);
        if (coins.Count == 0) return;
        var target = PlayerTransform();
        if (target is null) return;

        // The routine takes the coins it sends off out of the list at once: a second completion
        // raised meanwhile (the next part already empty) finds them gone and cannot book them again.
        var batch = spareBatches.Count > 0 ? spareBatches.Pop() : new List<Coin>(coins.Capacity);
        batch.AddRange(coins);
        coins.Clear();
        // Coins of the finished level are owed by now; one dropped since belongs to the level being played.
        int level = PrefManager.GetLevel;
        int ofLevel = 0;
        int n = 0;
        for (int i = 0; i < batch.Count; i++)
        {
            n += batch[i].value;
            if (batch[i].dropLevel == level) ofLevel += batch[i].value;
            batch[i].Stop();
            batch[i].Fly(target);
        }

        bool waited = await Wait.Delay(LEVEL_COMPLETED_BOOK_WAIT_MS, ct: DestroyToken).Quietly();
        batch.Clear();
        spareBatches.Push(batch);
        if (!waited || !target.Owner.IsAlive()) return;

        ActionManager.CreateGhostText?.Invoke(target.Position + new Vector3(0f, Coin.GHOST_TEXT_HEIGHT, 0f), Coin.GainText(n));
        CoinLedger.Booking(level, ofLevel);
        CoinLedger.Booking(0, n - ofLevel);
        ActionManager.OnMoneyTransaction?.Invoke(TransactionSourceType.CollectMoney, n);
        LevelPlays.CompletionCoinsBooked(n);
        ActionManager.PlayAudio?.Invoke(AudioType.Coin, true, null);
        CoinsBookedAtCompletion += n;
        ShowMoneyFly(target.Position);
    }

    /// <summary>
    /// Money just booked at <paramref name="from"/> flies to the money counter as icons. The
    /// booking is done already, so the flight adds nothing; without a counter on screen nothing flies.
    /// </summary>
    public static void ShowMoneyFly(Vector3 from)
    {
        if (ActionManager.GetCurrencyPlaceTR?.Invoke(CurrencyType.Gold) is null) return;
        MoneyParticle.Instance?.StartCurrencyFly(CurrencyType.Gold, 0, from, 1f, true);
    }

    private Transform? PlayerTransform()
    {
        if (!player.IsAlive()) player = Player.Instance;
        return player.IsAlive() ? player!.Transform : null;
    }
}
