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
/// bookkeeping, collection, build), so a hook that runs long on its own is a slice of its own. The first slice
/// counts from the start of the frame that asked for the load. The new scene's first frame, up to its drawing,
/// is cut the same way between its phases, after each Start hook, every-frame hook and sequence step: a large
/// arena's thousands of first-frame hooks run in it, and the gaps change nothing the frame does. Without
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

    // The last load was cut: the new scene's first frame is cut too, up to its drawing.
    private bool _frameNext;
    private bool _inFrame;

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
    public bool Loading => _active && !_inFrame;

    /// <summary>
    /// Whether the first frame of a scene loaded in slices is under way, up to its drawing: its first-frame hooks
    /// (a large arena's thousands of Start hooks) and the steps of the sequences begun in the load are cut into
    /// slices the same way, with the same host work in the gaps. To the game it is one frame as any other.
    /// </summary>
    public bool InFirstFrame => _inFrame;

    /// <summary>Gaps the first frame after the last load in slices had.</summary>
    public int FirstFrameGaps { get; private set; }

    /// <summary>
    /// The host calls it as each frame begins: a load at the end of that frame counts its first slice from here,
    /// so the frame that asked for it and that slice together keep to the budget.
    /// </summary>
    public void FrameStarted() => _frameStart = Stopwatch.GetTimestamp();

    internal void Begin(bool sliced)
    {
        _inFrame = false;
        _frameNext = false;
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

        _frameNext = _active;
        _active = false;
    }

    /// <summary>As a frame begins: the first frame after a load in slices is cut too (see <see cref="InFirstFrame"/>).</summary>
    internal void BeginFrame()
    {
        if (!_frameNext) return;
        _frameNext = false;
        if (Between is null) return;
        _active = _inFrame = true;
        FirstFrameGaps = 0;
        _sinceCheck = 0;
        _sliceStart = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Before the frame draws: a first frame that was cut draws in a host frame of its own, unless its last slice
    /// is short enough to draw in.
    /// </summary>
    internal void EndFrame()
    {
        if (!_inFrame) return;
        if (FirstFrameGaps > 0 && Stopwatch.GetTimestamp() - _sliceStart >= _budgetTicks / 2)
        {
            FirstFrameGaps++;
            Between!();
        }

        _inFrame = false;
        _active = false;
    }

    /// <summary>An object destroyed, made or activated, or a hook or sequence step of a first frame run: a gap, when the slice has had its budget.</summary>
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
    internal void Stage() => Stage(_budgetTicks);

    /// <summary>Before work that cannot be cut (a collection's start): a gap, when the slice has had half its budget.</summary>
    internal void BeforeUncut() => Stage(_budgetTicks / 2);

    private void Stage(long budgetTicks)
    {
        if (!_active) return;
        _sinceCheck = 0;
        if (Stopwatch.GetTimestamp() - _sliceStart < budgetTicks) return;
        if (_inFrame) FirstFrameGaps++;
        else LastGaps++;
        Between!();
        _sliceStart = Stopwatch.GetTimestamp();
    }
}
