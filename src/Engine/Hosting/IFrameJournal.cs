namespace Gridfall.Engine;

/// <summary>
/// Watches, or supplies, what a frame takes from outside: the host's unscaled delta and the input snapshot.
/// A recorder keeps both; a replay hands back what was kept, so the same frames run again.
/// </summary>
/// <remarks>Both calls run on the frame's thread, every frame the journal is set; neither may allocate per frame.</remarks>
public interface IFrameJournal
{
    /// <summary>In <see cref="FramePhase.Clock"/>, before the clock advances: returns the delta the frame runs on.</summary>
    double Clock(double unscaledDelta);

    /// <summary>At the end of <see cref="FramePhase.Input"/>, before <see cref="FramePhase.Ui"/>: the snapshot the frame runs on.</summary>
    void Input(InputState input);
}
