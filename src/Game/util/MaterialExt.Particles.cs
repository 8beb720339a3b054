/*
 * Reads and writes a material's emission colour through the property name that Material itself
 * declares, so none is spelled out here.
 */
using Slidefire.Engine;

namespace Kestrova
{
    public static partial class MaterialExt
    {
        /// <summary>The colour property "_EmissionColor".</summary>
        public static Color EmissionColor(this Material mat) => mat.GetColor(Material.EmissionColorProperty);

        public static void SetEmissionColor(this Material mat, Color value) => mat.SetColor(Material.EmissionColorProperty, value);
    }
}
