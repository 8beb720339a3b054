using Kestrova;
using Slidefire.Engine;

/// <summary>The game's scenes and templates, and how it opens: the window host and the headless run both start here.</summary>
public static class GameBoot
{
    public const int START_SCENE_INDEX = 0;
    public const string START_SCENE = "Start";
    public const int MAIN_SCENE_INDEX = KestrovaUtil.MAIN_SCENE_INDEX;

    /// <summary>Registers the templates and the build list: 0 the start scene, 1 "Main".</summary>
    public static void RegisterScenes()
    {
        // The level pieces and decorations first: the generic pooled templates leave registered names alone.
        LevelPieceTemplates.RegisterAll();
        EnvironmentTemplates.RegisterAll();
        MovingPropTemplates.RegisterAll();
        FighterTemplates.RegisterAll();
        CombatTemplates.RegisterAll();
        ParticleTemplates.RegisterAll();
        EconomyTemplates.RegisterAll();
        GamePrefabs.RegisterAll();
        SceneLoader.Register(START_SCENE_INDEX, START_SCENE, StartScene.Build);
        SceneLoader.Register(MAIN_SCENE_INDEX, KestrovaUtil.MAIN_SCENE, MainScene.Build);
    }

    public static void Start()
    {
        // The game scene comes right after the logo: its code is compiled while the logo shows.
        CodeWarmer.Start(typeof(GameBoot).Assembly, typeof(SceneObject).Assembly, typeof(Slidefire.Platform.AdMediation).Assembly);
        RegisterScenes();
        SceneLoader.LoadImmediately(START_SCENE_INDEX);
    }
}
