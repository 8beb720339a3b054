using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Keeps every interface tree fitted to the screen: the loop runs <see cref="Refresh"/> at the
/// start of each frame (before pointer input is routed) and the host runs it again before it
/// draws, so layout changes made during the frame are on screen in the same frame.
/// </summary>
public static class UiLayout
{
    private static readonly List<Canvas> order = new();

    public static void Refresh()
    {
        Canvas.GetDrawOrder(order);
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            c.Apply();
            SyncChildren(c.Transform);
        }
        order.Clear();
    }

    private static void SyncChildren(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var owner = child.Owner;
            if (owner.IsDestroyed) continue;
            var r = owner.FirstUiRect;
            if (r is not null && owner.FirstCanvas is null) r.Sync();
            SyncChildren(child);
        }
    }

    /// <summary>Lays out the elements from the top of the tree down to <paramref name="rect"/>, so its world place is current.</summary>
    internal static void SyncChain(UiRect rect) => SyncUp(rect.Transform);

    private static void SyncUp(Transform t)
    {
        if (t.Parent is not null) SyncUp(t.Parent);
        var owner = t.Owner;
        var canvas = owner.FirstCanvas;
        if (canvas is not null)
        {
            if (canvas.IsRoot) canvas.Apply();
            return;
        }
        owner.FirstUiRect?.Sync();
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the visible graphics of a canvas tree in drawing order
    /// (parents before children, siblings in order: later ones cover earlier ones).
    /// </summary>
    public static void CollectGraphics(Canvas canvas, List<UiGraphic> into)
    {
        into.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        Collect(canvas.Owner, into);
    }

    private static void Collect(SceneObject obj, List<UiGraphic> into)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGraphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            if (child.ActiveSelf && !child.IsDestroyed) Collect(child, into);
        }
    }

    /// <summary>The topmost element under a screen point that takes pointer input, across all canvases; null when none.</summary>
    public static UiGraphic? HitTest(Vector2 screen) => UiPointer.HitTest(screen);
}
