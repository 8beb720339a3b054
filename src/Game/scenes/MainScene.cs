using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game scene "Main": camera, light, interface canvas with the play surface, the scene's
/// object holder and the object pool. Nothing here boots the game: the play surface's creation
/// does, through the manager registry.
/// </summary>
public static class MainScene
{
    public const string POOL_SETTINGS = "Pools/PoolManager";

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = KestrovaUtil.TAG_MAIN_CAMERA };
        camera.Transform.Position = new System.Numerics.Vector3(0f, 12f, -8f);
        camera.Transform.LocalEulerAngles = new System.Numerics.Vector3(50f, 0f, 0f);
        camera.Add<Camera>();

        var light = new SceneObject("Directional Light");
        light.Transform.LocalEulerAngles = new System.Numerics.Vector3(50f, -30f, 0f);

        new SceneObject(nameof(ObjectManager)).Add<ObjectManager>();
        var player = PlayerPrefab.Build();
        GameView.Setup(camera, player.Transform);
        GameView.AddGameData();

        EnvironmentTemplates.BuildGround();

        var pool = new SceneObject(nameof(PoolManager)).Add<PoolManager>();
        pool.pools.AddRange(PoolSettings.Load(POOL_SETTINGS));

        var canvas = new SceneObject("Canvas") { Layer = 5 };
        canvas.Add<Canvas>();
        BuildPlaySurface(canvas.Transform);
    }

    /// <summary>An invisible surface over the whole screen that takes the first press.</summary>
    private static void BuildPlaySurface(Transform canvas)
    {
        var surface = new SceneObject(nameof(PlayButton), canvas) { Layer = 5 };
        var rect = surface.Add<UiRect>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        surface.Add<UiImage>().Color = new Color(1f, 1f, 1f, 0f);
        surface.Add<PlayButton>();
    }
}
