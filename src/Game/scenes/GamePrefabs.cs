using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Builders of the pooled templates. Each copy is a real pooled object: its
/// <see cref="PoolableObject"/> sends it back through the hub. Kinds whose full form comes with
/// their own feature start as plain named objects.
/// </summary>
public static class GamePrefabs
{
    private static readonly PoolType[] pooled =
    [
        PoolType.PlayerBullet, PoolType.EnemyBullet, PoolType.GhostText, PoolType.Coin, PoolType.Wall,
        PoolType.Way, PoolType.Enemy, PoolType.EnemyWay, PoolType.CollectableBullet, PoolType.UpgradeTrigger,
        PoolType.Boss, PoolType.BigBoss, PoolType.AreaText, PoolType.EnemyHealthCanvas, PoolType.PlayerHealthCanvas,
    ];

    /// <summary>The kinds the game spawns, each with a template of the same name.</summary>
    public static IReadOnlyList<PoolType> PooledTypes => pooled;

    public static void RegisterAll()
    {
        foreach (var type in pooled)
        {
            if (!PrefabLibrary.Contains(type.ToString())) PrefabLibrary.Register(Pooled(type));
        }
    }

    /// <summary>A template of a plain pooled object of <paramref name="type"/>.</summary>
    public static Prefab Pooled(PoolType type) => new(type.ToString(), () => BuildPooled(type));

    /// <summary>A bare pooled object of <paramref name="type"/>, for templates that add a body to it.</summary>
    public static SceneObject BuildPooled(PoolType type)
    {
        var obj = new SceneObject(type.ToString());
        var poolable = obj.Add<PoolableObject>();
        poolable.returnToPool.Add(() => ActionManager.ReturnItemToPool?.Invoke(obj, type));
        return obj;
    }
}
