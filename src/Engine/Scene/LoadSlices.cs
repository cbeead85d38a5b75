using System.Diagnostics;

namespace Gridfall.Engine;

/// <summary>
/// A scene load at the end of a frame, cut into slices of about <see cref="Budget"/> of work so that the window
/// stays responsive through a large one. Between two slices the host's <see cref="Between"/> runs (it polls the
/// window and keeps what the player did for the next frame) and then the load goes on exactly where it was:
/// the same objects destroyed and built in the same order, every hook in the same order. No game frame runs
/// in the gaps, so to the game the load is still the one step between a frame's end and the next frame.
/// </summary>
/// <remarks>
/// The load is cut where the engine destroys, makes or activates an object, and between its stages (unload,
/// bookkeeping, collection, build), so a hook that runs long on its own is a slice of its own. Without
/// <see cref="Between"/> (headless runs, tests) and in <see cref="SceneManager.LoadNow"/> a load runs at once.
/// </remarks>
public sealed class LoadSlices
{
    // A clock read every few objects: a large arena's load touches about 40 thousand.
    private const int CheckEvery = 16;

    private long _sliceStart;
    private long _frameStart;
    private long _budgetTicks = Stopwatch.Frequency * 5 / 1000;
    private int _sinceCheck;
    private bool _active;

    /// <summary>
    /// What runs between two slices of a load: host work only (events, sound, the last picture). It must not
    /// touch the game: no frame, hook, sequence or scene change.
    /// </summary>
    public Action? Between { get; set; }

    /// <summary>Work a slice does before the next gap (5 ms unless set).</summary>
    public TimeSpan Budget
    {
        get => TimeSpan.FromSeconds(_budgetTicks / (double)Stopwatch.Frequency);
        set => _budgetTicks = Math.Max(0, (long)(value.TotalSeconds * Stopwatch.Frequency));
    }

    /// <summary>Gaps the last load had (0 for a load at once).</summary>
    public int LastGaps { get; private set; }

    /// <summary>Whether a sliced load is under way.</summary>
    public bool Loading => _active;

    /// <summary>
    /// The host calls it as each frame begins: a load at the end of that frame counts its first slice from here,
    /// so the frame that asked for it and that slice together keep to the budget.
    /// </summary>
    public void FrameStarted() => _frameStart = Stopwatch.GetTimestamp();

    internal void Begin(bool sliced)
    {
        _active = sliced && Between is not null;
        _sliceStart = _active && _frameStart != 0 ? _frameStart : Stopwatch.GetTimestamp();
        _sinceCheck = 0;
        LastGaps = 0;
    }

    /// <summary>
    /// The load is over. A load that was cut ends with a gap of its own, so that its last slice and the next
    /// frame's first-frame hooks are two host frames, not one.
    /// </summary>
    internal void End()
    {
        if (_active && LastGaps > 0)
        {
            LastGaps++;
            Between!();
        }

        _active = false;
    }

    /// <summary>An object destroyed, made or activated: a gap, when the slice has had its budget.</summary>
    internal void Check()
    {
        if (!_active || ++_sinceCheck < CheckEvery) return;
        Stage();
    }

    /// <summary>
    /// While the load waits on work elsewhere (a collection in the background): a short sleep, or a gap once the
    /// slice has had its budget.
    /// </summary>
    internal void Wait()
    {
        Thread.Sleep(1);
        Stage();
    }

    /// <summary>Between two stages of the load: a gap, when the slice has had its budget.</summary>
    internal void Stage()
    {
        if (!_active) return;
        _sinceCheck = 0;
        if (Stopwatch.GetTimestamp() - _sliceStart < _budgetTicks) return;
        LastGaps++;
        Between!();
        _sliceStart = Stopwatch.GetTimestamp();
    }
}
