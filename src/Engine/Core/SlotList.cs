namespace GetawayGrid.Engine;

/// <summary>Where an item keeps its own index in a <see cref="SlotList"/> (-1 when it is in none).</summary>
internal delegate ref int SlotOf<T>(T item);

/// <summary>
/// An unordered list whose items each remember their index in it, so one is taken out at once by moving
/// the last item into its place. Pass a static lambda for the slot, so no call allocates.
/// </summary>
internal static class SlotList
{
    public static void Add<T>(List<T> list, T item, SlotOf<T> slotOf)
    {
        ref int slot = ref slotOf(item);
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item, SlotOf<T> slotOf)
    {
        ref int slot = ref slotOf(item);
        int i = slot;
        if (i < 0) return;
        slot = -1;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            slotOf(moved) = i;
        }
        list.RemoveAt(last);
    }
}
