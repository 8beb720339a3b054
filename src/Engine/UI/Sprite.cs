using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// A picture the host knows by name (a texture file or a drawn shape), with an optional tint
/// that the host multiplies in when it has no picture of that name.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Color? tint = null, Vector2? pixelSize = null)
    {
        Name = name;
        Tint = tint;
        PixelSize = pixelSize ?? new Vector2(100f, 100f);
    }

    public string Name { get; }
    public Color? Tint { get; }

    /// <summary>The picture's natural size, for keeping its aspect.</summary>
    public Vector2 PixelSize { get; }

    public override string ToString() => Name;
}
