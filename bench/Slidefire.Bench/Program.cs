/*
 * Chooses what the bench executable runs by its first argument: an exact, case-sensitive mode name
 * runs that one-shot measurement and returns, and anything else, no arguments included, goes to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Slidefire.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Slidefire.Bench -- --filter '*'
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "level-frames")
        {
            LevelBuildFrames.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "level-build")
        {
            LevelBuildBench.RunOnce(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "level-generate")
        {
            // The slice drops the mode name: "level-generate 30 50" passes 30 and 50, and the mode
            // alone passes an empty array, which measures levels 21 to 1020.
            LevelGenerationBench.RunOnce(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "economy-frames")
        {
            EconomyFrames.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "hud-frames")
        {
            HudAllocations.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "physics-growth")
        {
            FightPhysicsGrowth.Run(sweepOnly: args.Length > 1 && args[1] == "--sweep");
            return;
        }
        if (args.Length > 0 && args[0] == "tutorial-frames")
        {
            TutorialFrames.Run();
            return;
        }
        // A mistyped mode name also ends up here, read as a BenchmarkDotNet argument.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
