using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// Plays the walking part of the game in a headless run as a person would: once the game runs,
/// it drags a finger across the screen (through the same touch input a player's finger feeds),
/// each time towards the line of cubes with the most cubes it has not stood on yet, preferring
/// the way forward into the levels. It only looks at the world to choose; it moves nothing itself.
/// </summary>
public sealed class AutoplayWalker
{
    private const int TOUCH_ID = 7;
    private const int PLAY_TOUCH_ID = 0;
    private const float MovementSpacing = 1.02f;
    private const float DRAG_UNITS = 1.5f;
    private const int MAX_WAIT_FRAMES = 600;
    private const float TUTORIAL_PULL_PER_UNIT = 12f;

    /// <summary>Frames the fallen player lies before the walker retries the level itself, when no fail panel offers it.</summary>
    private const int FAIL_WAIT_FRAMES = 300;
    private const int SHOP_TOUCH_ID = 3;
    // Frames a person looks at the open upgrade panel before each press.
    private const int SHOP_THINK_FRAMES = 20;
    private static readonly SwipeDirection[] directions = [SwipeDirection.Up, SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Down];

    private enum Gesture { Idle, Pressed, Dragged }

    private readonly HashSet<long> visited = new(8192);
    // The walker's own dice: its choices must not shift the game's random numbers, or a replay
    // (which has the walker's presses but not the walker) would draw differently.
    private readonly Random dice = GameRandom.Stream(0x5A1C);
    private readonly AutoplayFight fight = new();
    private readonly AutoplayPanels panels = new();
    private readonly AutoplayTutorial tutorial = new();
    private readonly AutoplayNetwork network = new();
    private readonly AutoplayAds ads = new();
    private readonly Action countSwipe;
    private readonly Action<Vector3> takeWay;
    private PlayerMovementController? player;
    private Gesture gesture;
    private Vector2 pressAt;
    private SwipeDirection heading;
    private SwipeDirection lastHeading;
    private int waitFrames;
    private Vector3? probed;
    private bool playPressed;
    private bool replayTapPending;
    private Vector3 lastSwipeFrom = new(float.NaN);
    private int stuckSwipes;
    private int noShopLevel = -1;
    private int rangeRetryLevel = -1;
    private const int MAX_STUCK_SWIPES = 3;
    private int failFrames;
    private UpgradePanel? upgradePanel;
    private bool shopPressed;
    private int shopWait;
    private readonly List<PlayerUpgradeButton> upgradeButtons = new();
    private readonly AutoplayShop shop;
    private readonly Action<GameData, UpgradeType> countUpgrade;
    private readonly Action<TransactionSourceType, int> countMoney;

    public AutoplayWalker(ShopPolicy policy = ShopPolicy.All)
    {
        Policy = policy;
        shop = new AutoplayShop(policy);

        countSwipe = () => AutoplayRecord.Swipes.Add();
        takeWay = p => probed = p;
        countUpgrade = (_, type) => AutoplayRecord.UpgradesBought.Add(type.ToString());
        // Coins book positive amounts; purchases book their price negatively (a free one books 0).
        countMoney = (source, amount) =>
        {
            if (source == TransactionSourceType.CollectMoney && amount > 0) AutoplayRecord.CoinsCollected.Add(amount);
        };
    }

    /// <summary>What the walker pays upgrades with.</summary>
    public ShopPolicy Policy { get; }

    /// <summary>False lets the walker run into bosses (development, for pictures of a touch).</summary>
    public bool AvoidBosses
    {
        get => fight.Bosses.Enabled;
        set => fight.Bosses.Enabled = value;
    }

    /// <summary>Upgrade levels bought in the run, by type.</summary>
    public int UpgradesBought(UpgradeType type) => AutoplayRecord.UpgradesBought.Of(type.ToString());

    /// <summary>Distinct walkable cubes the character has stood on (passing over a cube counts).</summary>
    public int CellsVisited => visited.Count;

    public float PlayerZ => player is not null && player.IsAlive() ? player.Transform.Position.Z : 0f;

    /// <summary>
    /// For runs without a tap of their own (the window): presses the play surface once the game
    /// scene stands and lets go in the next frame. Call after each frame, before <see cref="AfterFrame"/>.
    /// </summary>
    public bool TapPlay()
    {
        if (playPressed)
        {
            InputFeed.TouchUp(PLAY_TOUCH_ID);
            return true;
        }
        if (network.AfterFrame()) return false;
        if (SceneLoader.Current?.Name != KestrovaUtil.MAIN_SCENE || World.FindFirst<PlayButton>() is null) return false;
        // A player takes longer than the analytics take to come up; the first level's start is reported.
        if (!FB_Init.Instance.IsInitialized) return false;
        InputFeed.TouchDown(PLAY_TOUCH_ID, new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f));
        playPressed = true;
        return false;
    }

    /// <summary>Runs after each frame of the loop; its touches reach the game in the next frame.</summary>
    public void AfterFrame()
    {
        if (network.AfterFrame()) return;
        if (ads.AfterFrame()) return;
        if (replayTapPending)
        {
            if (TapPlay()) replayTapPending = false;
            return;
        }
        bool finished = SceneLoader.Current?.Name == KestrovaUtil.MAIN_SCENE && !SceneLoader.IsLoadPending
                        && GameManager.Instance is { IsGameFinish: true };
        // A finger held when the player fell is lifted, or it would reach the next scene.
        if (finished) LiftFinger();
        if (panels.AfterFrame())
        {
            failFrames = 0;
            return;
        }
        if (finished)
        {
            // No fail panel took the retry: take it the way its button would.
            if (++failFrames >= FAIL_WAIT_FRAMES) Retry(GameManager.Instance);
            return;
        }
        failFrames = 0;
        if (!FindPlayer(out var p)) return;
        if (GameManager.Instance is not { ExecuteGame: true }) return;
        MarkCell(p.Transform.Position);
        if (Shop()) return;

        switch (gesture)
        {
            case Gesture.Pressed:
                InputFeed.TouchMove(TOUCH_ID, pressAt + DragOffset(heading));
                gesture = Gesture.Dragged;
                return;
            case Gesture.Dragged:
                InputFeed.TouchUp(TOUCH_ID);
                gesture = Gesture.Idle;
                waitFrames = 0;
                return;
        }

        if (p.moveType != MoveType.CanMove && ++waitFrames < MAX_WAIT_FRAMES) return;
        if (tutorial.Reading) return;
        if (p.moveType == MoveType.CanMove && fight.ShouldHold(p)) return;
        // A planned swipe that left the character where it was (something took the touch) is not
        // tried over and over: after a few the walker turns to another way until it has moved.
        var here = p.Transform.Position;
        stuckSwipes = Vector3.DistanceSquared(here, lastSwipeFrom) < 0.01f ? stuckSwipes + 1 : 0;
        lastSwipeFrom = here;
        // A way to the pad that keeps bringing it back (a pickup path runs the other way) is given up for the level.
        if (stuckSwipes >= MAX_STUCK_SWIPES) noShopLevel = PrefManager.GetLevel;
        // An enemy out of reach is worth one more try at the pad in the level, for the range.
        if (fight.OutOfReach && noShopLevel == PrefManager.GetLevel && rangeRetryLevel != noShopLevel)
        {
            rangeRetryLevel = noShopLevel;
            noShopLevel = -1;
        }
        // Shopping first: an open pad where the money buys something is worth the walk; during the
        // tutorial not before its upgrade step, as a new player does what the prompt says.
        heading = AutoplayTutorial.HoldsPurchases || PrefManager.GetLevel == noShopLevel ? SwipeDirection.None : shop.Plan(p, fight.OutOfReach && Policy == ShopPolicy.All);
        if (heading == SwipeDirection.None)
            heading = stuckSwipes >= MAX_STUCK_SWIPES ? OtherWay(p, lastHeading, stuckSwipes) : fight.Plan(p);
        if (heading == SwipeDirection.None) heading = Choose(p);
        if (heading == SwipeDirection.None) return;
        lastHeading = heading;
        pressAt = new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f);
        InputFeed.TouchDown(TOUCH_ID, pressAt);
        gesture = Gesture.Pressed;
    }

    /// <summary>After a death the walker takes the retry a fail panel offers, then taps play on the fresh scene.</summary>
    private void Retry(GameManager game)
    {
        failFrames = 0;
        LiftFinger();
        visited.Clear();
        player = null;
        playPressed = false;
        replayTapPending = true;
        AutoplayRecord.Retries.Add();
        game.RestartLevel();
    }

    private void LiftFinger()
    {
        if (gesture != Gesture.Idle) InputFeed.TouchUp(TOUCH_ID);
        gesture = Gesture.Idle;
        waitFrames = 0;
    }

    /// <summary>Puts what the walk ended with into the run record.</summary>
    public void RecordEnd(RunRecord record)
    {
        record.Snapshot("cellsVisited", CellsVisited);
        record.Snapshot("playerZ", PlayerZ);
        record.Snapshot("money", PrefManager.GetMoney);
    }

    /// <summary>
    /// While the upgrade panel is open, presses (through the touch input) the upgrade that gives
    /// the most for its price among those the money pays for, one every
    /// <see cref="SHOP_THINK_FRAMES"/> frames, and the close button once none is left.
    /// True while it is busy with the panel.
    /// </summary>
    private bool Shop()
    {
        if (shopPressed)
        {
            InputFeed.TouchUp(SHOP_TOUCH_ID);
            shopPressed = false;
            shopWait = 0;
            return true;
        }
        if (!upgradePanel.IsAlive()) upgradePanel = World.FindFirst<UpgradePanel>();
        if (upgradePanel is not { IsOpen: true } || gesture != Gesture.Idle) return false;
        if (++shopWait < SHOP_THINK_FRAMES) return true;

        // Before the tutorial asks for an upgrade, a new player only looks and closes the panel.
        // An enemy beyond the radar's reach: the range first, bought or paid by an advertisement.
        var wanted = AutoplayTutorial.HoldsPurchases ? null
            : fight.OutOfReach ? BestUpgrade(UpgradeType.Range) ?? Rewarded(UpgradeType.Range) ?? BestUpgrade()
            : BestUpgrade() ?? Rewarded(null);
        if (wanted?.GetUpgradeType() == UpgradeType.Range) fight.ReachBought();
        var press = wanted?.Owner.Get<UiRect>() ?? upgradePanel.playerPanel?.GetInChildren<ClosePanelButton>()?.Get<UiRect>();
        if (press is null) return false;
        InputFeed.TouchDown(SHOP_TOUCH_ID, press.GetScreenRect().Center);
        shopPressed = true;
        return true;
    }

    private PlayerUpgradeButton? Rewarded(UpgradeType? only) =>
        Policy == ShopPolicy.All ? ads.RewardedUpgrade(upgradeButtons, only) : null;

    private PlayerUpgradeButton? BestUpgrade(UpgradeType? only = null)
    {
        upgradeButtons.Clear();
        upgradePanel!.playerPanel?.GetAllInChildren(upgradeButtons);
        int money = PrefManager.GetMoney;
        PlayerUpgradeButton? best = null;
        float bestCost = float.MaxValue;
        foreach (var b in upgradeButtons)
        {
            if (b.Button is not { Interactable: true } || b.upgradeScriptable is null || b.BuyMoney > money || !Policy.Buys(b.BuyMoney)) continue;
            if (only is { } wanted && b.GetUpgradeType() != wanted) continue;
            var data = ActionManager.GetData?.Invoke();
            if (data is null || !b.upgradeScriptable.HasUpdate(b.upgradeScriptable.GetLevel(data))) continue;
            float cost = Math.Max(b.BuyMoney, 0) / Worth(b.GetUpgradeType());
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }
        return best;
    }

    /// <summary>How much a fighter gains from a level, as this player sees it: hitting harder and faster first.</summary>
    private static float Worth(UpgradeType type) => type switch
    {
        UpgradeType.Damage => 1.5f,
        UpgradeType.FireRate => 1.3f,
        UpgradeType.Range => 1.1f,
        UpgradeType.MaxHP => 1f,
        _ => 0.7f,
    };

    private bool FindPlayer(out PlayerMovementController p)
    {
        if (player is null || !player.IsAlive())
        {
            player = World.FindFirst<PlayerMovementController>();
            // A new scene has a fresh hub; listen again.
            if (player is not null)
            {
                ActionManager.OnSwipe += countSwipe;
                ActionManager.DataUpdated += countUpgrade;
                ActionManager.OnMoneyTransaction += countMoney;
            }
        }
        p = player!;
        return player is not null;
    }

    /// <summary>A way out other than the one that keeps failing, turning through the directions in turn.</summary>
    private SwipeDirection OtherWay(PlayerMovementController p, SwipeDirection failing, int attempt)
    {
        for (int k = 0; k < directions.Length; k++)
        {
            var d = directions[(attempt + k) % directions.Length];
            if (d == failing) continue;
            probed = null;
            p.FindWay(KestrovaEnum.GetDirection(d), takeWay);
            if (probed is not null) return d;
        }
        return SwipeDirection.None;
    }

    private SwipeDirection Choose(PlayerMovementController p)
    {
        var from = p.Transform.Position;
        var best = SwipeDirection.None;
        int bestScore = int.MinValue;
        foreach (var d in directions)
        {
            probed = null;
            p.FindWay(KestrovaEnum.GetDirection(d), takeWay);
            if (probed is not { } to) continue;
            int score = UnvisitedBetween(from, to) * 10 + TutorialPull(from, to);
            // Through a boss only when nothing else is open.
            if (fight.Bosses.Crosses(from, to)) score -= 1000;
            if (d == SwipeDirection.Up) score += 4;
            if (KestrovaEnum.IsReverse(d, lastHeading)) score -= 3;
            score += dice.Next(0, 3);
            if (score > bestScore)
            {
                bestScore = score;
                best = d;
            }
        }
        return best;
    }

    /// <summary>
    /// A new player follows the tutorial's arrows: a slide that brings the character nearer to where
    /// the running step points scores for every unit it gains, enough to outweigh fresh cubes elsewhere.
    /// </summary>
    private static int TutorialPull(Vector3 from, Vector3 to)
    {
        if (!AutoplayTutorial.Goal(out var goal)) return 0;
        float gained = Vector3.Distance(from, goal) - Vector3.Distance(to, goal);
        return (int)MathF.Round(gained * TUTORIAL_PULL_PER_UNIT);
    }

    private int UnvisitedBetween(Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Round(length / MovementSpacing));
        int count = 0;
        for (int i = 1; i <= steps; i++)
        {
            if (!visited.Contains(CellKey(Vector3.Lerp(from, to, i / (float)steps)))) count++;
        }
        return count;
    }

    private void MarkCell(Vector3 position) => visited.Add(CellKey(position));

    private static long CellKey(Vector3 p) =>
        ((long)(int)MathF.Round(p.X / MovementSpacing) << 32) ^ (uint)(int)MathF.Round(p.Z / MovementSpacing);

    /// <summary>Screen pixels of a drag of <see cref="DRAG_UNITS"/> in the touch camera's world, in that direction.</summary>
    private static Vector2 DragOffset(SwipeDirection d)
    {
        var ortho = ObjectManager.Instance?.OrthoCamera;
        var step = d switch
        {
            SwipeDirection.Up => Vector3.UnitY,
            SwipeDirection.Down => -Vector3.UnitY,
            SwipeDirection.Left => -Vector3.UnitX,
            _ => Vector3.UnitX,
        } * DRAG_UNITS;
        if (ortho is null) return new Vector2(step.X, step.Y) * 100f;
        var origin = ortho.Transform.Position + ortho.Transform.Forward;
        var a = ortho.WorldToScreenPoint(origin);
        var b = ortho.WorldToScreenPoint(origin + step);
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }
}
