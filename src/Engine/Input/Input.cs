namespace Slidefire.Engine;

/// <summary>Per-frame input state, fed by the host before each frame. (Filled in by the input layer.)</summary>
public static class Input
{
    internal static void BeginFrame() { }
    internal static void EndFrame() { }
    internal static void Reset() { }
}
