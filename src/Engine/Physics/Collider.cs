namespace Slidefire.Engine;

/// <summary>Base of every collision shape. (Shapes, bodies and queries come with the physics layer.)</summary>
public abstract class Collider : Component
{
}
