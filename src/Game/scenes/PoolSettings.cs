using Slidefire.Engine;

/// <summary>The pool configuration asset: which kinds are pooled, from which template, with how many copies at start.</summary>
[Serializable]
public sealed class PoolSettings
{
    public List<Pool> pools = new();

    /// <summary>The entries of the asset at <paramref name="path"/>; none, with a log line, when it is missing or broken.</summary>
    public static List<Pool> Load(string path)
    {
        string? text = ContentStore.LoadText(path);
        if (text is null) return new List<Pool>();
        return AssetJson.Read<PoolSettings>(text, path)?.pools ?? new List<Pool>();
    }
}
