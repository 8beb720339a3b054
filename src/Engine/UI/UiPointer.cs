using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Delivers the frame's touches to the interface. The topmost graphic under a pointer that is a
/// raycast target is hit; the press goes to the first object from there up the hierarchy that
/// has a receiver for it. A click needs the release to land on the same click receiver that the
/// press found. Interfaces lie in front of the world: a touch that hits one is marked as over the interface.
/// </summary>
internal static class UiPointer
{
    private struct Press
    {
        public int Id;
        public Vector2 Position;
        public SceneObject? Hit;
        public SceneObject? Click;
    }

    private static readonly Press[] presses = new Press[InputFeed.MaxTouches + 1];
    private static int pressCount;
    private static readonly List<Canvas> order = new();

    /// <summary>Routes one touch of this frame; true when it is over an interface element.</summary>
    public static bool Route(in Touch touch)
    {
        var hitGraphic = HitTest(touch.Position);
        var hit = hitGraphic?.Owner;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Began(touch, hit);
                break;
            case TouchPhase.Ended:
                Released(touch, hit, click: true);
                break;
            case TouchPhase.Canceled:
                Released(touch, hit, click: false);
                break;
        }
        return hit is not null;
    }

    private static void Began(in Touch touch, SceneObject? hit)
    {
        Forget(touch.Id);
        if (hit is null || pressCount == presses.Length) return;
        var e = new PointerEvent(touch.Id, touch.Position, touch.Position, hit);
        Deliver<IPointerDownReceiver>(hit, e);
        presses[pressCount++] = new Press
        {
            Id = touch.Id,
            Position = touch.Position,
            Hit = hit,
            Click = FindReceiver<IPointerClickReceiver>(hit),
        };
    }

    private static void Released(in Touch touch, SceneObject? hit, bool click)
    {
        int slot = Find(touch.Id);
        if (slot < 0) return;
        var p = presses[slot];
        Forget(touch.Id);
        var e = new PointerEvent(touch.Id, touch.Position, p.Position, hit);
        if (p.Hit is { IsDestroyed: false }) Deliver<IPointerUpReceiver>(p.Hit, e);
        if (!click || p.Click is null || p.Click.IsDestroyed || hit is null) return;
        if (ReferenceEquals(FindReceiver<IPointerClickReceiver>(hit), p.Click)) Deliver<IPointerClickReceiver>(p.Click, e);
    }

    private static int Find(int id)
    {
        for (int i = 0; i < pressCount; i++) if (presses[i].Id == id) return i;
        return -1;
    }

    private static void Forget(int id)
    {
        int slot = Find(id);
        if (slot < 0) return;
        presses[slot] = presses[--pressCount];
        presses[pressCount] = default;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled receiver of kind T.</summary>
    private static SceneObject? FindReceiver<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Owner;
            }
        }
        return null;
    }

    private static void Deliver<T>(SceneObject start, PointerEvent e) where T : class
    {
        var target = FindReceiver<T>(start);
        if (target is null) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (c)
                {
                    case IPointerDownReceiver d when typeof(T) == typeof(IPointerDownReceiver): d.OnPointerDown(e); break;
                    case IPointerUpReceiver u when typeof(T) == typeof(IPointerUpReceiver): u.OnPointerUp(e); break;
                    case IPointerClickReceiver k when typeof(T) == typeof(IPointerClickReceiver): k.OnPointerClick(e); break;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, target.Name);
            }
        }
    }

    /// <summary>The topmost raycast-target graphic under a screen point, over all screen canvases.</summary>
    public static UiGraphic? HitTest(Vector2 screen)
    {
        Canvas.GetDrawOrder(order);
        UiGraphic? found = null;
        for (int i = order.Count - 1; i >= 0 && found is null; i--)
        {
            var c = order[i];
            if (c.RenderMode == CanvasRenderMode.World || !c.IsActiveAndEnabled) continue;
            var world = c.ScreenToWorld(screen);
            if (world is null) continue;
            var parent = c.Transform.Parent?.LocalToWorld ?? Matrix4x4.Identity;
            found = HitIn(c.Owner, parent, world.Value, null);
        }
        order.Clear();
        return found;
    }

    /// <summary>Depth first in drawing order; the last hit wins because it is drawn on top.</summary>
    private static UiGraphic? HitIn(SceneObject obj, Matrix4x4 parentWorld, Vector3 point, UiGraphic? best)
    {
        var t = obj.Transform;
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                    * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic { RaycastTarget: true, Enabled: true } g || g.IsDestroyed) continue;
            var rect = obj.FirstUiRect;
            if (rect is null || !Matrix4x4.Invert(world, out var inv)) break;
            var local = Vector3.Transform(point, inv);
            if (rect.LocalRect.Contains(new Vector2(local.X, local.Y))) best = g;
            break;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            best = HitIn(child, world, point, best);
        }
        return best;
    }

    internal static void Reset()
    {
        Array.Clear(presses);
        pressCount = 0;
        order.Clear();
    }
}
