using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Sorts the screen into the three layouts the interface is made for: tablets, phones of about
    /// 16:9 and taller phones, from the screen's pixel size and density. Ask <see cref="IsIpad"/>
    /// first; <see cref="AboveIphone8"/> only decides between the two phones.
    /// </summary>
    public class SystemControlManager : ScriptableBase
    {
        public const float TABLET_MIN_DIAGONAL = 6.5f;

        // The ratio bounds are the single-precision 1.7 and 1.8 widened to double, on purpose:
        // 1.7000000476837158 and 1.7999999523162842.
        private const double LOW_PHONE_MIN_RATIO = 1.7f;
        private const double LOW_PHONE_MAX_RATIO = 1.8f;

        public bool IsIpad => CheckIsIpad();

        public bool AboveIphone8 => CheckAboveIphone8();

        public bool CheckIsIpad() => CheckIsIpad(ScreenInfo.Width, ScreenInfo.Height, ScreenInfo.Dpi);

        public bool CheckAboveIphone8() => CheckAboveIphone8(ScreenInfo.Width, ScreenInfo.Height);

        public float DeviceDiagonalSizeInInches() => DeviceDiagonalSizeInInches(ScreenInfo.Width, ScreenInfo.Height, ScreenInfo.Dpi);

        /// <summary>A tablet: the aspect ratio is below 2:1 (the truncated quotient) and the diagonal is over 6.5 inches.</summary>
        public static bool CheckIsIpad(int width, int height, float dpi)
        {
            int longSide = Math.Max(width, height);
            int shortSide = Math.Max(1, Math.Min(width, height));
            return longSide / shortSide < 2 && DeviceDiagonalSizeInInches(width, height, dpi) > TABLET_MIN_DIAGONAL;
        }

        /// <summary>False only for a portrait screen of about 16:9; a landscape screen counts as true.</summary>
        public static bool CheckAboveIphone8(int width, int height)
        {
            double ratio = (double)height / Math.Max(1, width);
            return !(ratio > LOW_PHONE_MIN_RATIO && ratio < LOW_PHONE_MAX_RATIO);
        }

        /// <summary>Infinite when the screen reports no density.</summary>
        public static float DeviceDiagonalSizeInInches(int width, int height, float dpi)
        {
            float w = width / dpi, h = height / dpi;
            return MathF.Sqrt(w * w + h * h);
        }
    }
}
