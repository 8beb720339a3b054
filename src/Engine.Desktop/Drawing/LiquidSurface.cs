using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// A material that carries "_WobbleX" and "_WobbleZ" is a liquid surface: it is drawn tilted by
/// those amounts about its own centre, so the liquid sloshes as its container moves.
/// </summary>
public static class LiquidSurface
{
    public const string WOBBLE_X = "_WobbleX";
    public const string WOBBLE_Z = "_WobbleZ";

    // A wobble amount of 0.1 leans the surface by about 30 degrees.
    private const float TILT_PER_AMOUNT = 6f;
    private const float MAX_TILT = 0.7f;

    public static Matrix4x4 Tilt(in Matrix4x4 world, Material material)
    {
        if (!material.HasFloat(WOBBLE_X) && !material.HasFloat(WOBBLE_Z)) return world;
        float x = material.GetFloat(WOBBLE_X);
        float z = material.GetFloat(WOBBLE_Z);
        if (!float.IsFinite(x) || !float.IsFinite(z)) return world;
        // Moving along x leans the surface about z; moving along z leans it about x.
        var lean = Matrix4x4.CreateRotationZ(Math.Clamp(-x * TILT_PER_AMOUNT, -MAX_TILT, MAX_TILT)) *
                   Matrix4x4.CreateRotationX(Math.Clamp(z * TILT_PER_AMOUNT, -MAX_TILT, MAX_TILT));
        return lean * world;
    }
}
