namespace Gridfall.Engine;

/// <summary>
/// Items that fall due at a time: a ring of slots, each holding the items whose time lies within one
/// 1/256 s slice, plus a heap for times beyond the ring's reach (8 s ahead). Adding and taking cost
/// O(1) per item, where a heap would pay O(log n) for every wait of every sequence.
/// </summary>
/// <remarks>
/// Time never runs backwards here: <see cref="TakeDue"/> is called with non-decreasing times, and an item
/// is never added for a time before the last one taken. Items come out slice by slice, in the order they
/// were added within a slice. The slots are chains through one shared pool of nodes, so memory follows the
/// most items ever waiting at once, and nothing is allocated once the pool has grown to that.
/// </remarks>
internal sealed class TimerWheel<T>
{
    private const int SlotCount = 2048;
    private const int SlotMask = SlotCount - 1;
    private const double SlotsPerSecond = 256;
    private const int None = -1;
    // Far enough that slot numbers stay well inside a long; anything later waits in the heap.
    private const double LastSlotTime = 1e12;

    private readonly int[] _head = new int[SlotCount];
    private readonly int[] _tail = new int[SlotCount];
    private readonly PriorityQueue<T, double> _far = new();
    private readonly List<(T Item, double Time)> _farScratch = new();
    private Node[] _nodes = new Node[256];
    private int _used;
    private int _free = None;
    private long _cursor;

    public TimerWheel()
    {
        Array.Fill(_head, None);
        Array.Fill(_tail, None);
    }

    private static long SlotOf(double time) => time >= LastSlotTime ? long.MaxValue : (long)Math.Floor(time * SlotsPerSecond);

    public void Add(T item, double time)
    {
        long slot = Math.Max(SlotOf(time), _cursor);
        if (slot - _cursor < SlotCount) Append((int)(slot & SlotMask), item, time);
        else _far.Enqueue(item, time);
    }

    /// <summary>Moves every item whose time is at most <paramref name="now"/> into <paramref name="due"/>.</summary>
    public void TakeDue(double now, List<T> due)
    {
        long nowSlot = SlotOf(now);
        // Slices wholly before the one holding now are over; at most one lap of the ring.
        long end = Math.Min(nowSlot, _cursor + SlotCount);
        for (; _cursor < end; _cursor++) TakeAll((int)(_cursor & SlotMask), due);
        if (nowSlot > _cursor) _cursor = nowSlot;

        while (_far.TryPeek(out var item, out var time) && SlotOf(time) - _cursor < SlotCount)
        {
            _far.Dequeue();
            if (time <= now) due.Add(item);
            else Append((int)(SlotOf(time) & SlotMask), item, time);
        }

        // The slice holding now is partly over.
        RemoveWhere((int)(_cursor & SlotMask), now, due, keep: null);
    }

    /// <summary>Drops every item <paramref name="keep"/> rejects.</summary>
    public void Retain(Func<T, bool> keep)
    {
        for (int slot = 0; slot < SlotCount; slot++) RemoveWhere(slot, double.NegativeInfinity, null, keep);
        while (_far.TryDequeue(out var item, out var time))
        {
            if (keep(item)) _farScratch.Add((item, time));
        }

        foreach (var (item, time) in _farScratch) _far.Enqueue(item, time);
        _farScratch.Clear();
    }

    private void Append(int slot, T item, double time)
    {
        int node = Allocate();
        _nodes[node] = new Node(item, time, None);
        if (_tail[slot] == None) _head[slot] = node;
        else _nodes[_tail[slot]].Next = node;
        _tail[slot] = node;
    }

    private void TakeAll(int slot, List<T> due)
    {
        for (int node = _head[slot]; node != None;)
        {
            int next = _nodes[node].Next;
            due.Add(_nodes[node].Item);
            Release(node);
            node = next;
        }

        _head[slot] = _tail[slot] = None;
    }

    /// <summary>
    /// Walks one slot: with <paramref name="keep"/> null, takes the items due by <paramref name="now"/> into
    /// <paramref name="due"/>; otherwise drops the items <paramref name="keep"/> rejects.
    /// </summary>
    private void RemoveWhere(int slot, double now, List<T>? due, Func<T, bool>? keep)
    {
        int previous = None;
        for (int node = _head[slot]; node != None;)
        {
            ref var n = ref _nodes[node];
            int next = n.Next;
            bool remove = keep is null ? n.Time <= now : !keep(n.Item);
            if (!remove)
            {
                previous = node;
                node = next;
                continue;
            }

            due?.Add(n.Item);
            if (previous == None) _head[slot] = next;
            else _nodes[previous].Next = next;
            if (_tail[slot] == node) _tail[slot] = previous;
            Release(node);
            node = next;
        }
    }

    private int Allocate()
    {
        if (_free != None)
        {
            int node = _free;
            _free = _nodes[node].Next;
            return node;
        }

        if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        return _used++;
    }

    private void Release(int node)
    {
        // Drop the item so an ended sequence is not kept alive by a free node.
        _nodes[node] = new Node(default!, 0, _free);
        _free = node;
    }

    private struct Node(T item, double time, int next)
    {
        public T Item = item;
        public double Time = time;
        public int Next = next;
    }
}
