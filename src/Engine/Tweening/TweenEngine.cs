namespace Slidefire.Engine;

/// <summary>Advances running tweens. (Filled in by the tween layer.)</summary>
public static class TweenEngine
{
    internal static void Advance(LoopPhase phase) { }
    internal static void Reset() { }
}
