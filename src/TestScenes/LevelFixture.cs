using Kestrova;
using Slidefire.Engine;

namespace Slidefire.TestScenes;

/// <summary>An enemy that dies the way fighters do: it is deactivated and the hub hears of it.</summary>
public sealed class TestEnemy : ControlBase
{
    public int Deaths;

    public override void Dead()
    {
        Deaths++;
        Owner.SetActive(false);
        ActionManager.EnemyDead?.Invoke(this);
    }
}

/// <summary>
/// The level pieces pooled as the tests build them, fighters standing in by <see cref="TestEnemy"/>,
/// and (on request) a player. Build it on a fresh engine with the level pieces registered.
/// </summary>
public sealed class LevelFixture
{
    public PoolManager Pool { get; }
    public MaterialManager Materials { get; }
    public LevelManager Levels { get; }
    public Player? Player { get; }

    public LevelFixture(bool withPlayer = true)
    {
        Pool = new SceneObject(nameof(PoolManager)).Add<PoolManager>();
        Pool.pools.Add(new Pool(PoolType.Way, PrefabLibrary.Get("Way"), 8));
        Pool.pools.Add(new Pool(PoolType.Wall, PrefabLibrary.Get("Wall"), 2));
        Pool.pools.Add(new Pool(PoolType.EnemyWay, PrefabLibrary.Get("EnemyWay"), 2));
        Pool.pools.Add(new Pool(PoolType.UpgradeTrigger, PrefabLibrary.Get("UpgradeTrigger"), 1));
        Pool.pools.Add(new Pool(PoolType.AreaText, PrefabLibrary.Get("AreaText"), 1));
        Pool.pools.Add(new Pool(PoolType.CollectableBullet, Plain("CollectableBullet"), 1));
        Pool.pools.Add(new Pool(PoolType.Enemy, Fighter("Enemy"), 2));
        Pool.pools.Add(new Pool(PoolType.Boss, Fighter("Boss"), 1));
        Pool.pools.Add(new Pool(PoolType.BigBoss, Fighter("BigBoss"), 1));
        Pool.Initialize();

        Materials = new MaterialManager();
        ActionManager.MaterialManager = () => Materials;
        Levels = new LevelManager();
        if (withPlayer) Player = new SceneObject("Player").Add<Player>();
    }

    /// <summary>A grid given row by row as it is stored: string i is row i, character j its column j.</summary>
    public static LevelScriptable Grid(string name, params string[] rows)
    {
        var level = new LevelScriptable { Name = name, isHome = name == "Home", levelMap = new LevelMap() };
        foreach (string codes in rows)
        {
            var row = new RowData();
            foreach (char c in codes)
            {
                if (!LevelCellCodes.TryGetType(c, out var type)) throw new ArgumentException($"no cell has the code '{c}'", nameof(rows));
                row.cellDatas.Add(new CellData(type));
            }
            level.mapDatas.Add(row);
        }
        return level;
    }

    private static Prefab Plain(string name) => new(name, () =>
    {
        var obj = new SceneObject(name);
        obj.Add<PoolableObject>();
        return obj;
    });

    private static Prefab Fighter(string name) => new(name, () =>
    {
        var obj = new SceneObject(name);
        obj.Add<TestEnemy>();
        obj.Add<PoolableObject>();
        return obj;
    });
}
