using Slidefire.Engine;

/// <summary>A pooled level piece: cube, door, pedestal. It knows its kind and the pool it returns to.</summary>
public class LevelObject : Behaviour, IPooledObject, IRenewable
{
    public LevelObjectType objectType;
    public PoolType poolType;
    public MeshRenderer? render;
    public Collider? contact;

    public bool CheckObjectType(LevelObjectType type) => type == objectType;

    public virtual void OnObjectInstantiate() { }

    public virtual void OnObjectGetFromPool() { }

    public virtual void OnObjectReturnToPool() { }

    /// <summary>Its kind, pool and parts are the template's and never change; a piece with running values renews them.</summary>
    public virtual void Renew() { }

    public virtual void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, poolType);
}
