using Slidefire.Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// A physics test on a fresh engine that also fails when the engine caught and logged an
/// exception during it, so a throw swallowed by the loop cannot hide a fault.
/// </summary>
public abstract class PhysicsCase : IDisposable
{
    private int expectedExceptions;

    protected PhysicsCase() => EngineRuntime.Reset();

    /// <summary>For a test about a handler that throws on purpose.</summary>
    protected void ExpectExceptions(int count) => expectedExceptions = count;

    public void Dispose()
    {
        int caught = EngineLog.ExceptionCount;
        EngineRuntime.Reset();
        Assert.True(caught == expectedExceptions, $"the engine caught {caught} exception(s) during the test, {expectedExceptions} expected");
    }
}
