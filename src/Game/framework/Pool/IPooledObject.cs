/// <summary>What a pooled object hears from the pool, in the order the pool calls it.</summary>
public interface IPooledObject
{
    /// <summary>Once, right after the pool has made the copy.</summary>
    void OnObjectInstantiate();

    /// <summary>Each time it is handed out, after it has been activated, placed and parented.</summary>
    void OnObjectGetFromPool();

    /// <summary>Each time it is taken back, before it is deactivated.</summary>
    void OnObjectReturnToPool();

    /// <summary>Sends the object back: implementations raise the hub's ReturnItemToPool.</summary>
    void ReturnPool();
}
