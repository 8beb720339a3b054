namespace Slidefire.Engine;

/// <summary>
/// A piece of data or behaviour attached to a scene object. Components get the creation,
/// enable, disable and destroy hooks; only <see cref="Behaviour"/>s take part in the frame loop.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    private bool destroyed;
    private CancellationTokenSource? destroyCancel;

    /// <summary>The object this component is attached to. Set before any hook runs.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public string Name => Owner.Name;

    public override bool IsDestroyed => destroyed || Owner is null || Owner.IsDestroyed;

    internal bool Created { get; set; }
    internal bool EnabledHookRan { get; set; }

    /// <summary>
    /// A disabled component keeps its data but gets no frame callbacks; colliders stop
    /// colliding and renderers stop drawing.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Owner.ActiveInHierarchy;

    /// <summary>
    /// Cancelled when this component or its object is destroyed (a scene load included). Routines
    /// and waits started for the component take it, so none of them runs on into a dead object.
    /// </summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(canceled: true);
            return (destroyCancel ??= new CancellationTokenSource()).Token;
        }
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        CancelStartedWork();
    }

    /// <summary>
    /// Ends the routines and waits started for the component, as its destruction would, while the
    /// component lives on: for a kept object that must come back with nothing of its last use
    /// still running. The next read of <see cref="DestroyToken"/> gives a new token; true when
    /// there was one to cancel.
    /// </summary>
    public bool CancelStartedWork()
    {
        var cancel = destroyCancel;
        if (cancel is null) return false;
        destroyCancel = null;
        try { cancel.Cancel(); }
        catch (AggregateException e) { EngineLog.Exception(e, Owner?.Name ?? GetType().Name); }
        return true;
    }

    /// <summary>Runs once, the first time the owner is active in the hierarchy (after a template is fully built).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Runs each time the component stops being enabled on an active object, and before destruction.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Runs once when the component or its object is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed() { }

    public T? Get<T>() where T : class => Owner.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);
    public T? GetInParent<T>() where T : class => Owner.GetInParent<T>();
}
