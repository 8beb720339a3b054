using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game scene's cameras: the drawn camera that follows the character, and the orthographic
/// camera that only turns touches into world positions (it looks along +z, so a finger moving up
/// the screen moves up in its world y).
/// </summary>
public static class GameView
{
    public const float ORTHO_SIZE = 5f;
    public static readonly Vector3 FollowOffset = new(0f, 12f, -8f);
    public static readonly Vector3 ViewAngle = new(50f, 0f, 0f);

    /// <summary>Sideways the levels span their rows (x from 0 to about 15); the camera stays over them.</summary>
    public static readonly Vector2 SideBorder = new(-2f, 16f);

    public static void Setup(SceneObject mainCamera, Transform player)
    {
        using (World.BeginBuild())
        {
            if (mainCamera.Get<Camera>() is null) mainCamera.Add(new Camera { FieldOfView = 60f });
            mainCamera.Get<Camera>()!.Sky = EnvironmentTemplates.Sky;
            var follow = mainCamera.Add<CameraMovement>();
            follow.gameView = new CameraInfo
            {
                target = player,
                positionOffset = FollowOffset,
                rotationOffset = ViewAngle,
                followLerp = new Vector3(0.1f, 0.1f, 0.12f),
                fov = 60,
            };
            follow.verticalBorder = SideBorder;
            follow.horizontalBorder = new Vector2(float.NegativeInfinity, float.PositiveInfinity);

            var ortho = new SceneObject("Ortho Camera").Add(new Camera { Orthographic = true, OrthographicSize = ORTHO_SIZE });
            // It turns touches into world points and draws nothing.
            ortho.CullingMask = 0;
            ortho.Enabled = false;
            if (ObjectManager.Instance is { } objects) objects.OrthoCamera = ortho;
        }
    }

    /// <summary>The scene's holders of the upgrade record and of the money analytics.</summary>
    public static void AddGameData()
    {
        new SceneObject(nameof(GameDataController)).Add<GameDataController>();
        new SceneObject(nameof(TransactionHolder)).Add<TransactionHolder>();
    }
}
