namespace Slidefire.Engine;

/// <summary>How a surface mixes with what lies behind it.</summary>
public enum MaterialBlend
{
    Opaque = 0,

    /// <summary>Opaque where alpha is at least half, invisible elsewhere.</summary>
    Cutout = 1,

    /// <summary>Alpha blended, colour and highlights fade together.</summary>
    Fade = 2,

    /// <summary>Alpha blended with premultiplied colour (glass-like).</summary>
    Transparent = 3,
}

/// <summary>
/// How a surface looks: a main colour, an emission colour that shows only while the emission
/// keyword is on, a blend mode, and named number, integer and colour properties (such as
/// "_FillAmount") that the host's drawing reads.
///
/// A material is a shared object: every renderer that holds the same instance shows every change
/// to it. <see cref="Renderer.Material"/> gives a renderer its own copy the first time it is
/// read, so changes through it touch that renderer alone; <see cref="Renderer.SharedMaterial"/>
/// reads and writes the shared one.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    private readonly List<(string Name, float Value)> floats = new();
    private readonly List<(string Name, int Value)> ints = new();
    private readonly List<(string Name, Color Value)> colors = new();
    private readonly List<string> keywords = new();

    public Material(string name = "Material")
    {
        Name = name;
    }

    /// <summary>A copy with every property and keyword of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        Blend = source.Blend;
        RenderQueue = source.RenderQueue;
        Texture = source.Texture;
        floats.AddRange(source.floats);
        ints.AddRange(source.ints);
        colors.AddRange(source.colors);
        keywords.AddRange(source.keywords);
    }

    public string Name { get; set; }

    /// <summary>Takes every property and keyword of <paramref name="source"/> into this material, keeping its name; allocates nothing once the lists have room.</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        color = source.color;
        emission = source.emission;
        blend = source.blend;
        RenderQueue = source.RenderQueue;
        Texture = source.Texture;
        floats.Clear();
        floats.AddRange(source.floats);
        ints.Clear();
        ints.AddRange(source.ints);
        colors.Clear();
        colors.AddRange(source.colors);
        keywords.Clear();
        keywords.AddRange(source.keywords);
        Version++;
    }

    /// <summary>Bumped on every change, so the host can cache what it derives from the material.</summary>
    public int Version { get; private set; }

    private Color color = Color.White;
    private Color emission = Color.Black;
    private MaterialBlend blend;

    public Color Color { get => color; set { color = value; Version++; } }
    public Color EmissionColor { get => emission; set { emission = value; Version++; } }
    public MaterialBlend Blend { get => blend; set { blend = value; Version++; } }

    /// <summary>The emission keyword: the emission colour shows only while it is on.</summary>
    public bool EmissionEnabled
    {
        get => IsKeywordEnabled(EmissionKeyword);
        set => SetKeyword(EmissionKeyword, value);
    }

    /// <summary>-1 keeps the blend mode's own drawing order; larger queues are drawn later.</summary>
    public int RenderQueue { get; set; } = -1;

    /// <summary>Name of a picture the host may lay on the surface; null for plain colour.</summary>
    public string? Texture { get; set; }

    public void SetFloat(string name, float value) => Put(floats, name, value);

    /// <summary>The named number, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string name, float fallback = 0f) => Find(floats, name, fallback);

    public bool HasFloat(string name) => IndexOf(floats, name) >= 0;

    public void SetInt(string name, int value) => Put(ints, name, value);

    public int GetInt(string name, int fallback = 0) => Find(ints, name, fallback);

    /// <summary>"_Color" and "_EmissionColor" are the main and emission colours; other names are kept as named colours.</summary>
    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) { Color = value; return; }
        if (name == EmissionColorProperty) { EmissionColor = value; return; }
        Put(colors, name, value);
    }

    public Color GetColor(string name)
    {
        if (name == ColorProperty) return Color;
        if (name == EmissionColorProperty) return EmissionColor;
        return Find(colors, name, Color.Black);
    }

    // The named values are a handful per material: a list scanned in order beats a map here.
    private void Put<T>(List<(string Name, T Value)> list, string name, T value)
    {
        Version++;
        int i = IndexOf(list, name);
        if (i >= 0) list[i] = (name, value);
        else list.Add((name, value));
    }

    private static T Find<T>(List<(string Name, T Value)> list, string name, T fallback)
    {
        int i = IndexOf(list, name);
        return i >= 0 ? list[i].Value : fallback;
    }

    private static int IndexOf<T>(List<(string Name, T Value)> list, string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Name == name) return i;
        return -1;
    }

    public void EnableKeyword(string keyword) => SetKeyword(keyword, true);
    public void DisableKeyword(string keyword) => SetKeyword(keyword, false);

    public bool IsKeywordEnabled(string keyword)
    {
        for (int i = 0; i < keywords.Count; i++) if (keywords[i] == keyword) return true;
        return false;
    }

    private void SetKeyword(string keyword, bool on)
    {
        bool has = IsKeywordEnabled(keyword);
        if (has == on) return;
        if (on) keywords.Add(keyword);
        else keywords.Remove(keyword);
        Version++;
    }

    public override string ToString() => Name;
}
