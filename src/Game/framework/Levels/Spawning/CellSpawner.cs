using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

/// <summary>The part being built and the nodes its pieces go under, handed to every cell's spawner.</summary>
public readonly struct LevelBuildContext
{
    public LevelBuildContext(LevelScriptable level, LevelPart part, Transform wall, Transform ways, Transform enemies, Transform bullets, Transform other)
    {
        Level = level;
        Part = part;
        Wall = wall;
        Ways = ways;
        Enemies = enemies;
        Bullets = bullets;
        Other = other;
    }

    public LevelScriptable Level { get; }
    public LevelPart Part { get; }
    public Transform Wall { get; }
    public Transform Ways { get; }
    public Transform Enemies { get; }
    public Transform Bullets { get; }
    public Transform Other { get; }
}

/// <summary>
/// What the build puts in place for one kind of cell. One shared spawner per kind, holding no
/// state of its own, so a build allocates nothing for them.
/// </summary>
public abstract class CellSpawner
{
    /// <summary>
    /// Places the cell (<paramref name="i"/>, <paramref name="j"/>) at <paramref name="pos"/>.
    /// True when the cell was an isolated empty cell that went through the decoration draw: a
    /// slow build lets no frame pass after those.
    /// </summary>
    public abstract bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos);

    private static readonly CellSpawner?[] byKind = BuildTable();

    /// <summary>The spawner of <paramref name="kind"/>; null for a value outside the kinds, which places nothing.</summary>
    public static CellSpawner? For(ModulType kind) => (uint)kind < (uint)byKind.Length ? byKind[(int)kind] : null;

    private static CellSpawner?[] BuildTable()
    {
        var table = new CellSpawner?[(int)ModulType.AreaText + 1];
        table[(int)ModulType.Wall] = new EmptyCellSpawner();
        table[(int)ModulType.Way] = new WayCellSpawner();
        table[(int)ModulType.Start] = new StartCellSpawner();
        table[(int)ModulType.Enemy] = new EnemyCellSpawner();
        table[(int)ModulType.Dungeon] = new DoorCellSpawner();
        table[(int)ModulType.Bullet] = new PickupCellSpawner();
        table[(int)ModulType.UpgradeTrigger] = new PadCellSpawner();
        table[(int)ModulType.Boss] = new BossCellSpawner(PoolType.Boss);
        table[(int)ModulType.BigBoss] = new BossCellSpawner(PoolType.BigBoss);
        table[(int)ModulType.AreaText] = new LabelCellSpawner();
        return table;
    }

    /// <summary>An object of <paramref name="type"/> from the pool at <paramref name="pos"/>, recorded in the part so it goes back with it.</summary>
    protected static SceneObject? Take(PoolType type, Vector3 pos, Transform parent, LevelPart part)
    {
        var obj = ActionManager.GetItemFromPool?.Invoke(type, pos, parent);
        if (obj is null) return null;
        var pooled = obj.Get<IPooledObject>();
        if (pooled is not null) part.AddObject(pooled);
        return obj;
    }

    /// <summary>Gives a walkable cube its place on the grid.</summary>
    protected static void Mark(SceneObject? cube, int i, int j)
    {
        if (cube is null) return;
        cube.GetOrAddComponent<GridCell>().Init(i, j);
    }

    /// <summary>A floor cube of the grid, recorded and marked.</summary>
    protected static SceneObject? Floor(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        var cube = Take(PoolType.Way, pos, at.Ways, at.Part);
        Mark(cube, i, j);
        return cube;
    }

    protected static void AddEnemy(SceneObject? enemy, LevelPart part)
    {
        var fighter = enemy?.Get<ControlBase>();
        if (fighter is not null) part.SetEnemy(fighter);
    }

    protected static void ShowRenderers(SceneObject obj, bool visible)
    {
        var renderer = obj.GetInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is not null) renderer.Enabled = visible;
    }
}
