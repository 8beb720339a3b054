namespace Slidefire.Engine;

/// <summary>Easing curves of a tween: how its progress (0 to 1) maps onto the change of value.</summary>
public enum Ease
{
    Linear = 0,
    InSine = 1,
    OutSine = 2,
    InOutSine = 3,
    InQuad = 4,
    OutQuad = 5,
    InOutQuad = 6,
    InCubic = 7,
    OutCubic = 8,
    InOutCubic = 9,
    InQuart = 10,
    OutQuart = 11,
    InOutQuart = 12,
    InExpo = 13,
    OutExpo = 14,
    InOutExpo = 15,
    InCirc = 16,
    OutCirc = 17,
    InOutCirc = 18,
    /// <summary>Pulls back before it goes; the overshoot sets how far (1.70158 by default).</summary>
    InBack = 19,
    /// <summary>Runs past the end and settles back; the overshoot sets how far (1.70158 by default).</summary>
    OutBack = 20,
    InOutBack = 21,
    /// <summary>Springs in; the overshoot is the amplitude (at least 1), the period is 0.3.</summary>
    InElastic = 22,
    OutElastic = 23,
    InOutElastic = 24,
    InBounce = 25,
    OutBounce = 26,
    InOutBounce = 27,
}

/// <summary>The easing formulas. Pure functions of the progress t in [0, 1].</summary>
public static class Eases
{
    public const float DefaultOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Eased progress for <paramref name="t"/>. <paramref name="overshoot"/> is the back families'
    /// overshoot and the elastic families' amplitude; NaN picks each family's default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InBack: return BackIn(t, Back(overshoot));
            case Ease.OutBack: return 1f - BackIn(1f - t, Back(overshoot));
            case Ease.InOutBack:
                {
                    // The classic in-out back scales the overshoot so each half peaks like the one-sided curves.
                    float s = Back(overshoot) * 1.525f;
                    return t < 0.5f ? 0.5f * BackIn(2f * t, s) : 1f - 0.5f * BackIn(2f - 2f * t, s);
                }
            case Ease.InElastic: return ElasticIn(t, overshoot);
            case Ease.OutElastic: return 1f - ElasticIn(1f - t, overshoot);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * ElasticIn(2f * t, overshoot) : 1f - 0.5f * ElasticIn(2f - 2f * t, overshoot);
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * (1f + BounceOut(2f * t - 1f));
            default: return t;
        }
    }

    private static float Cube(float x) => x * x * x;

    private static float Back(float overshoot) => float.IsNaN(overshoot) ? DefaultOvershoot : overshoot;

    private static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float ElasticIn(float t, float amplitude)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        float p = ElasticPeriod;
        float s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p));
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
