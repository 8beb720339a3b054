using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// The sky's gradient, drawn after the opaque world at the far end of the depth range, so only
/// the pixels nothing stands on are filled: where the ground covers the view (the game's camera
/// looks down on it) the sky costs a depth test per pixel instead of a second fill.
/// </summary>
internal static class SkyBackdrop
{
    // On the far plane exactly: the cleared depth passes (less or equal), anything drawn is nearer.
    private const float FarPlane = -1f;

    public static void Draw(SkyLook sky, int width, int height, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var top = RaylibColors.ToRaylib(sky.Top.WithAlpha(1f));
        var horizon = RaylibColors.ToRaylib(sky.Horizon.WithAlpha(1f));
        Rlgl.Begin(DrawMode.Quads);
        Corner(top, 0, 0);
        Corner(horizon, 0, height);
        Corner(horizon, width, height);
        Corner(top, width, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
    }

    private static void Corner(Raylib_cs.Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x, y, FarPlane);
    }
}
