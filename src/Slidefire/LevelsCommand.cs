namespace Slidefire.App;

/// <summary>The "levels" tools. (The checker comes with the level assets.)</summary>
public static class LevelsCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("Slidefire: the level checker is not built yet");
        return 2;
    }
}
