namespace Kestrova
{
    public static partial class FloatExt
    {
        /// <summary>True when the two numbers differ by at most <paramref name="threshold"/>.</summary>
        public static bool SafeEquals(this float value, float obj, float threshold) => MathF.Abs(value - obj) <= threshold;
    }
}
