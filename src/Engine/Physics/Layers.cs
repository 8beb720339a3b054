namespace Slidefire.Engine;

/// <summary>
/// The table of named physics layers (0 to 31). A scene object's <see cref="SceneObject.Layer"/>
/// is an index into it; ray casts and overlaps filter by a bit mask of these indices.
/// The table is project configuration, so it survives <see cref="EngineRuntime.Reset"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    // The game's own layers: walkable cubes, blocking cubes (doors, label placeholders),
    // fighters, their bullets, pickups and areas the player walks into, and radar spheres.
    public const int Way = 6;
    public const int Wall = 7;
    public const int Enemy = 8;
    public const int Player = 9;
    public const int Bullet = 10;
    public const int Collectable = 11;
    public const int Radar = 12;

    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>What a ray cast hits when the caller gives no mask: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    private static readonly string[] names = new string[Count];

    static Layers()
    {
        for (int i = 0; i < Count; i++) names[i] = "";
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Way] = "Way";
        names[Wall] = "Wall";
        names[Enemy] = "Enemy";
        names[Player] = "Player";
        names[Bullet] = "Bullet";
        names[Collectable] = "Collectable";
        names[Radar] = "Radar";
    }

    /// <summary>Names a free layer (or renames one). False, with a log line, for an index outside 0 to 31 or an empty name.</summary>
    public static bool Define(int layer, string name)
    {
        if ((uint)layer >= Count || string.IsNullOrEmpty(name))
        {
            EngineLog.Warning($"Cannot define physics layer {layer} as '{name}'.");
            return false;
        }
        names[layer] = name;
        return true;
    }

    /// <summary>Index of the layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>Name of a layer; empty for an unnamed layer or an index outside 0 to 31.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Mask holding exactly these layer indices (indices outside 0 to 31 are skipped).</summary>
    public static int MaskOf(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (var l in layers)
        {
            if ((uint)l < Count) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>True when <paramref name="mask"/> holds <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}

/// <summary>A set of physics layers as a bit mask; converts to and from a plain int.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(Layers.Everything);
    public static LayerMask Nothing => new(0);

    public bool Contains(int layer) => Layers.Contains(Value, layer);
    public LayerMask With(int layer) => (uint)layer < Layers.Count ? new(Value | (1 << layer)) : this;
    public LayerMask Without(int layer) => (uint)layer < Layers.Count ? new(Value & ~(1 << layer)) : this;

    public static LayerMask FromNames(params ReadOnlySpan<string> layerNames) => new(Layers.Mask(layerNames));

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
