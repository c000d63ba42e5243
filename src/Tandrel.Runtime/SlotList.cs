namespace Tandrel.Runtime;

/// <summary>
/// Removal in O(1) from a list whose members remember their own index: the last member moves into the gap.
/// Order is not kept, which is why only lists with no meaningful order use it.
/// </summary>
internal static class SlotList
{
    /// <summary>Removes the member at <paramref name="index"/> and tells the moved one its new index.</summary>
    public static void RemoveAt<T>(List<T> list, int index, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        T moved = list[last];
        list[index] = moved;
        setSlot(moved, index);
        list.RemoveAt(last);
    }
}
