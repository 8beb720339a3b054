namespace Slidefire.Engine;

/// <summary>Unordered removal for the registry lists whose elements remember their own index.</summary>
internal static class SlotLists
{
    /// <summary>Removes <c>list[slot]</c> by moving the last element into its place; returns the moved element, null when none moved.</summary>
    public static T? SwapRemove<T>(List<T> list, int slot) where T : class
    {
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        list.RemoveAt(last);
        return slot == last ? null : moved;
    }
}
