namespace Slidefire.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer and tag, a transform and components.
/// A new object starts at the scene root; give a parent to build trees.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool destroyed;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, keepWorld: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    private int layer;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // The physics world keeps each collider's layer with its listing.
            if (Transform.PhysicsState != 0) PhysicsWorld.OnLayerChanged(this);
        }
    }

    /// <summary>Hidden from hierarchy listings (service objects nobody places by hand).</summary>
    public bool Hidden { get; set; }

    /// <summary>Root objects with this flag stay when another scene loads.</summary>
    public bool SurvivesLoads { get; internal set; }

    public Transform Transform { get; }
    public override bool IsDestroyed => destroyed;
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner.activeSelf) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        World.OnActiveChanged(this, was);
    }

    /// <summary>Adds a new component of type T and runs its creation hooks when the object is active.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches an already constructed component (one that needs constructor arguments).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Owner = this;
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>
    /// The first live <see cref="Slidefire.Engine.UiRect"/>, as <see cref="Get{T}"/> gives it. The layout asks every
    /// element each frame; a sealed type is tested inline, where the shared generic code calls a
    /// cast helper for every component.
    /// </summary>
    internal UiRect? FirstUiRect
    {
        get
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UiRect r && !r.IsDestroyed) return r;
            }
            return null;
        }
    }

    /// <summary>The first live <see cref="Slidefire.Engine.Canvas"/>, as <see cref="Get{T}"/> gives it (see <see cref="FirstUiRect"/>).</summary>
    internal Canvas? FirstCanvas
    {
        get
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c && !c.IsDestroyed) return c;
            }
            return null;
        }
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public void GetAll<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        }
    }

    /// <summary>First T on this object or a descendant, depth first; inactive objects only when asked.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        return FindInSubtree<T>(this, includeInactive);
    }

    private static T? FindInSubtree<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var own = obj.Get<T>();
        if (own is not null) return own;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (child.destroyed || (!includeInactive && !child.activeSelf)) continue;
            var found = FindInSubtree<T>(child, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first, appended to <paramref name="results"/>.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        CollectSubtree(this, results, includeInactive);
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    private static void CollectSubtree<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        obj.GetAll(results);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (child.destroyed || (!includeInactive && !child.activeSelf)) continue;
            CollectSubtree(child, results, includeInactive);
        }
    }

    public T? GetInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Owner.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Destroys an object (with its subtree) or a single component, now or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            World.ScheduleDestroy(target, delaySeconds);
            return;
        }
        switch (target)
        {
            case SceneObject obj: World.DestroyObject(obj); break;
            case Component c: World.DestroyComponent(c); break;
        }
    }

    /// <summary>Keeps this root object (and its subtree) when another scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorld: true);
        SurvivesLoads = true;
    }

    internal void MarkDestroyed() => destroyed = true;
    internal List<Component> ComponentList => components;

    internal void OnHierarchyChanged(bool wasActive) => World.OnActiveChanged(this, wasActive);

    public override string ToString() => Name;
}
