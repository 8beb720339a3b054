using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The home area, and the keeper of the walk: the ordered parts [home, oldest … newest], the
/// active one, its door, the stored level, and dropping the part behind the player once they
/// have walked into the next one.
/// </summary>
public class HomeController : LevelPart
{
    public const string HOME_NAME = "Level - Home";
    public const int NEXT_LEVEL_DELAY_MS = 500;
    public const float DROP_DELAY_SECONDS = 1f;

    public List<LevelPart> levelParts = new();
    public LevelPart? activeLevel;
    public LevelManager? levelManager;
    public Player? player;
    public FB_Init? fbInit;

    // Set when the active part was cleared before the part after it was attached: that part
    // becomes active as soon as it arrives.
    private bool waitingForNextPart;

    /// <summary>Numbered parts attached since the scene began.</summary>
    public int PartsAttached { get; private set; }

    public bool IsWaitingForNextPart => waitingForNextPart;

    private static HomeController? found;

    // Parts dropped behind the player, emptied, waiting to be built into again.
    private readonly Stack<LevelController> retiredParts = new();

    internal void TakeBack(LevelPart part)
    {
        if (part is LevelController c)
        {
            LevelCopies.GiveBack(c.activeLevelScriptable);
            c.activeLevelScriptable = null;
            retiredParts.Push(c);
        }
        else SceneObject.Destroy(part.Owner);
    }

    /// <summary>
    /// Makes an empty numbered part to build into, unless one waits: the first part built in
    /// play is asked for before the part behind the player is put away.
    /// </summary>
    internal void KeepSparePart()
    {
        if (retiredParts.Count > 0) return;
        var part = (LevelController)LevelScriptable.NewPart(isHome: false);
        part.objects.Capacity = LevelScriptable.PartRoom;
        part.Owner.SetActive(false);
        retiredParts.Push(part);
    }

    /// <summary>A retired numbered part to build into, or null.</summary>
    internal LevelController? TakeRetiredPart()
    {
        while (retiredParts.Count > 0)
        {
            var part = retiredParts.Pop();
            if (part.IsAlive()) return part;
        }
        return null;
    }

    /// <summary>
    /// The scene's home controller, as <see cref="World.FindFirst{T}"/> finds it. A part built
    /// during play asks for it in a frame of play, and a walk of the whole scene is the dearest
    /// thing in that frame, so the answer is kept while it stays a live, active scene root.
    /// </summary>
    public static HomeController? FindInScene()
    {
        if (found.IsAlive() && found!.Transform.Parent is null && found.Owner.ActiveSelf) return found;
        found = World.FindFirst<HomeController>();
        return found;
    }

    protected override void OnStart()
    {
        Owner.Name = HOME_NAME;
        ActionManager.EnemyDead += EnemyDead;
        ActionManager.LevelCompleted += LevelCompleted;
        ActionManager.LevelCreated?.Invoke(this);
        ActionManager.MoveEnd += MoveEnd;
        ActionManager.GetHome += GetHome;
        // The home is built inside the managers' boot, so they exist by now; asking for them must not boot a second game.
        levelManager ??= World.FindFirst<KestrovaManagers>()?.LevelManager;
        player ??= Player.Instance;
        fbInit ??= FB_Init.Instance;
    }

    private HomeController GetHome() => this;

    public void Init() => OpenDoor();

    public void AddPart(LevelPart levelPart)
    {
        if (levelPart != this)
        {
            PartsAttached++;
            // Enemies of a part can die while it is still being built; they are no longer owed.
            levelPart.enemyList.RemoveAll(e => !e.IsAlive() || !e.Owner.ActiveInHierarchy);
        }
        levelParts.Add(levelPart);
        if (levelParts.Count == 2)
        {
            activeLevel = levelPart;
        }
        else if (waitingForNextPart && levelPart != this)
        {
            waitingForNextPart = false;
            Activate(levelPart);
        }
    }

    public LevelPart GetLastPart()
    {
        if (levelParts.Count == 0) AddPart(this);
        return levelParts[^1];
    }

    /// <summary>The part the next one will join, without entering the home into the walk as <see cref="GetLastPart"/> does.</summary>
    public LevelPart LastPartSoFar => levelParts.Count == 0 ? this : levelParts[^1];

    public void EnemyDead(ControlBase enemy)
    {
        if (activeLevel is null) return;
        // An enemy of a part ahead can be shot before its part is active; that part must not wait for it.
        if (!activeLevel.enemyList.Contains(enemy) && ForgetElsewhere(enemy)) return;
        activeLevel.RemoveEnemy(enemy);
    }

    public void LevelCompleted()
    {
        if (activeLevel is null || waitingForNextPart) return;
        activeLevel.OpenDoor();
        LevelPlays.DoorOpened();
        int index = levelParts.IndexOf(activeLevel);
        LevelPart? next = index >= 0 && index + 1 < levelParts.Count ? levelParts[index + 1] : null;
        if (next is not null)
        {
            activeLevel = next;
            next.SetBossesAwake();
            WakeSoon(next);
        }
        else waitingForNextPart = true;

        fbInit?.CompletedLevelEvent(PrefManager.GetLevel);
        // The finished level and the coins still on their way to the player are stored together.
        EconomyCommit.Begin();
        CoinLedger.LevelFinishing();
        PrefManager.IncrementLevel();
        if (!EconomyCommit.End(undo: false)) SaveGate.Block(EconomyCommit.FailureReason);
        fbInit?.StartLevelEvent(PrefManager.GetLevel);
        ActionManager.OnKillAllEnemy?.Invoke();

        if (next is not null && next.enemyList.Count == 0) Activate(next);
    }

    public void MoveEnd()
    {
        WakeWhenEntered();
        MoveEndAsync().Forget();
    }

    /// <summary>
    /// The active part's fighters wake once the player stands in it: the moments after a door
    /// opens stay calm, and no part is fought from the one before it.
    /// </summary>
    private void WakeWhenEntered()
    {
        if (activeLevel is null || activeLevel == this || !player.IsAlive()) return;
        if (player!.Transform.Position.Z >= activeLevel.GetStartPos().Z - ENTERED_MARGIN) activeLevel.SetFightersAwake(true);
    }

    /// <summary>How far short of its start cube a player already counts as in a part.</summary>
    public const float ENTERED_MARGIN = 0.5f;

    /// <summary>
    /// Game seconds after its door opens that a part's fighters wake even with the player still
    /// outside: longer than the calm moment a door opening gives, so an interruption can come first.
    /// </summary>
    public const float WAKE_AFTER_DOOR_SECONDS = 6f;

    private LevelPart? wakePending;
    private Action? wakePendingNow;

    private void WakeSoon(LevelPart part)
    {
        wakePending = part;
        wakePendingNow ??= () =>
        {
            if (wakePending is { } p && p.IsAlive() && p == activeLevel) p.SetFightersAwake(true);
            wakePending = null;
        };
        DelayedCalls.Run(WAKE_AFTER_DOOR_SECONDS, wakePendingNow, Owner);
    }

    private async GameTask MoveEndAsync()
    {
        if (activeLevel is null || levelParts.Count < 2 || levelParts.IndexOf(activeLevel) == 1) return;
        if (!player.IsAlive() || !(player!.Transform.Position.Z > activeLevel.GetStartPos().Z)) return;

        var behind = levelParts[1];
        levelParts.RemoveAt(1);
        behind.SendAllObjectToPool();
        behind.RetireAfter(this, DROP_DELAY_SECONDS);

        Repivot(Transform, GetDungeonPos());
        Transform.Position = activeLevel.GetStartPos() + new Vector3(0f, 0f, -1f);

        await Wait.Delay(NEXT_LEVEL_DELAY_MS);
        // Waits outlive scene loads: a home destroyed by a reload must not build into the new scene.
        if (!Owner.IsAlive()) return;
        // The stored level is the active part's, unless that part is already cleared (possibly
        // during the wait) and the stored level has moved on to the part still missing.
        int ahead = waitingForNextPart ? 0 : 1;
        levelManager?.CreateNewLevel(PrefManager.GetLevel + ahead, true);
        ActionManager.OnGoNextLevel?.Invoke();
    }

    public Vector3 GetArrowPos() => activeLevel?.areaText?.Transform.Position ?? Vector3.Zero;

    public Vector3 GetActiveStartPos() => activeLevel?.GetStartPos() ?? GetStartPos();

    private void Activate(LevelPart part)
    {
        activeLevel = part;
        WakeWhenEntered();
        WakeSoon(part);
        // Its enemies may all have died before it became active; nothing else would complete it.
        if (part.enemyList.Count == 0) ActionManager.LevelCompleted?.Invoke();
    }

    /// <summary>Takes a dead enemy out of a part that is not the active one; true when one held it.</summary>
    private bool ForgetElsewhere(ControlBase enemy)
    {
        bool found = false;
        foreach (var part in levelParts)
            if (part != activeLevel) found |= part.enemyList.Remove(enemy);
        return found;
    }
}
