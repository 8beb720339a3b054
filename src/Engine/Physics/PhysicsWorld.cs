namespace Slidefire.Engine;

/// <summary>Collision queries and trigger detection. (Filled in by the physics layer.)</summary>
public static class PhysicsWorld
{
    internal static void Step() { }
    internal static void Reset() { }
}
