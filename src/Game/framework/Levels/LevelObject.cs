using Slidefire.Engine;

/// <summary>A pooled level piece: cube, door, pedestal. It knows its kind and the pool it returns to.</summary>
public class LevelObject : Behaviour, IPooledObject
{
    public LevelObjectType objectType;
    public PoolType poolType;
    public MeshRenderer? render;
    public Collider? contact;

    public bool CheckObjectType(LevelObjectType type) => type == objectType;

    public virtual void OnObjectInstantiate() { }

    public virtual void OnObjectGetFromPool() { }

    public virtual void OnObjectReturnToPool() { }

    public virtual void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, poolType);
}
