namespace Slidefire.Engine;

/// <summary>
/// The live scene: root objects, the behaviours that take part in the frame loop, pending
/// destructions, and the lifecycle rules that tie them together. Static because the game has
/// one world per process; tests call <see cref="EngineRuntime.Reset"/> between cases.
/// </summary>
public static class World
{
    private static readonly List<SceneObject> roots = new();
    // Every enabled behaviour (starts, focus), and per hook only those that override it, so the
    // thousand level pieces without per-frame work cost nothing per frame.
    private static readonly LoopList running = new(0);
    private static readonly LoopList physicsList = new(1);
    private static readonly LoopList frameList = new(2);
    private static readonly LoopList lateList = new(3);
    private static readonly List<Behaviour> pendingStart = new();
    private static readonly List<Component> pendingCreate = new();
    private static readonly List<(EngineObject Target, float At)> delayedDestroys = new();
    private static readonly List<Behaviour> startBatch = new();
    private static readonly Stack<List<SceneObject>> walkLists = new();
    private static readonly Stack<List<Component>> createBatches = new();
    private static int buildDepth;

    public static IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Number of behaviours currently in the frame loop.</summary>
    public static int RunningBehaviourCount
    {
        get => running.LiveCount;
    }

    internal static void AddRoot(SceneObject obj) => roots.Add(obj);
    internal static void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    // ---- building -------------------------------------------------------------------------

    /// <summary>
    /// Defers creation hooks until the scope ends, so that a template's components see their
    /// whole tree (children, siblings) when OnCreate runs.
    /// </summary>
    public static BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope();
    }

    public readonly struct BuildScope : IDisposable
    {
        public void Dispose()
        {
            if (--buildDepth > 0) return;
            if (pendingCreate.Count == 0) return;
            // Take this build's components out first: a hook that builds a template opens a scope
            // of its own, which must wake only its own components, not the rest of this build.
            var batch = createBatches.Count > 0 ? createBatches.Pop() : new List<Component>();
            batch.AddRange(pendingCreate);
            pendingCreate.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (!c.IsDestroyed && c.Owner.ActiveInHierarchy) Awaken(c);
            }
            batch.Clear();
            createBatches.Push(batch);
        }
    }

    public static bool IsBuilding => buildDepth > 0;

    /// <summary>
    /// Builds a tree whose creation hooks are held back rather than run: they are handed out in
    /// the order they would have run, for <see cref="ReleaseCreates"/> to run when the tree is put
    /// to use. The tree must stay inactive (or out of the world) until then.
    /// </summary>
    internal static SceneObject BuildHeld(Func<SceneObject> builder, Transform holder, out Component[] held)
    {
        int mark = pendingCreate.Count;
        buildDepth++;
        SceneObject obj;
        try
        {
            obj = builder();
            obj.Transform.SetParent(holder, keepWorld: false);
        }
        finally
        {
            held = pendingCreate.Count > mark ? pendingCreate.GetRange(mark, pendingCreate.Count - mark).ToArray() : [];
            if (pendingCreate.Count > mark) pendingCreate.RemoveRange(mark, pendingCreate.Count - mark);
            buildDepth--;
        }
        return obj;
    }

    /// <summary>Queues creation hooks held back by <see cref="BuildHeld"/> for the end of the current build.</summary>
    internal static void ReleaseCreates(Component[] held)
    {
        if (buildDepth == 0) throw new InvalidOperationException("Held creation hooks are released inside a build.");
        pendingCreate.AddRange(held);
    }

    // ---- lifecycle --------------------------------------------------------------------------

    internal static void OnComponentAdded(Component c)
    {
        if (buildDepth > 0) { pendingCreate.Add(c); return; }
        if (c.Owner.ActiveInHierarchy) Awaken(c);
    }

    private static void Awaken(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, static x => x.OnCreate());
            if (c.IsDestroyed) return;
        }
        if (c.Enabled && !c.EnabledHookRan && c.Owner.ActiveInHierarchy) RunEnable(c);
    }

    private static void RunEnable(Component c)
    {
        c.EnabledHookRan = true;
        if (c is Behaviour b) Enlist(b);
        Guard(c, static x => x.OnEnabled());
    }

    private static void RunDisable(Component c)
    {
        c.EnabledHookRan = false;
        if (c is Behaviour b) Delist(b);
        Guard(c, static x => x.OnDisabled());
    }

    private static void Enlist(Behaviour b)
    {
        if (b.LoopSlot >= 0) return;
        b.RunOrder = LoopHookCache.OrderFor(b.GetType());
        running.Add(b);
        var hooks = LoopHookCache.For(b.GetType());
        if ((hooks & LoopHooks.PhysicsStep) != 0) physicsList.Add(b);
        if ((hooks & LoopHooks.Frame) != 0) frameList.Add(b);
        if ((hooks & LoopHooks.LateFrame) != 0) lateList.Add(b);
        if (!b.Started) pendingStart.Add(b);
    }

    private static void Delist(Behaviour b)
    {
        if (b.LoopSlot < 0) return;
        running.Remove(b);
        physicsList.Remove(b);
        frameList.Remove(b);
        lateList.Remove(b);
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Created || !c.Owner.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledHookRan) RunEnable(c);
        else if (!c.Enabled && c.EnabledHookRan) RunDisable(c);
    }

    internal static void OnActiveChanged(SceneObject obj, bool wasActive)
    {
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        var list = RentWalkList();
        CollectSubtree(obj, list);
        foreach (var o in list)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (now)
                {
                    if (buildDepth > 0 && !c.Created) continue; // created when the build ends
                    if (o.ActiveInHierarchy) Awaken(c);
                }
                else if (c.EnabledHookRan)
                {
                    RunDisable(c);
                }
            }
        }
        ReturnWalkList(list);
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectSubtree(t.GetChild(i).Owner, into);
    }

    private static List<SceneObject> RentWalkList() => walkLists.Count > 0 ? walkLists.Pop() : new List<SceneObject>();

    private static void ReturnWalkList(List<SceneObject> list)
    {
        list.Clear();
        walkLists.Push(list);
    }

    // ---- destruction ------------------------------------------------------------------------

    internal static void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var list = RentWalkList();
        CollectSubtree(obj, list);
        // Children first, so a parent's OnDestroyed still sees a consistent (empty) subtree.
        for (int k = list.Count - 1; k >= 0; k--)
        {
            var o = list[k];
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].EnabledHookRan) RunDisable(comps[i]);
            }
        }
        for (int k = list.Count - 1; k >= 0; k--)
        {
            var o = list[k];
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour b) Delist(b);
                if (c.Created) Guard(c, static x => x.OnDestroyed());
                c.MarkDestroyed();
            }
            o.MarkDestroyed();
        }
        obj.Transform.DetachForDestroy();
        ReturnWalkList(list);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledHookRan) RunDisable(c);
        if (c is Behaviour b) Delist(b);
        if (c.Created) Guard(c, static x => x.OnDestroyed());
        c.MarkDestroyed();
        c.Owner.ComponentList.Remove(c);
    }

    internal static void ScheduleDestroy(EngineObject target, float delaySeconds) =>
        delayedDestroys.Add((target, GameTime.Now + delaySeconds));

    internal static void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        float now = GameTime.Now;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = delayedDestroys[i];
            if (at > now) continue;
            delayedDestroys.RemoveAt(i);
            SceneObject.Destroy(target);
        }
    }

    // ---- loop passes ------------------------------------------------------------------------

    internal static void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // OnStart may enable more behaviours; they start in the next pass.
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBatch)
        {
            if (b.Started || b.LoopSlot < 0 || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Guard(b, static x => ((Behaviour)x).OnStart());
        }
        startBatch.Clear();
    }

    internal static void RunPhysicsCallbacks() => RunCallbacks(physicsList, Callback.PhysicsStep);
    internal static void RunFrameCallbacks() => RunCallbacks(frameList, Callback.Frame);
    internal static void RunLateCallbacks() => RunCallbacks(lateList, Callback.LateFrame);

    private enum Callback { PhysicsStep, Frame, LateFrame }

    /// <summary>
    /// Calls one hook on every started behaviour in loop order: lane by lane from the lowest run
    /// order, each lane in enabling order. Behaviours enabled during the pass are appended to
    /// their lane and reached in the same pass unless their lane has already run; disabled ones
    /// leave a hole that is skipped.
    /// </summary>
    private static void RunCallbacks(LoopList list, Callback which)
    {
        for (int l = 0; l < list.LaneCount; l++)
        {
            var lane = list.GetLane(l);
            int version = list.Version;
            for (int i = 0; i < lane.Count; i++)
            {
                var b = lane[i];
                if (b is null || !b.Started) continue;
                try
                {
                    switch (which)
                    {
                        case Callback.PhysicsStep: b.OnPhysicsStep(); break;
                        case Callback.Frame: b.OnFrame(); break;
                        default: b.OnLateFrame(); break;
                    }
                }
                catch (Exception e) { EngineLog.Exception(e, b.Name); }
            }
            // A lane added during the pass shifted the lanes after it: go on after this one.
            if (list.Version != version) l = list.LaneIndex(lane.Order);
        }
    }

    /// <summary>Tells every running behaviour that the window gained or lost focus.</summary>
    public static void BroadcastFocus(bool focused)
    {
        for (int l = 0; l < running.LaneCount; l++)
        {
            var lane = running.GetLane(l);
            for (int i = 0; i < lane.Count; i++)
            {
                var b = lane[i];
                if (b is null) continue;
                try { b.OnFocusChanged(focused); }
                catch (Exception e) { EngineLog.Exception(e, b.Name); }
            }
        }
    }

    /// <summary>Closes the holes left by disabled behaviours, keeping the order of the rest.</summary>
    internal static void CompactRunning()
    {
        running.Compact();
        physicsList.Compact();
        frameList.Compact();
        lateList.Compact();
    }

    private static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { EngineLog.Exception(e, c.Owner?.Name ?? c.GetType().Name); }
    }

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>First live T in the loaded scenes (roots in creation order, depth first).</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.IsDestroyed) continue;
            var found = r.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every live T in the loaded scenes, appended to <paramref name="results"/>.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsDestroyed) roots[i].GetAllInChildren(results, includeInactive);
        }
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>First live object with this name anywhere in the scene (active ones only).</summary>
    public static SceneObject? FindByName(string name)
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed || !r.ActiveSelf) continue;
            if (r.Name == name) return r;
            var t = r.Transform.FindDeep(name);
            if (t is not null && t.Owner.ActiveInHierarchy) return t.Owner;
        }
        return null;
    }

    // ---- scenes -----------------------------------------------------------------------------

    /// <summary>Destroys every root object that is not marked to survive loads.</summary>
    internal static void DestroySceneObjects()
    {
        var doomed = RentWalkList();
        foreach (var r in roots) if (!r.SurvivesLoads) doomed.Add(r);
        foreach (var r in doomed) DestroyObject(r);
        ReturnWalkList(doomed);
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Target.IsDestroyed) delayedDestroys.RemoveAt(i);
        }
    }

    internal static void Reset()
    {
        var all = new List<SceneObject>(roots);
        foreach (var r in all) DestroyObject(r);
        roots.Clear();
        running.Clear();
        physicsList.Clear();
        frameList.Clear();
        lateList.Clear();
        pendingStart.Clear();
        pendingCreate.Clear();
        delayedDestroys.Clear();
        buildDepth = 0;
    }
}
