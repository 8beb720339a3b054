namespace Slidefire.Engine;

/// <summary>Actions run after a delay of game or real time. (Filled in by the async layer.)</summary>
public static class DelayedCalls
{
    internal static void Advance() { }
    internal static void Reset() { }
}
