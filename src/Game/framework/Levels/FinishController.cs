using Slidefire.Engine;

/// <summary>Marks the finish of a scene; it has no behaviour of its own.</summary>
public class FinishController : Behaviour
{
}
