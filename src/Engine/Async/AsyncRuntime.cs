namespace Slidefire.Engine;

/// <summary>Runs the continuations of awaiting routines on the main thread. (Filled in by the async layer.)</summary>
public static class AsyncRuntime
{
    internal static void RunPhase(LoopPhase phase) { }
    internal static void Reset() { }
}
