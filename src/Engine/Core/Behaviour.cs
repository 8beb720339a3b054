namespace Slidefire.Engine;

/// <summary>
/// A component that takes part in the frame loop.
///
/// Order of hooks for one behaviour:
///   OnCreate → OnEnabled → (next loop pass) OnStart → { OnPhysicsStep* → OnFrame → OnLateFrame } per frame
///   → OnDisabled → OnDestroyed.
/// OnCreate and OnEnabled run when the component is added to an active object, or, inside a
/// template build or scene build, once the whole tree exists. OnStart runs once, before the
/// behaviour's first physics step or frame callback. OnFocusChanged runs when the window gains
/// or loses focus; OnTriggerEntered / OnTriggerExited when a trigger pair on this object starts
/// or stops touching.
/// </summary>
public abstract class Behaviour : Component
{
    // Position in each loop list (all, physics, frame, late); -1 when not listed.
    internal readonly int[] LoopSlots = { -1, -1, -1, -1 };
    internal int LoopSlot => LoopSlots[0];
    // Lane of the loop lists, from the type's RunOrder; fixed while the behaviour is listed.
    internal int RunOrder;
    internal bool Started;

    /// <summary>
    /// Lets the behaviour start again (OnStart before its next first frame) when it is next
    /// enabled: for an object kept for reuse that must come back as a new one does. Only while it
    /// is out of the loop (disabled or inactive); false, and nothing changes, while it runs.
    /// </summary>
    public bool ForgetStart()
    {
        if (LoopSlot >= 0) return false;
        Started = false;
        return true;
    }

    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerExited(Collider other) { }
}
