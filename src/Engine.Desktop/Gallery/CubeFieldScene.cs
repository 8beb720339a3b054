/*
 * Builds a static test scene: one camera above and behind the near edge, looking down a checkered
 * grid of cubes under one root. The cubes share two material instances, and the world painter
 * groups cubes by material reference, so batched drawing gets two groups.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>A level-sized field of cubes (25 x 45 = 1,125) in the two way materials, for measuring cube drawing.</summary>
public static class CubeFieldScene
{
    public const string Name = "Cube field";
    public const int Columns = 25;
    public const int Rows = 45;

    public static void Build()
    {
        using var _ = World.BeginBuild();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 34f, -14f);
        cam.Transform.LookAt(new Vector3(0f, 0f, Rows * 0.5f - 4f));
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearColor = Color.FromBytes(92, 148, 196);

        var light = new Material("Way A") { Color = Color.FromBytes(236, 226, 204) };
        var dark = new Material("Way B") { Color = Color.FromBytes(196, 178, 150) };
        var root = new SceneObject("Level");
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                var cube = new SceneObject("Cube", root.Transform);
                // Half of the 24 steps between 25 columns is 12, so x runs from -12 to 12, while z
                // runs from 0 to 44.
                cube.Transform.LocalPosition = new Vector3(x - (Columns - 1) * 0.5f, -0.5f, z);
                var r = cube.Add<MeshRenderer>();
                r.Mesh = MeshKind.Cube;
                r.SharedMaterial = ((x + z) & 1) == 0 ? light : dark;
            }
        }
    }
}
