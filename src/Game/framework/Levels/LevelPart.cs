using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The root component of a built level part: what goes back to the pool, where the start cube
/// and the door are, and which enemies must still die before the door opens.
/// </summary>
public class LevelPart : Behaviour
{
    public List<IPooledObject> objects = new();
    public Transform? startCube;
    public Transform? dungeonCube;
    public Transform? dungeonWayCube;
    public AreaText? areaText;
    public List<ControlBase> enemyList = new();

    /// <summary>Sideways reach of the part's first and last rows, from its root (set by the builder).</summary>
    public float firstRowX, lastRowX;

    /// <summary>World x of the part's first and last rows, wherever the part stands now.</summary>
    public Vector2 RowSpan => new(Transform.Position.X + firstRowX, Transform.Position.X + lastRowX);

    protected override void OnStart() { }

    public void AddObject(IPooledObject obj) => objects.Add(obj);

    // A dropped part is kept by its home for the next build rather than destroyed, and its
    // decorations by their manager: a warm build then makes no objects of its own.
    private HomeController? keeper;
    private Action? retire;

    /// <summary>
    /// Puts the part away <paramref name="seconds"/> from now: what is not pooled goes as it would
    /// with the part destroyed, and the emptied part waits with <paramref name="home"/> for the next build.
    /// Its pieces must already be back in their pools.
    /// </summary>
    public void RetireAfter(HomeController home, float seconds)
    {
        keeper = home;
        retire ??= Retire;
        DelayedCalls.Run(seconds, retire, Owner);
    }

    private void Retire()
    {
        var home = keeper;
        keeper = null;
        if (!home.IsAlive() || home == this)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        var root = Transform;
        for (int n = 0; n < root.ChildCount; n++)
        {
            var node = root.GetChild(n);
            for (int k = node.ChildCount - 1; k >= 0; k--)
            {
                // Decorations go back to the manager that made them, for a later level.
                var child = node.GetChild(k).Owner;
                if (child.Get<Kestrova.Decoration>() is { } decoration && decoration.PutAway()) continue;
                SceneObject.Destroy(child);
            }
        }
        Owner.SetActive(false);
        objects.Clear();
        enemyList.Clear();
        startCube = dungeonCube = dungeonWayCube = null;
        areaText = null;
        home!.TakeBack(this);
    }

    public void SendAllObjectToPool()
    {
        for (int i = 0; i < objects.Count; i++) objects[i].ReturnPool();
        objects.Clear();
    }

    /// <summary>
    /// Wakes or puts to sleep the part's opponents. A part ahead sleeps until it is the active
    /// one and the player has stepped into it: its fighters neither see nor can be seen, so no
    /// level is fought, or cleared, from the one before it, whatever the radar's reach.
    /// </summary>
    public void SetFightersAwake(bool awake)
    {
        for (int i = 0; i < enemyList.Count; i++) enemyList[i].SetAwake(awake);
    }

    /// <summary>Wakes the part's bosses alone: they roam their halls from the moment the door opens.</summary>
    public void SetBossesAwake()
    {
        for (int i = 0; i < enemyList.Count; i++)
            if (enemyList[i] is EnemyController { kind: CharacterKind.Boss or CharacterKind.BigBoss } boss) boss.SetAwake(true);
    }

    public void SetEnemy(ControlBase controlBase)
    {
        if (!enemyList.Contains(controlBase)) enemyList.Add(controlBase);
    }

    /// <summary>
    /// Forgets the enemy; the death that empties the list completes the level. A second report of
    /// the same death, or of a stranger once the list is empty, must not complete it again: every
    /// listener (coins, health, the home) would act twice.
    /// </summary>
    public void RemoveEnemy(ControlBase controlBase)
    {
        if (enemyList.Remove(controlBase) && enemyList.Count == 0) ActionManager.LevelCompleted?.Invoke();
    }

    /// <summary>Kills every enemy; works on a copy because each death takes the enemy out of the list.</summary>
    public void KillEnemies()
    {
        var copy = enemyList.ToArray();
        foreach (var enemy in copy) enemy.Dead();
    }

    public void SetStartCube(Transform t) => startCube = t;

    public void SetDungeonCube(Transform t) => dungeonCube = t;

    public void SetAreaText(AreaText a) => areaText = a;

    public void SetDungeonWay(Transform t)
    {
        dungeonWayCube = t;
        t.Owner.SetActive(false);
    }

    public void OpenDoor()
    {
        dungeonCube?.Owner.SetActive(false);
        dungeonWayCube?.Owner.SetActive(true);
    }

    public Vector3 GetStartPos() => startCube?.Position ?? Transform.Position;

    public Vector3 GetDungeonPos() => dungeonCube?.Position ?? Transform.Position;

    public GridCoordinate? GetStartCoordinate() => startCube?.Owner.Get<GridCell>()?.Coordinate;

    /// <summary>
    /// Moves the part's root to <paramref name="pivot"/> without moving anything in the part:
    /// the children are detached and attached again, keeping their places and their order.
    /// </summary>
    public static void Repivot(Transform root, Vector3 pivot)
    {
        int count = root.ChildCount;
        var children = repivoted;
        children.Clear();
        for (int i = 0; i < count; i++) children.Add(root.GetChild(i));
        for (int i = 0; i < count; i++) children[i].SetParent(null, keepWorld: true);
        root.Position = pivot;
        for (int i = 0; i < count; i++) children[i].SetParent(root, keepWorld: true);
        children.Clear();
    }

    // The home is re-pivoted in play, each time a part is dropped: one list serves every time.
    private static readonly List<Transform> repivoted = new();
}
