/*
 * Adds formatting, range and test helpers to int and float, and offers random colours and
 * rotations. The methods share no state; RemapRef and the float versions of Clamp and Abs write
 * through the caller's variable instead of returning a result. GetValueOrDefault rests on
 * IsValidated, RemapRef on Remap, ClampWithin180Angle on ConvertToAngle180 and GetRandomQuaternion
 * on GetRandomRotation. Number text follows the current culture, except in GetDigits, which reads
 * its characters back and so formats with the invariant one.
 */
using System.Globalization;
using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    public static partial class IntExt
    {
        /// <summary>
        /// Calls the action with 0 up to n - 1; zero or a negative n makes no call.
        /// </summary>
        public static void Times(this int n, Action<int> act)
        {
            for (int i = 0; i < n; i++) act(i);
        }

        public static void TimesReverse(this int n, Action<int> act)
        {
            for (int i = n - 1; i >= 0; i--) act(i);
        }

        /// <summary>
        /// The digit count leaves out the sign: with 3 digits, 7 gives 007 and -7 gives -007.
        /// </summary>
        public static string ZeroFill(this int n, int numberOfDigits) => n.ToString("D" + numberOfDigits, CultureInfo.CurrentCulture);
        public static string FixedPoint(this int n, int numberOfDigits) => n.ToString("F" + numberOfDigits, CultureInfo.CurrentCulture);

        /// <summary>(n + value + max) mod max; n when max is 0; 0 when max is -1.</summary>
        public static int Repeat(this int n, int value, int max)
        {
            // A remainder by zero would throw. Adding max below lets a step back from the start
            // wrap round: n 0, value -1, max 5 gives 4 % 5 = 4. For a positive max the result is
            // non-negative as long as n + value is at least -max.
            if (max == 0) return n;
            return (n + value + max) % max;
        }

        public static bool IsEven(this int n) => (n & 1) == 0;
        /// <summary>
        /// The lowest bit is set for negative odd numbers too, where n % 2 would give -1.
        /// </summary>
        public static bool IsOdd(this int n) => (n & 1) == 1;

        public static int Clamp(this int n, int min, int max) => n < min ? min : n > max ? max : n;

        /// <summary>Group separators of the current culture, no decimals.</summary>
        public static string ToNumberWithCommas(this int n) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", n);

        /// <summary>Below 1000 as it is; from 1000 on, thousands in the shortest float form followed by "K".</summary>
        public static string ToNumberWithK(this int n)
        {
            // Negative numbers also leave here, so -5000 is written out in full.
            if (n < 1000) return n.ToString(CultureInfo.CurrentCulture);
            return (n / 1000f).ToString(CultureInfo.CurrentCulture) + "K";
        }

        /// <summary>The decimal digits, most significant first; a negative number fails.</summary>
        public static int[] GetDigits(this int n)
        {
            if (n < 0) throw new ArgumentOutOfRangeException(nameof(n), "GetDigits takes no negative number");
            var text = n.ToString(CultureInfo.InvariantCulture);
            var digits = new int[text.Length];
            // Subtracting the character 0 turns a digit character into its value: 407 gives 4, 0,
            // 7, and 0 gives a single 0.
            for (int i = 0; i < text.Length; i++) digits[i] = text[i] - '0';
            return digits;
        }

        public static bool IsPrime(this int n)
        {
            if (n < 2) return false;
            if (n == 2) return true;
            if ((n & 1) == 0) return false;
            // A composite number has a divisor no greater than its root, and even numbers are
            // already dealt with, so odd candidates up to and including the root are enough: 49
            // has root 7 and falls to 7.
            float root = MathF.Sqrt(n);
            for (int d = 3; d <= root; d += 2) if (n % d == 0) return false;
            return true;
        }
    }

    public static partial class FloatExt
    {
        /// <summary>Whether the two values are at most <paramref name="threshold"/> apart.</summary>
        public static bool SafeEquals(this float value, float obj, float threshold = 0.001f) => MathF.Abs(value - obj) <= threshold;

        public static bool IsValidated(this float value) => !float.IsInfinity(value) && !float.IsNaN(value);

        public static float GetValueOrDefault(this float value, float defaultValue = 0f) => value.IsValidated() ? value : defaultValue;

        /// <summary>
        /// Linear and not clamped: from 0..10 to 0..100, 5 gives 50 and 15 gives 150. The current
        /// range must not be empty, since its width is the divisor.
        /// </summary>
        public static float Remap(this float value, float currentValueRangeMin, float currentValueRangeMax, float newRangeMin, float newRangeMax) =>
            (value - currentValueRangeMin) / (currentValueRangeMax - currentValueRangeMin) * (newRangeMax - newRangeMin) + newRangeMin;

        public static void RemapRef(ref this float value, float currentValueRangeMin, float currentValueRangeMax, float newRangeMin, float newRangeMax) =>
            value = value.Remap(currentValueRangeMin, currentValueRangeMax, newRangeMin, newRangeMax);

        /// <summary>Clamps in place; the bounds may come in either order.</summary>
        public static void Clamp(ref this float value, float min, float max)
        {
            if (min > max) (min, max) = (max, min);
            value = value < min ? min : value > max ? max : value;
        }

        public static void Abs(ref this float value) => value = MathF.Abs(value);

        /// <summary>The angle brought into [-180, 180].</summary>
        public static float ConvertToAngle180(this float input)
        {
            while (input > 360f) input -= 360f;
            while (input < -360f) input += 360f;
            // The loops leave a value in [-360, 360], so one more turn is enough: 200 becomes
            // -160, and 540, already cut to 180, stays.
            if (input > 180f) input -= 360f;
            if (input < -180f) input += 360f;
            return input;
        }

        /// <summary>
        /// Converting first lets 350 count as -10, which lies within -30 and 30. Math.Clamp throws
        /// when min exceeds max, so here the bounds must come in order.
        /// </summary>
        public static float ClampWithin180Angle(this float value, float min, float max) =>
            Math.Clamp(value.ConvertToAngle180(), min, max);

        /// <summary>Animates a private copy of the value to the target over one second, then calls <paramref name="onComplete"/>.</summary>
        public static Tween DoValue(this float val, float targetValue, Ease ease, LoopPhase updateType, Action? onComplete = null)
        {
            float copy = val;
            var tween = Tweens.Value(copy, targetValue, 1f, v => copy = v).Ease(ease).Phase(updateType);
            return onComplete is null ? tween : tween.OnComplete(onComplete);
        }
    }

    public static partial class RandomExt
    {
        public static Color GetRandomColor() => ColorExt.MyColors.GetRandomColor();

        /// <summary>Three whole angles in [0, 360) from the shared generator.</summary>
        public static Vector3 GetRandomRotation() =>
            new(GameRandom.Range(0, 360), GameRandom.Range(0, 360), GameRandom.Range(0, 360));

        public static Quaternion GetRandomQuaternion() => Rotations.FromEuler(GetRandomRotation());
    }
}
