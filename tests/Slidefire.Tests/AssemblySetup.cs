// The engine keeps its world in static state, so the tests share one collection and run one at a
// time; only classes that play in child processes and touch none of it (see ChildProcesses) run
// beside them.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerAssembly)]

namespace Slidefire.Tests;

/// <summary>
/// Tests whose work happens in child processes and leaves this process's engine, preferences,
/// console and data folder alone: they run beside the rest, which share the engine one at a time.
/// </summary>
[Xunit.CollectionDefinition(NAME)]
public sealed class ChildProcesses
{
    public const string NAME = "Child processes";
}
