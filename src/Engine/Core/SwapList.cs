namespace IronRails.Engine;

/// <summary>
/// Membership of engine systems' lists: each member keeps its own index, so joining and
/// leaving cost O(1) and leaving moves the last member into the gap.
/// </summary>
internal static class SwapList
{
    public static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0)
        {
            return;
        }
        index = list.Count;
        list.Add(item);
    }

    /// <summary>Takes the item out; <paramref name="setIndex"/> tells the member moved into its place.</summary>
    public static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item))
        {
            index = -1;
            return;
        }
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
        index = -1;
    }
}
