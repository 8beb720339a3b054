namespace Slidefire.Engine;

/// <summary>
/// Where the behaviours of a class run within each loop pass (physics steps, frame and late
/// callbacks): lower orders first, behaviours of one order in the order they were enabled.
/// Without the attribute a behaviour has order 0. A subclass inherits its base's order unless it
/// carries its own. Use it where one behaviour must see, or overrule, what another did in the
/// same pass, rather than relying on the order in which components were added.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
