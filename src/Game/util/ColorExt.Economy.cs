using Slidefire.Engine;

namespace Kestrova
{
    public static partial class ColorExt
    {
        /// <summary>The colour with its alpha replaced.</summary>
        public static Color SetColorAlpha(this Color col, float alpha) => col.WithAlpha(alpha);

        /// <summary>Replaces the alpha of an interface element's colour, keeping its channels.</summary>
        public static void SetColorAlpha(this UiGraphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);
    }
}
