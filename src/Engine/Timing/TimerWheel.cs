namespace Gridfall.Engine;

/// <summary>
/// Items that fall due at a time: a ring of slots, each holding the items whose time lies within one
/// 1/256 s slice, plus a heap for times beyond the ring's reach (8 s ahead). Adding and taking cost
/// O(1) per item, where a heap would pay O(log n) for every wait of every sequence.
/// </summary>
/// <remarks>
/// Time never runs backwards here: <see cref="TakeDue"/> is called with non-decreasing times, and an item
/// is never added for a time before the last one taken. Items come out slice by slice, in the order they
/// were added within a slice.
/// </remarks>
internal sealed class TimerWheel<T>
{
    private const int SlotCount = 2048;
    private const int SlotMask = SlotCount - 1;
    private const double SlotsPerSecond = 256;
    // Far enough that slot numbers stay well inside a long; anything later waits in the heap.
    private const double LastSlotTime = 1e12;

    private readonly List<Timed>?[] _slots = new List<Timed>?[SlotCount];
    private readonly PriorityQueue<T, double> _far = new();
    private readonly List<(T Item, double Time)> _farScratch = new();
    private long _cursor;

    private static long SlotOf(double time) => time >= LastSlotTime ? long.MaxValue : (long)Math.Floor(time * SlotsPerSecond);

    public void Add(T item, double time)
    {
        long slot = Math.Max(SlotOf(time), _cursor);
        if (slot - _cursor < SlotCount) SlotList(slot).Add(new Timed(item, time));
        else _far.Enqueue(item, time);
    }

    /// <summary>Moves every item whose time is at most <paramref name="now"/> into <paramref name="due"/>.</summary>
    public void TakeDue(double now, List<T> due)
    {
        long nowSlot = SlotOf(now);
        // Slices wholly before the one holding now are over; at most one lap of the ring.
        long end = Math.Min(nowSlot, _cursor + SlotCount);
        for (; _cursor < end; _cursor++)
        {
            var slot = _slots[_cursor & SlotMask];
            if (slot is null || slot.Count == 0) continue;
            foreach (var timed in slot) due.Add(timed.Item);
            slot.Clear();
        }

        if (nowSlot > _cursor) _cursor = nowSlot;

        while (_far.TryPeek(out var item, out var time) && SlotOf(time) - _cursor < SlotCount)
        {
            _far.Dequeue();
            if (time <= now) due.Add(item);
            else SlotList(SlotOf(time)).Add(new Timed(item, time));
        }

        // The slice holding now is partly over.
        var current = _slots[_cursor & SlotMask];
        if (current is null || current.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < current.Count; i++)
        {
            var timed = current[i];
            if (timed.Time <= now) due.Add(timed.Item);
            else current[kept++] = timed;
        }

        current.RemoveRange(kept, current.Count - kept);
    }

    /// <summary>Drops every item <paramref name="keep"/> rejects.</summary>
    public void Retain(Func<T, bool> keep)
    {
        foreach (var slot in _slots)
        {
            if (slot is null) continue;
            int kept = 0;
            for (int i = 0; i < slot.Count; i++)
            {
                if (keep(slot[i].Item)) slot[kept++] = slot[i];
            }

            slot.RemoveRange(kept, slot.Count - kept);
        }

        while (_far.TryDequeue(out var item, out var time))
        {
            if (keep(item)) _farScratch.Add((item, time));
        }

        foreach (var (item, time) in _farScratch) _far.Enqueue(item, time);
        _farScratch.Clear();
    }

    private List<Timed> SlotList(long slot) => _slots[slot & SlotMask] ??= new List<Timed>();

    private readonly record struct Timed(T Item, double Time);
}
