using Slidefire.Engine;

/// <summary>Shared base of every fighter. (The combat step comes with the fighters.)</summary>
public abstract class ControlBase : Behaviour
{
    /// <summary>The fighter's death.</summary>
    public virtual void Dead() { }
}
