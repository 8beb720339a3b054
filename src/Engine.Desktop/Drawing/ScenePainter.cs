using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>Draws one frame: the world through the main camera, then every canvas on top.</summary>
internal sealed class ScenePainter : IDisposable
{
    private readonly FontSet fonts;
    private readonly TextPainter text;
    private readonly LitShader lit;
    private Mesh cube;

    public ScenePainter(string assetFolder)
    {
        fonts = new FontSet(Path.Combine(assetFolder, "Fonts"));
        text = new TextPainter(fonts);
        lit = new LitShader();
        cube = GpuMesh.Upload(Primitives.Cube());
    }

    public void PlaySounds(AudioOut audio) { }

    public void Draw(int width, int height, CubeDrawMode cubeMode)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
        var view = ViewMath.View(new Vector3(0, 3, -8), Rotations.FromEuler(15, 0, 0));
        var proj = ViewMath.Perspective(60, width / (float)height, 0.3f, 100f);
        WorldPass.Begin(view, proj);
        DrawCube(new Vector3(2, 0, 0), Slidefire.Engine.Color.Red);
        DrawCube(new Vector3(-2, 0, 0), Slidefire.Engine.Color.Blue);
        DrawCube(new Vector3(0, 0, 3), Slidefire.Engine.Color.Green);
        WorldPass.End();
        text.Draw("Right is <color=red>red</color>, left is <color=#4080ff>blue</color>, <b>far</b> is <i>green</i>",
            new Rectangle(20, 20, width - 40, 200), 32, Slidefire.Engine.Color.White, TextAlignX.Center, TextAlignY.Top);
    }

    private void DrawCube(Vector3 p, Slidefire.Engine.Color c)
    {
        lit.SetColor(c);
        Raylib.DrawMesh(cube, lit.Material, ViewMath.ToRaylib(Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(p)));
    }

    public void Dispose()
    {
        GpuMesh.Unload(ref cube);
        lit.Dispose();
        fonts.Dispose();
    }
}
