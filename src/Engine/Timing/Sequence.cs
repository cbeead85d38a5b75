namespace Gridfall.Engine;

/// <summary>Something the scheduler resumes: a sequence, a delayed call or a delayed destruction.</summary>
public abstract class Scheduled
{
    internal Behaviour? Owner { get; set; }

    /// <summary>Bumped at every new wait and at the end, so stale queue entries are skipped.</summary>
    internal int Generation { get; set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Runs one step; returns the next wait, or null when done.</summary>
    internal abstract Wait? Resume(Runtime runtime);

    internal virtual void End()
    {
        IsRunning = false;
        Generation++;
    }
}

/// <summary>
/// A started sequence: an iterator of <see cref="Wait"/> owned by a behaviour. It resumes at most once per
/// frame; stopping it disposes its iterator. A value that stands for one start: once that sequence has ended,
/// it reports not running and stopping it does nothing, whatever runs in its place since.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceRun? _run;
    private readonly int _start;

    internal Sequence(SequenceRun run)
    {
        _run = run;
        _start = run.Starts;
    }

    public bool IsRunning => _run is { } run && run.Starts == _start && run.IsRunning;

    public void Stop()
    {
        if (IsRunning) _run!.Stop();
    }
}

/// <summary>What the scheduler resumes for a sequence; reused for another start once the one it ran has ended.</summary>
internal sealed class SequenceRun : Scheduled
{
    private IEnumerator<Wait>? _routine;
    private bool _inStep;
    private bool _disposeAfterStep;

    /// <summary>Starts run so far; a <see cref="Sequence"/> stands for the one it was made at.</summary>
    internal int Starts { get; private set; }

    /// <summary>Readies a new or spent run for <paramref name="routine"/>.</summary>
    internal void Reset(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        _routine = routine;
        IsRunning = true;
        Starts++;
    }

    internal void Stop() => Owner?.gameObject.Runtime.Scheduler.Finish(this);

    internal override Wait? Resume(Runtime runtime)
    {
        bool more;
        _inStep = true;
        try
        {
            more = _routine!.MoveNext();
        }
        catch (Exception e)
        {
            runtime.Log.Exception($"sequence on '{Owner?.name}'", e);
            more = false;
        }
        finally
        {
            _inStep = false;
        }

        if (_disposeAfterStep) DisposeRoutine();
        return more ? _routine!.Current : null;
    }

    internal override void End()
    {
        base.End();
        // A sequence stopped from inside its own step is disposed once that step returns.
        if (_inStep) _disposeAfterStep = true;
        else DisposeRoutine();
    }

    /// <summary>Lets go of the ended sequence's owner and iterator, so a spare run keeps neither alive.</summary>
    internal void Forget()
    {
        Owner = null;
        _routine = null;
    }

    private void DisposeRoutine()
    {
        _disposeAfterStep = false;
        try
        {
            _routine?.Dispose();
        }
        catch (Exception e)
        {
            Owner?.gameObject.Runtime.Log.Exception($"sequence on '{Owner?.name}'", e);
        }
    }
}

/// <summary>A named operation run once after a delay; the scheduler reuses it once it has run.</summary>
internal sealed class DelayedCall : Scheduled
{
    private Action? _action;

    /// <summary>Readies a new or spent call for <paramref name="owner"/>.</summary>
    internal void Reset(Behaviour owner, Action action)
    {
        Owner = owner;
        _action = action;
        IsRunning = true;
    }

    internal override Wait? Resume(Runtime runtime)
    {
        try
        {
            _action?.Invoke();
        }
        catch (Exception e)
        {
            runtime.Log.Exception($"delayed call on '{Owner?.name}'", e);
        }

        return null;
    }

    internal override void End()
    {
        base.End();
        // Neither the owner nor what the call would touch is kept alive by a spent call.
        Owner = null;
        _action = null;
    }
}

/// <summary>A destruction after a delay; the scheduler reuses it once it has run.</summary>
internal sealed class DelayedDestroy : Scheduled
{
    private GameObject? _target;

    internal void Reset(GameObject target)
    {
        _target = target;
        IsRunning = true;
    }

    internal override Wait? Resume(Runtime runtime)
    {
        GameObject.Destroy(_target);
        return null;
    }

    internal override void End()
    {
        base.End();
        _target = null;
    }
}
