namespace Gridfall.Engine;

/// <summary>
/// What a sequence waits for. A closed set, made by the factory methods; a value type, so waiting
/// allocates nothing.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double duration)
    {
        Kind = kind;
        Duration = duration;
    }

    internal WaitKind Kind { get; }

    internal double Duration { get; }

    /// <summary>
    /// Scaled seconds. Started at scaled time t0, it resumes in the first frame whose scaled time is at least
    /// t0 + <paramref name="seconds"/>, never in the frame it began: anything shorter than a frame means the
    /// next frame, and at time scale 0 it holds until time runs again. Not-a-number counts as 0, so one bad
    /// value cannot stall the scheduler's ordering.
    /// </summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Scaled, double.IsNaN(seconds) ? 0 : seconds);

    /// <summary>The next frame, whatever the time scale.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0);

    /// <summary>Unscaled seconds, for overlays and ads that run while the game stands still.</summary>
    public static Wait Realtime(double seconds) => new(WaitKind.Realtime, double.IsNaN(seconds) ? 0 : seconds);

    public override string ToString() => Kind switch
    {
        WaitKind.NextFrame => "next frame",
        WaitKind.Realtime => $"{Duration} s realtime",
        _ => $"{Duration} s",
    };
}

internal enum WaitKind : byte
{
    Scaled,
    NextFrame,
    Realtime,
}
