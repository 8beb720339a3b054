using Slidefire.Engine;

/// <summary>One pooled kind: its template and how many copies exist (grows with every copy made on demand).</summary>
[Serializable]
public sealed class Pool
{
    public PoolType type;
    public Prefab? prefab;
    public int size;

    public Pool()
    {
    }

    public Pool(PoolType type, Prefab? prefab, int size)
    {
        this.type = type;
        this.prefab = prefab;
        this.size = size;
    }
}
