namespace Gridfall.Platform;

/// <summary>How long the simulated advertising takes, in real (unscaled) seconds.</summary>
public sealed record AdSimulationTimings
{
    /// <summary>From the start of a load to its ad being ready: "a moment".</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Length of a rewarded video; short, because the player waits through it.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    /// <summary>A load that cannot finish (no connection) gives up after this long and reports an error.</summary>
    public double RequestTimeoutSeconds { get; init; } = 10.0;

    /// <summary>How long a video plays before the forced skip closes it.</summary>
    public double ForcedSkipSeconds { get; init; } = 1.0;
}
