namespace Gridfall.Engine;

/// <summary>
/// Resumes sequences, delayed calls and delayed destructions in phase 5 of the frame.
/// </summary>
/// <remarks>
/// Rules:
/// <list type="bullet">
/// <item>A wait never ends in the frame in which it began: a new wait is held back until the resume phase of a
/// later frame. So a wait begun anywhere in frame N (or before the first frame, or between frames) can end in
/// frame N + 1 at the earliest, and a wait begun in the resume phase itself waits at least until the next frame.</item>
/// <item>A scaled wait of t begun at scaled time t0 ends in the first such frame whose scaled time is at least
/// t0 + t; a realtime wait compares unscaled time; <see cref="Wait.NextFrame"/> ends in the first such frame.
/// Any t &gt; 0 stays in the future at time scale 0, however late in the game.</item>
/// <item>Everything whose wait is over resumes in the order its wait began; each resumes at most once a frame.</item>
/// </list>
/// The resume phase allocates nothing of its own: entries are structs in reused queues and lists.
/// </remarks>
public sealed class Scheduler
{
    private static readonly Comparison<Entry> ByOrdinal = static (x, y) => x.Key.Ordinal.CompareTo(y.Key.Ordinal);

    private readonly Runtime _runtime;
    private readonly PriorityQueue<Entry, Key> _scaled = new(KeyComparer.Instance);
    private readonly PriorityQueue<Entry, Key> _realtime = new(KeyComparer.Instance);
    private readonly List<Entry> _nextFrame = new();
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private readonly List<Entry> _rebuild = new();
    private long _ordinal;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Sequences and delayed calls that have not ended.</summary>
    public int RunningCount { get; private set; }

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner, routine);
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            _runtime.Log.Info($"sequence not started: '{owner.name}' is inactive or destroyed");
            sequence.End();
            return sequence;
        }

        owner.Running.Add(sequence);
        RunningCount++;
        Advance(sequence);
        return sequence;
    }

    internal void Invoke(Behaviour owner, Action action, float seconds)
    {
        if (!owner.IsAlive()) return;
        var call = new DelayedCall(owner, action);
        owner.Running.Add(call);
        RunningCount++;
        Arm(call, Wait.Seconds(seconds));
    }

    internal void DestroyLater(GameObject target, float seconds)
    {
        var item = new DelayedDestroy(target);
        RunningCount++;
        Arm(item, Wait.Seconds(seconds));
    }

    internal void StopAll(Behaviour owner, bool includeDelayedCalls)
    {
        var running = owner.Running;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count) continue; // a disposed iterator's finally block may have stopped others
            var item = running[i];
            if (includeDelayedCalls || item is Sequence) Finish(item);
        }
    }

    internal void Finish(Scheduled item)
    {
        if (!item.IsRunning) return;
        item.Owner?.Running.Remove(item);
        RunningCount--;
        item.End();
    }

    /// <summary>Phase 5: everything whose wait is over, in the order the waits began.</summary>
    internal void RunDue()
    {
        var clock = _runtime.Clock;
        Admit(clock.FrameCount);
        double now = clock.ScaledTime;
        double realNow = clock.UnscaledTime;
        _due.Clear();
        while (_scaled.TryPeek(out _, out var key) && key.Target <= now) _due.Add(_scaled.Dequeue());
        while (_realtime.TryPeek(out _, out var key) && key.Target <= realNow) _due.Add(_realtime.Dequeue());
        _due.AddRange(_nextFrame);
        _nextFrame.Clear();
        if (_due.Count > 1) _due.Sort(ByOrdinal);

        // Indexed: a step may load a scene at once, which compacts the queues but never touches this list.
        for (int i = 0; i < _due.Count; i++)
        {
            var entry = _due[i];
            var item = entry.Item;
            if (!item.IsRunning || item.Generation != entry.Generation) continue;
            Advance(item);
        }

        _due.Clear();
    }

    /// <summary>Moves waits begun before <paramref name="frame"/> into the queues; this frame's stay held back.</summary>
    private void Admit(long frame)
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var entry = _pending[i];
            if (entry.Frame < frame) Enqueue(entry);
            else _pending[kept++] = entry;
        }

        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private void Advance(Scheduled item)
    {
        var next = item.Resume(_runtime);
        if (!item.IsRunning) return; // stopped from inside its own step
        if (next is { } wait) Arm(item, wait);
        else Finish(item);
    }

    private void Arm(Scheduled item, Wait wait)
    {
        item.Generation++;
        var clock = _runtime.Clock;
        double target = 0;
        if (wait.Kind != WaitKind.NextFrame)
        {
            double start = wait.Kind == WaitKind.Realtime ? clock.UnscaledTime : clock.ScaledTime;
            target = start + wait.Duration;
            // Late in a long game a tiny wait can round to no wait at all; it must still need time to pass.
            if (wait.Duration > 0 && target <= start) target = Math.BitIncrement(start);
        }

        _pending.Add(new Entry(item, item.Generation, wait.Kind, new Key(target, _ordinal++), clock.FrameCount));
    }

    private void Enqueue(Entry entry)
    {
        switch (entry.Kind)
        {
            case WaitKind.Scaled: _scaled.Enqueue(entry, entry.Key); break;
            case WaitKind.Realtime: _realtime.Enqueue(entry, entry.Key); break;
            default: _nextFrame.Add(entry); break;
        }
    }

    /// <summary>Drops every queued entry whose item has ended (a scene unload has ended their owners already).</summary>
    internal void Compact()
    {
        Rebuild(_scaled);
        Rebuild(_realtime);
        _nextFrame.RemoveAll(static e => !e.Item.IsRunning);
        _pending.RemoveAll(static e => !e.Item.IsRunning);
    }

    private void Rebuild(PriorityQueue<Entry, Key> queue)
    {
        _rebuild.Clear();
        while (queue.TryDequeue(out var e, out _))
        {
            if (e.Item.IsRunning && e.Item.Generation == e.Generation) _rebuild.Add(e);
        }

        foreach (var e in _rebuild) queue.Enqueue(e, e.Key);
        _rebuild.Clear();
    }

    private readonly record struct Key(double Target, long Ordinal);

    /// <param name="Frame">The frame count when the wait began; it cannot end before a later frame.</param>
    private readonly record struct Entry(Scheduled Item, int Generation, WaitKind Kind, Key Key, long Frame);

    private sealed class KeyComparer : IComparer<Key>
    {
        public static readonly KeyComparer Instance = new();

        public int Compare(Key x, Key y)
        {
            int c = x.Target.CompareTo(y.Target);
            return c != 0 ? c : x.Ordinal.CompareTo(y.Ordinal);
        }
    }
}
