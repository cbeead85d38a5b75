namespace Gridfall.Engine;

/// <summary>
/// Watches, or supplies, what a frame takes from outside: the host's unscaled delta and the input snapshot.
/// A recorder keeps both; a replay hands back what was kept, so the same frames run again.
/// </summary>
/// <remarks>Both calls run on the frame's thread, every frame the journal is set; neither may allocate per frame.</remarks>
public interface IFrameJournal
{
    /// <summary>In the clock phase, before the clock advances: returns the delta the frame runs on.</summary>
    double Clock(double unscaledDelta);

    /// <summary>Right after the input phase, before the UI routes the pointer: the snapshot the frame runs on.</summary>
    void Input(InputState input);
}
