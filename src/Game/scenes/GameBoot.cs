using Kestrova;
using Slidefire.Engine;

/// <summary>The game's scenes and templates, and how it opens: the window host and the headless run both start here.</summary>
public static class GameBoot
{
    public const int START_SCENE_INDEX = 0;
    public const string START_SCENE = "Start";
    public const int MAIN_SCENE_INDEX = KestrovaUtil.MAIN_SCENE_INDEX;

    /// <summary>
    /// Begins the start-up's reads of shipped data on helper threads (the language assets, the
    /// particle records, the content's fingerprint), so that they run while the window opens; each
    /// is taken, or waited for, where it was read before. Call before anything else of the run.
    /// </summary>
    public static void BeginReading()
    {
        LanguageInitializer.Ahead.Begin();
        ParticleTemplates.Ahead.Begin();
        ContentStore.BeginVersion();
    }

    /// <summary>Registers the templates and the build list: 0 the start scene, 1 "Main".</summary>
    public static void RegisterScenes()
    {
        RegisterBuildList();
        RegisterTemplates();
    }

    private static void RegisterBuildList()
    {
        PreferenceRanges.Install();
        SceneLoader.Register(START_SCENE_INDEX, START_SCENE, StartScene.Build);
        SceneLoader.Register(MAIN_SCENE_INDEX, KestrovaUtil.MAIN_SCENE, MainScene.Build);
    }

    private static void RegisterTemplates()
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
        // A completed level flies all its coins at once: a long run's busiest moment runs some 380 tweens.
        TweenEngine.Reserve(TWEENS_RESERVED, PATHS_RESERVED);
        // Fighters, radars, bullets, coins and pickups of a late level together: some two hundred bodies.
        PhysicsWorld.ReserveBodies(BODIES_RESERVED);
    }

    /// <summary>
    /// Registers the templates if the start left them for later (see <see cref="Start"/>): the
    /// start scene calls it once its first frame is shown, and the first ask for a template
    /// does the same, so none is ever found missing.
    /// </summary>
    public static void FinishRegistration() => PrefabLibrary.RegisterPending();

    /// <summary>
    /// Opens the start scene. With <paramref name="warmCode"/> (a player's run) the game scene's code
    /// is compiled on a background thread while the logo shows, so its load does not wait on the
    /// compiler, and garbage is collected at loads (<see cref="LoadCollections"/>); tests leave both
    /// out, where they would only cost time.
    /// </summary>
    public const int TWEENS_RESERVED = 512;
    // Every flying coin icon follows a path: twenty flights of five.
    public const int PATHS_RESERVED = 128;
    public const int BODIES_RESERVED = 256;

    /// <param name="templatesAfterFirstFrame">
    /// The window's start: the start scene makes no copy of a template, so they are registered
    /// once its first frame is shown, and the logo does not wait for them. A run without a window
    /// registers them first, where they cost no frame of its logo.
    /// </param>
    public static void Start(bool warmCode = false, bool templatesAfterFirstFrame = false)
    {
        if (warmCode) CodeWarmer.Start(typeof(GameBoot).Assembly, typeof(SceneObject).Assembly, typeof(Slidefire.Platform.AdMediation).Assembly);
        // A player's run also collects its garbage where loads already pause it.
        LoadCollections.Enabled = warmCode;
        RegisterBuildList();
        if (templatesAfterFirstFrame) PrefabLibrary.RegisterLater(RegisterTemplates);
        else RegisterTemplates();
        AccessibilitySettings.Apply();
        SwipeKeys.Reset();
        SceneLoader.LoadImmediately(START_SCENE_INDEX);
    }
}
