namespace Gridfall.Engine;

/// <summary>
/// Resumes sequences, delayed calls and delayed destructions in the frame's <see cref="FramePhase.Sequences"/>.
/// </summary>
/// <remarks>
/// Rules:
/// <list type="bullet">
/// <item>A wait never ends in the frame in which it began. A wait begun anywhere in frame N (or before the first
/// frame, or between frames) can end in frame N + 1 at the earliest; one begun in that phase itself waits
/// at least until the next frame.</item>
/// <item>A scaled wait of t begun at scaled time t0 ends in the first such frame whose scaled time is at least
/// t0 + t; a realtime wait compares unscaled time. Any t &gt; 0 stays in the future at time scale 0, however
/// late in the game; <see cref="Wait.NextFrame"/> and any t ≤ 0 end in the next frame.</item>
/// <item>Everything whose wait is over resumes in the order its wait began; each resumes at most once a frame.</item>
/// </list>
/// <see cref="FramePhase.Sequences"/> allocates nothing of its own: entries are structs in reused lists (see <see cref="TimerWheel{T}"/>).
/// </remarks>
public sealed class Scheduler
{
    private static readonly Comparison<Due> ByOrdinal = static (x, y) => x.Ordinal.CompareTo(y.Ordinal);
    private static readonly Func<Due, bool> IsCurrent = static d => d.Entry.IsCurrent;

    /// <summary>Spare lists kept for the next scene: enough for a 99 × 99 arena's tiles and their coins.</summary>
    private const int MaxSpareLists = 32768;
    private const int MaxSpareCapacity = 16;

    private readonly Runtime _runtime;
    private readonly TimerWheel<Due> _scaled = new();
    private readonly TimerWheel<Due> _realtime = new();
    private readonly List<Pending> _nextFrame = new();
    private readonly List<Due> _due = new();
    private readonly Stack<List<Scheduled>> _spareLists = new();
    private readonly Stack<SequenceRun> _spareRuns = new();
    private readonly Stack<DelayedCall> _spareCalls = new();
    private readonly Stack<DelayedDestroy> _spareDestroys = new();
    private long _ordinal;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Sequences and delayed calls that have not ended.</summary>
    public int RunningCount { get; private set; }

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var run = _spareRuns.Count > 0 ? _spareRuns.Pop() : new SequenceRun();
        run.Reset(owner, routine);
        var sequence = new Sequence(run);
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            _runtime.Log.Info($"sequence not started: '{owner.name}' is inactive or destroyed");
            run.End();
            run.Forget();
            return sequence;
        }

        (owner.Running ??= Rent()).Add(run);
        RunningCount++;
        Advance(run);
        return sequence;
    }

    internal void Invoke(Behaviour owner, Action action, float seconds)
    {
        if (!owner.IsAlive()) return;
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new DelayedCall();
        call.Reset(owner, action);
        (owner.Running ??= Rent()).Add(call);
        RunningCount++;
        Arm(call, Wait.Seconds(seconds));
    }

    internal void DestroyLater(GameObject target, float seconds)
    {
        var item = _spareDestroys.Count > 0 ? _spareDestroys.Pop() : new DelayedDestroy();
        item.Reset(target);
        RunningCount++;
        Arm(item, Wait.Seconds(seconds));
    }

    internal void StopAll(Behaviour owner, bool includeDelayedCalls)
    {
        var running = owner.Running;
        if (running is null) return;
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count) continue; // a disposed iterator's finally block may have stopped others
            var item = running[i];
            if (includeDelayedCalls || item is SequenceRun) Finish(item);
        }
    }

    internal void Finish(Scheduled item)
    {
        if (!item.IsRunning) return;
        item.Owner?.Running?.Remove(item);
        RunningCount--;
        item.End();
    }

    /// <summary>
    /// A list for a behaviour's running work. A destroyed behaviour can start nothing again, so its empty list
    /// comes back through <see cref="GiveBack"/>, and a reloaded scene's tiles take the old ones'.
    /// </summary>
    internal List<Scheduled> Rent() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<Scheduled>();

    /// <summary>Takes back the empty list of a destroyed behaviour.</summary>
    internal void GiveBack(Behaviour owner)
    {
        var list = owner.Running;
        if (list is null || list.Count > 0) return;
        owner.Running = null;
        if (list.Capacity <= MaxSpareCapacity && _spareLists.Count < MaxSpareLists) _spareLists.Push(list);
    }

    /// <summary><see cref="FramePhase.Sequences"/>: everything whose wait is over, in the order the waits began.</summary>
    internal void RunDue()
    {
        var clock = _runtime.Clock;
        long frame = clock.FrameCount;
        _due.Clear();
        // Only waits longer than 0 are timed, and each ends after the time it began, so nothing taken here
        // began earlier in this frame.
        _scaled.TakeDue(clock.ScaledTime, _due);
        _realtime.TakeDue(clock.UnscaledTime, _due);
        int kept = 0;
        for (int i = 0; i < _nextFrame.Count; i++)
        {
            var next = _nextFrame[i];
            if (next.Frame < frame) _due.Add(new Due(next.Entry, next.Ordinal));
            else _nextFrame[kept++] = next;
        }

        _nextFrame.RemoveRange(kept, _nextFrame.Count - kept);
        // Usually already in order: waits begun together with one length come out of the wheel by ordinal.
        if (!InOrder(_due)) _due.Sort(ByOrdinal);

        // Indexed: a step may load a scene at once, which compacts the queues but never touches this list.
        var slices = _runtime.Scenes.Slices;
        for (int i = 0; i < _due.Count; i++)
        {
            var entry = _due[i].Entry;
            if (!entry.IsCurrent) continue;
            Advance(entry.Item);
            slices.Check();
        }

        _due.Clear();
    }

    private static bool InOrder(List<Due> due)
    {
        for (int i = 1; i < due.Count; i++)
        {
            if (due[i].Ordinal < due[i - 1].Ordinal) return false;
        }

        return true;
    }

    private void Advance(Scheduled item)
    {
        var next = item.Resume(_runtime);
        if (item.IsRunning)
        {
            if (next is { } wait)
            {
                Arm(item, wait);
                return;
            }

            Finish(item);
        }

        // A sequence, delayed call or destruction that has run goes back for the next; one stopped by others is
        // left to the collector, as its stopper may still be walking a list that holds it.
        if (item is SequenceRun run)
        {
            run.Forget();
            if (_spareRuns.Count < MaxSpareLists) _spareRuns.Push(run);
        }
        else if (item is DelayedCall call && _spareCalls.Count < MaxSpareLists) _spareCalls.Push(call);
        else if (item is DelayedDestroy destroy && _spareDestroys.Count < MaxSpareLists) _spareDestroys.Push(destroy);
    }

    private void Arm(Scheduled item, Wait wait)
    {
        item.Generation++;
        var clock = _runtime.Clock;
        var entry = new Entry(item, item.Generation);
        long ordinal = _ordinal++;
        // A wait of 0 s or less ends in the next frame, whatever the clock does, just like Wait.NextFrame.
        if (wait.Kind == WaitKind.NextFrame || wait.Duration <= 0)
        {
            _nextFrame.Add(new Pending(entry, ordinal, clock.FrameCount));
            return;
        }

        bool realtime = wait.Kind == WaitKind.Realtime;
        double start = realtime ? clock.UnscaledTime : clock.ScaledTime;
        double target = start + wait.Duration;
        // Late in a long game a tiny wait can round to no wait at all; it must still need time to pass.
        if (target <= start) target = Math.BitIncrement(start);
        (realtime ? _realtime : _scaled).Add(new Due(entry, ordinal), target);
    }

    /// <summary>Drops every queued entry whose item has ended (a scene unload has ended their owners already).</summary>
    internal void Compact()
    {
        _scaled.Retain(IsCurrent);
        _realtime.Retain(IsCurrent);
        _nextFrame.RemoveAll(static p => !p.Entry.IsCurrent);
    }

    private readonly record struct Entry(Scheduled Item, int Generation)
    {
        /// <summary>The item is still waiting on this very wait (not ended, not re-armed).</summary>
        public bool IsCurrent => Item.IsRunning && Item.Generation == Generation;
    }

    private readonly record struct Due(Entry Entry, long Ordinal);

    /// <param name="Frame">The frame count when the wait began; it ends in the <see cref="FramePhase.Sequences"/> of a later frame at the earliest.</param>
    private readonly record struct Pending(Entry Entry, long Ordinal, long Frame);
}
