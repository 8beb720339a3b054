using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

/// <summary>
/// Pre-made copies of everything the game creates and discards in numbers. Copies are handed
/// out first in, first out through the hub's GetItemFromPool and come back through
/// ReturnItemToPool; an empty pool grows by one copy for good. Steady state allocates nothing:
/// keys and spawn names are computed once. When the scene is taken down, the copies of kinds that
/// can be put back as new (see <see cref="CopyPose"/>) are renewed and kept for the next scene's
/// pools, so a retry builds none of them again.
/// </summary>
public class PoolManager : Behaviour
{
    private static PoolManager? instance;
    private static readonly string[] keyByValue = BuildKeys();

    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();
    public List<Transform> poolParents = new();
    public List<Pool> pools = new();

    // "Key :id" never changes for a copy, so each copy's spawn name is built once; kept copies
    // keep theirs across scenes.
    private static readonly Dictionary<int, string> spawnNames = new();

    // Each template's pose as its builder leaves a new copy, to put kept copies back to.
    private static readonly Dictionary<Prefab, CopyPose> poses = new(ReferenceEqualityComparer.Instance);

    // Every copy each entry made, handed out or not, so that the scene's end can keep them.
    private List<SceneObject>[] made = [];
    private Action? keepCopies;
    private bool closed;

    // Copies waiting in any queue, so a second return is caught without walking a queue of
    // thousands of level cubes for every cube sent back.
    private readonly HashSet<SceneObject> waiting = new(ReferenceEqualityComparer.Instance);

    public static PoolManager? Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                instance = World.FindFirst<PoolManager>();
                if (instance is null) Log.ErrorMessage("Pool Manager not found!", Colors.original);
            }
            return instance;
        }
    }

    /// <summary>
    /// Gives <paramref name="parent"/> room for every copy of the given pools in the scene's pool
    /// manager, so the copies it takes in a busy fight never grow its child list.
    /// </summary>
    public static void ReserveRoom(Transform parent, PoolType type, PoolType? also = null)
    {
        // Looked up quietly: a scene without pools has nothing to make room for.
        var manager = World.FindFirst<PoolManager>();
        if (manager is null) return;
        int room = 0;
        for (int i = 0; i < manager.pools.Count; i++)
        {
            var pool = manager.pools[i];
            if (pool.type == type || pool.type == also) room += pool.size;
        }
        parent.ReserveChildren(parent.ChildCount + room);
    }

    /// <summary>Fills the pools and answers the hub's pool slots. Once per scene, before the level is built.</summary>
    public void Initialize()
    {
        Init();
        ActionManager.GetItemFromPool += SpawnFromPool;
        ActionManager.ReturnItemToPool += ReturnPool;
        keepCopies ??= KeepCopies;
        SceneLoader.Unloading += keepCopies;
    }

    private void Init()
    {
        for (int i = 0; i < pools.Count; i++)
        {
            var parent = new SceneObject(KeyOf(pools[i].type), Transform);
            poolParents.Add(parent.Transform);
        }

        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        made = new List<SceneObject>[pools.Count];
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            var queue = new Queue<SceneObject>(Math.Max(pool.size, 0));
            made[i] = new List<SceneObject>(Math.Max(pool.size, 0));
            for (int n = 0; n < pool.size; n++)
            {
                var copy = MakeCopy(pool, poolParents[i], made[i]);
                if (copy is null) break;
                copy.SetActive(false);
                queue.Enqueue(copy);
                waiting.Add(copy);
                // Named while the scene loads, so handing it out in play makes no text.
                SpawnName(copy, KeyOf(pool.type));
                copy.Get<IPooledObject>()?.OnObjectInstantiate();
            }
            string key = KeyOf(pool.type);
            if (!poolDictionary.TryAdd(key, queue))
                EngineLog.Error("Pool with tag " + key + " is configured twice; the second entry is ignored");
        }
    }

    private SceneObject? SpawnFromPool(PoolType type, Vector3 position, Transform? parent)
    {
        string key = KeyOf(type);
        // The scene is being taken down and its copies kept for the next: nothing is handed out now.
        if (closed) return null;
        if (!poolDictionary.TryGetValue(key, out var queue))
        {
            EngineLog.Error("Pool with tag " + key + "doesnt exist");
            return null;
        }

        SceneObject? obj;
        if (queue.Count == 0)
        {
            // The queue belongs to the first entry of its type (a repeated entry was ignored when
            // filling), so the place in the map need not match the place in the list.
            int entry = FirstEntryOf(type);
            var pool = pools[entry];
            pool.size++;
            obj = MakeCopy(pool, null, made[entry]);
            if (obj is null) return null;
            // Switched off at once like the copies made up front, so it is switched on below
            // only once placed: a level that grows the pool by thousands of cubes would
            // otherwise list each where it was made first.
            obj.SetActive(false);
            obj.Get<IPooledObject>()?.OnObjectInstantiate();
        }
        else
        {
            obj = queue.Dequeue();
            waiting.Remove(obj);
        }

        // Placed before it is switched on, so its colliders enter the physics world once, where it
        // stands, rather than where it waited and then again where it goes.
        obj.Transform.Position = position;
        obj.SetParent(parent, true);
        obj.SetActive(true);
        obj.Get<IPooledObject>()?.OnObjectGetFromPool();
        obj.Name = SpawnName(obj, key);
        return obj;
    }

    private void ReturnPool(SceneObject poolable, PoolType type)
    {
        // Copies kept for the next scene are no longer this scene's to take back.
        if (!poolable.IsAlive() || closed) return;
        string key = KeyOf(type);
        poolable.Get<IPooledObject>()?.OnObjectReturnToPool();
        poolable.SetActive(false);
        poolable.Transform.SetParent(ParentNamed(key), keepWorld: true);

        if (!poolDictionary.TryGetValue(key, out var queue))
        {
            EngineLog.Error("Pool with tag " + key + "doesnt exist; " + poolable.Name + " was not taken back");
            return;
        }
        if (!waiting.Add(poolable))
        {
            Log.ErrorMessage("Pool Contains :" + poolable.Name);
            return;
        }
        queue.Enqueue(poolable);
    }

    private int FirstEntryOf(PoolType type)
    {
        for (int i = 0; i < pools.Count; i++)
        {
            if (pools[i].type == type) return i;
        }
        return -1;
    }

    private Transform? ParentNamed(string key)
    {
        for (int i = 0; i < poolParents.Count; i++)
        {
            var p = poolParents[i];
            if (p.Owner.IsAlive() && p.Owner.Name == key) return p;
        }
        return null;
    }

    private static SceneObject? MakeCopy(Pool pool, Transform? parent, List<SceneObject> madeBy)
    {
        var prefab = pool.prefab;
        if (prefab is null)
        {
            EngineLog.Error("Pool with tag " + KeyOf(pool.type) + " has no template");
            return null;
        }
        SceneObject copy;
        if (KeptCopies.TryTake(prefab, out copy))
        {
            if (parent is not null) copy.Transform.SetParent(parent, keepWorld: false);
            CopyPose.Rejoin(copy);
        }
        else
        {
            copy = prefab.Instantiate(parent);
            // Taken from a new copy before anything uses it: what a kept one is put back to.
            if (poses.TryGetValue(prefab, out var pose)) pose.Learn(copy);
            else poses[prefab] = CopyPose.Of(copy);
        }
        madeBy.Add(copy);
        return copy;
    }

    /// <summary>
    /// The scene is going: every living copy of a renewable kind, idle or handed out, is switched
    /// off, put back as new and kept for the next scene's pools. The rest go with the scene.
    /// </summary>
    private void KeepCopies()
    {
        closed = true;
        // Out of the scene first, so that what still runs for them (tweens, calls due) is stopped
        // in one pass before they are put back as new.
        var holder = KeptCopies.Holder;
        int leaving = 0;
        for (int i = 0; i < made.Length && i < pools.Count; i++)
        {
            var prefab = pools[i].prefab;
            bool renewable = prefab is not null && poses.TryGetValue(prefab, out var pose) && pose.Renewable;
            var copies = made[i];
            for (int n = 0; n < copies.Count; n++)
            {
                var copy = copies[n];
                if (!copy.IsAlive()) continue;
                if (!renewable)
                {
                    spawnNames.Remove(copy.Id);
                    continue;
                }
                copy.SetActive(false);
                copy.Transform.SetParent(holder, keepWorld: false);
                leaving++;
            }
        }
        if (leaving == 0) return;
        Tweens.KillTweensUnder(holder);
        DelayedCalls.AbortAllUnder(holder);

        for (int i = 0; i < made.Length && i < pools.Count; i++)
        {
            var prefab = pools[i].prefab;
            if (prefab is null || !poses.TryGetValue(prefab, out var pose) || !pose.Renewable) continue;
            var copies = made[i];
            for (int n = 0; n < copies.Count; n++)
            {
                var copy = copies[n];
                if (!copy.IsAlive()) continue;
                if (pose.TryRenew(copy))
                {
                    KeptCopies.Keep(prefab, copy);
                    continue;
                }
                // Changed in play beyond what a new copy would be: it goes, as with the scene.
                spawnNames.Remove(copy.Id);
                SceneObject.Destroy(copy);
            }
            copies.Clear();
        }
    }

    private string SpawnName(SceneObject obj, string key)
    {
        // The whole "key :id" must match: "EnemyWay :81" starts with "Enemy" too.
        if (!spawnNames.TryGetValue(obj.Id, out var name) || !IsSpawnName(name, key, obj.Id))
        {
            name = key + " :" + obj.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            spawnNames[obj.Id] = name;
        }
        return name;
    }

    private static bool IsSpawnName(string name, string key, int id)
    {
        if (name.Length <= key.Length + 2 || !name.StartsWith(key, StringComparison.Ordinal)) return false;
        if (name[key.Length] != ' ' || name[key.Length + 1] != ':') return false;
        return int.TryParse(name.AsSpan(key.Length + 2), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out int cached) && cached == id;
    }

    /// <summary>The pool key of a type: the name of its member.</summary>
    public static string KeyOf(PoolType type)
    {
        int v = (int)type;
        return (uint)v < (uint)keyByValue.Length && keyByValue[v] is { } k ? k : type.ToString();
    }

    private static string[] BuildKeys()
    {
        var values = Enum.GetValues<PoolType>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var keys = new string[max + 1];
        foreach (var v in values)
        {
            if ((int)v >= 0) keys[(int)v] = v.ToString();
        }
        return keys;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (keepCopies is not null) SceneLoader.Unloading -= keepCopies;
    }
}
