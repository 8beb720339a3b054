/*
 * Reads and writes a material's emission colour and switches its emission keyword. The two are
 * handled apart: setting the colour makes no keyword call, and ActivateEmission writes no colour.
 */
using Slidefire.Engine;

namespace KestrovaExtension
{
    public static partial class MaterialExt
    {
        public const string PROP_EMISSION_COLOR = "_EmissionColor";
        public const string EMISSION_KEYWORD = "_EMISSION";

        public static Color EmissionColor(this Material mat) => mat.GetColor(PROP_EMISSION_COLOR);

        public static void SetEmissionColor(this Material mat, Color value) => mat.SetColor(PROP_EMISSION_COLOR, value);

        public static bool IsEmissionActive(this Material mat) => mat.IsKeywordEnabled(EMISSION_KEYWORD);

        public static void ActivateEmission(this Material mat, bool active)
        {
            if (active) mat.EnableKeyword(EMISSION_KEYWORD);
            else mat.DisableKeyword(EMISSION_KEYWORD);
        }
    }
}
