using System.Numerics;

namespace Slidefire.Engine;

/// <summary>What a pointer receiver learns about the press or release.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition, SceneObject? Hit);

/// <summary>A finger or the left mouse button went down on this element (or an element below it that does not take the press itself).</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The press that went down on this element ended (lifted anywhere, or canceled).</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>A press went down and came up on this element.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent e);
}
