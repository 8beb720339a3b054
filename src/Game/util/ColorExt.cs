using System.Globalization;
using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>An RGBA colour of four bytes.</summary>
    public readonly record struct Color32(byte R, byte G, byte B, byte A)
    {
        public Color ToColor() => Color.FromBytes(R, G, B, A);
    }

    public static partial class ColorExt
    {
        /// <summary>The colour with its alpha replaced.</summary>
        public static Color SetColorAlpha(this Color col, float alpha) => new(col.R, col.G, col.B, alpha);

        /// <summary>Replaces the alpha of an interface element's colour.</summary>
        public static void SetColorAlpha(this UiGraphic graphic, float alpha) => graphic.Color = graphic.Color.SetColorAlpha(alpha);

        public static void SetColor(this UiGraphic graphic, Color color) => graphic.Color = color;

        /// <summary>Red, green and blue each within <paramref name="threshold"/>; alpha is not compared.</summary>
        public static bool SafeColorEquals(this Color color1, Color color2, float threshold = 0.01f) =>
            MathF.Abs(color1.R - color2.R) <= threshold &&
            MathF.Abs(color1.G - color2.G) <= threshold &&
            MathF.Abs(color1.B - color2.B) <= threshold;

        /// <summary>Mixing like inks: the product of each channel.</summary>
        public static Color MixColorCMY(this Color color1, Color color2) => new(color1.R * color2.R, color1.G * color2.G, color1.B * color2.B, 1f);

        /// <summary>Mixing like lights seen side by side: the mean of each channel.</summary>
        public static Color MixColorRGB(this Color color1, Color color2) =>
            new((color1.R + color2.R) * 0.5f, (color1.G + color2.G) * 0.5f, (color1.B + color2.B) * 0.5f, 1f);

        public static float GetHueValue(float value, float minRange, float maxRange, float spectrumMinValue, float spectrumMaxValue) =>
            value.Remap(minRange, maxRange, spectrumMinValue, spectrumMaxValue);

        /// <summary>The colour of hue Remap(val, minRange, maxRange, spectrumValues.X, spectrumValues.Y) with that saturation and value.</summary>
        public static Color GetHueColor(float val, float minRange, float maxRange, float saturation, float value, Vector2 spectrumValues) =>
            ConvertHSV2Color(val.Remap(minRange, maxRange, spectrumValues.X, spectrumValues.Y), saturation, value);

        /// <summary>Hue, saturation and value in [0, 1] to a colour of alpha 1.</summary>
        public static Color ConvertHSV2Color(float H, float S, float V)
        {
            float h = H - MathF.Floor(H);
            float sector = h * 6f;
            int i = (int)MathF.Floor(sector) % 6;
            float f = sector - MathF.Floor(sector);
            float p = V * (1f - S);
            float q = V * (1f - S * f);
            float t = V * (1f - S * (1f - f));
            return i switch
            {
                0 => new Color(V, t, p),
                1 => new Color(q, V, p),
                2 => new Color(p, V, t),
                3 => new Color(p, q, V),
                4 => new Color(t, p, V),
                _ => new Color(V, p, q),
            };
        }

        /// <summary>Hue, saturation and value of the colour, each in [0, 1].</summary>
        public static float[] GetHSVValue(this Color clr)
        {
            float max = MathF.Max(clr.R, MathF.Max(clr.G, clr.B));
            float min = MathF.Min(clr.R, MathF.Min(clr.G, clr.B));
            float delta = max - min;
            float h = 0f;
            if (delta > 0f)
            {
                if (max == clr.R) h = (clr.G - clr.B) / delta % 6f;
                else if (max == clr.G) h = (clr.B - clr.R) / delta + 2f;
                else h = (clr.R - clr.G) / delta + 4f;
                h /= 6f;
                if (h < 0f) h += 1f;
            }
            float s = max <= 0f ? 0f : delta / max;
            return new[] { h, s, max };
        }

        /// <summary>Eight hexadecimal digits, RRGGBBAA.</summary>
        public static string ToHexRGBA(Color color)
        {
            static int B(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
            return string.Create(CultureInfo.InvariantCulture, $"{B(color.R):X2}{B(color.G):X2}{B(color.B):X2}{B(color.A):X2}");
        }
    }
}
