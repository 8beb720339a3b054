using Slidefire.Engine;

/// <summary>The start scene. Until the publisher start-up moves in, it hands over to the game scene at once.</summary>
public static class StartScene
{
    public static void Build()
    {
        new SceneObject("StartScene");
        SceneLoader.Load(GameBoot.MAIN_SCENE_INDEX);
    }
}
