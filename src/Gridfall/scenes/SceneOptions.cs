namespace Gridfall;

/// <summary>What a launch can change about the scenes (command-line options of a run).</summary>
public sealed record SceneOptions
{
    /// <summary>Odd arena width and depth, at most 99.</summary>
    public int Arena { get; init; } = 9;

    /// <summary>Score each game starts at, to reach the later bands.</summary>
    public int StartScore { get; init; }

    public bool Autopilot { get; init; }

    /// <summary>A new game waits for the first steering input (the window's games, not the autopilot's).</summary>
    public bool FirstMoveWait { get; init; }
}
