namespace Slidefire.Engine;

/// <summary>
/// What a camera shows behind and far off the world: a vertical gradient from <see cref="Top"/> to
/// <see cref="Horizon"/>, and a distance fade into the horizon colour between <see cref="FogStart"/>
/// and <see cref="FogEnd"/> (distances along the view), so far things dissolve instead of ending.
/// </summary>
public readonly record struct SkyLook(Color Top, Color Horizon, float FogStart, float FogEnd)
{
    /// <summary>How much of the horizon colour covers a point <paramref name="depth"/> ahead (0 near, 1 at the fog's end).</summary>
    public float FogAt(float depth)
    {
        if (!(FogEnd > FogStart)) return 0f;
        float k = Math.Clamp((depth - FogStart) / (FogEnd - FogStart), 0f, 1f);
        return k * k * (3f - 2f * k);
    }
}
