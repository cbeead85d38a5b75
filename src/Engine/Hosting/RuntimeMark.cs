namespace Gridfall.Engine;

/// <summary>
/// Where a runtime's clock, physics backlog and random generator stand between two frames: a replay starts a
/// fresh runtime from the mark its recording began at, so the game's timers and draws line up.
/// </summary>
public readonly record struct RuntimeMark(long Frame, double ScaledTime, double UnscaledTime, float TimeScale, double PhysicsBacklog, long RandomDraws);
