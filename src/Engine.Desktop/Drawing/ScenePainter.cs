using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>Draws one frame: the world through the main camera, then every canvas on top.</summary>
internal sealed class ScenePainter : IDisposable
{
    private static readonly Engine.Color noCameraBackground = Engine.Color.FromBytes(24, 28, 38);

    private readonly FontSet fonts;
    private readonly TextPainter text;
    private readonly LitShader lit;
    private readonly MeshLibrary meshes;
    private readonly WorldPainter world;
    private readonly UiPainter ui;
    private readonly NoticePainter notice;

    public ScenePainter(string assetFolder, PainterAhead ahead)
    {
        fonts = new FontSet(Path.Combine(assetFolder, "Fonts"));
        text = new TextPainter(fonts);
        lit = new LitShader();
        meshes = new MeshLibrary(ahead.Shapes);
        world = new WorldPainter(lit, meshes, text, ahead.SheetPixels);
        ui = new UiPainter(text, assetFolder);
        notice = new NoticePainter(text);
    }

    public int CubeDrawCalls => world.CubeDrawCalls;

    public void Draw(int width, int height, CubeDrawMode cubeMode)
    {
        ui.Prepare(width, height);
        var camera = Camera.Main;
        if (camera is null)
        {
            Raylib.ClearBackground(RaylibColors.ToRaylib(noCameraBackground));
        }
        else
        {
            // With a sky, the world draws its gradient where nothing else stands (see SkyBackdrop).
            Raylib.ClearBackground(RaylibColors.ToRaylib((camera.Sky is { } sky ? sky.Horizon : camera.ClearColor).WithAlpha(1f)));
            // Rows the interface covers edge to edge (a banner) are left out of the world.
            bool cut = ui.CoveredTop > 0 || ui.CoveredBottom > 0;
            if (cut) ScissorRows(ui.CoveredTop, height - ui.CoveredBottom, height);
            world.Draw(camera, width, height, cubeMode);
            if (cut) Rlgl.DisableScissorTest();
        }
        ui.Draw();
        notice.Draw(width, height);
    }

    // GL counts scissor rows from the bottom, in the drawing buffer's pixels.
    private static void ScissorRows(int top, int bottom, int height)
    {
        float scale = height > 0 ? (float)Raylib.GetRenderHeight() / height : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, (int)((height - bottom) * scale), Raylib.GetRenderWidth(), Math.Max(0, (int)((bottom - top) * scale)));
    }

    public void Dispose()
    {
        // Painters go before the meshes, shader and fonts they were given, in reverse order of
        // construction.
        ui.Dispose();
        world.Dispose();
        meshes.Dispose();
        lit.Dispose();
        fonts.Dispose();
    }
}
