using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>How a material reaches the lit shader: its colour, and its emission while the keyword is on.</summary>
internal static class SurfaceLook
{
    /// <summary>A material float: above 0 the surface gets the ground's soft patches and tiles.</summary>
    public const string GroundPatternProperty = "_GroundPattern";

    public static void Apply(LitShader lit, Material? material, Engine.Color tint)
    {
        var c = material?.Color ?? Engine.Color.White;
        lit.SetColor(c * tint);
        lit.SetEmission(Emission(material));
    }

    public static Vector4 Emission(Material? material)
    {
        if (material is null || !material.EmissionEnabled) return Vector4.Zero;
        var e = material.EmissionColor;
        return new Vector4(e.R, e.G, e.B, 1f);
    }

    public static bool IsSeeThrough(Material? material) =>
        material is not null && (material.Blend is MaterialBlend.Fade or MaterialBlend.Transparent);
}
