namespace Gridfall.Engine;

/// <summary>
/// Resumes sequences, delayed calls and delayed destructions in phase 5 of the frame.
/// </summary>
/// <remarks>
/// Rules: a wait never ends in the frame in which it began (a wait begun between frames, by a host or a
/// test, counts as begun in the frame before); everything whose wait is over resumes in the order its wait
/// began; a sequence started or re-armed during the resume phase waits at least until the next frame.
/// Scaled waits compare against the frame's scaled time, realtime waits against unscaled time.
/// </remarks>
public sealed class Scheduler
{
    private readonly Runtime _runtime;
    private readonly PriorityQueue<Entry, Key> _scaled = new(KeyComparer.Instance);
    private readonly PriorityQueue<Entry, Key> _realtime = new(KeyComparer.Instance);
    private readonly List<Entry> _nextFrame = new();
    private readonly List<Entry> _due = new();
    private readonly List<Entry> _tooSoon = new();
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
            var item = running[i];
            if (includeDelayedCalls || item is Sequence) Finish(item);
        }
    }

    internal void Finish(Scheduled item)
    {
        if (!item.IsRunning) return;
        item.End();
        item.Owner?.Running.Remove(item);
        RunningCount--;
    }

    /// <summary>Phase 5: everything whose wait is over, in the order the waits began.</summary>
    internal void RunDue()
    {
        var clock = _runtime.Clock;
        long frame = clock.FrameCount;
        _due.Clear();
        _tooSoon.Clear();
        while (_scaled.TryPeek(out _, out var key) && key.Target <= clock.ScaledTime) Collect(_scaled.Dequeue(), frame);
        while (_realtime.TryPeek(out _, out var key) && key.Target <= clock.UnscaledTime) Collect(_realtime.Dequeue(), frame);
        foreach (var entry in _nextFrame) Collect(entry, frame);
        _nextFrame.Clear();
        foreach (var entry in _tooSoon) Enqueue(entry);
        _tooSoon.Clear();
        if (_due.Count > 1) _due.Sort(EntryOrder.Instance);

        foreach (var entry in _due)
        {
            var item = entry.Item;
            if (!item.IsRunning || item.Generation != entry.Generation) continue;
            Advance(item);
        }

        _due.Clear();
    }

    private void Collect(Entry entry, long frame)
    {
        if (entry.BeganFrame == frame) _tooSoon.Add(entry);
        else _due.Add(entry);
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
        double target = wait.Kind switch
        {
            WaitKind.Scaled => clock.ScaledTime + wait.Duration,
            WaitKind.Realtime => clock.UnscaledTime + wait.Duration,
            _ => 0,
        };
        Enqueue(new Entry(item, item.Generation, wait.Kind, clock.FrameCount, new Key(target, _ordinal++)));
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

    /// <summary>Drops every queued entry (a scene unload has ended their owners already).</summary>
    internal void Compact()
    {
        Rebuild(_scaled);
        Rebuild(_realtime);
        _nextFrame.RemoveAll(static e => !e.Item.IsRunning);
    }

    private void Rebuild(PriorityQueue<Entry, Key> queue)
    {
        _due.Clear();
        while (queue.TryDequeue(out var e, out _))
        {
            if (e.Item.IsRunning && e.Item.Generation == e.Generation) _due.Add(e);
        }

        foreach (var e in _due) queue.Enqueue(e, e.Key);
        _due.Clear();
    }

    private readonly record struct Key(double Target, long Ordinal);

    private readonly record struct Entry(Scheduled Item, int Generation, WaitKind Kind, long BeganFrame, Key Key);

    private sealed class KeyComparer : IComparer<Key>
    {
        public static readonly KeyComparer Instance = new();

        public int Compare(Key x, Key y)
        {
            int c = x.Target.CompareTo(y.Target);
            return c != 0 ? c : x.Ordinal.CompareTo(y.Ordinal);
        }
    }

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare(Entry x, Entry y) => x.Key.Ordinal.CompareTo(y.Key.Ordinal);
    }
}
