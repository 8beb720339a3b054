using Slidefire.Engine;

/// <summary>Shared base of every fighter. (The combat step comes with the fighters.)</summary>
public abstract class ControlBase : Behaviour
{
}
