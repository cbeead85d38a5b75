namespace Gridfall;

/// <summary>Counts kept across scene loads for the headless report.</summary>
public sealed class SessionStats
{
    public int Deaths { get; set; }

    /// <summary>Most live objects and running sequences seen at the end of any frame: a soak's bounds.</summary>
    public int PeakObjects { get; set; }

    public int PeakSequences { get; set; }

    public static SessionStats Of(Runtime runtime)
    {
        var stats = runtime.GetService<SessionStats>();
        if (stats is null)
        {
            stats = new SessionStats();
            runtime.SetService(stats);
        }

        return stats;
    }
}

/// <summary>Watches the live avatar and counts each one that goes missing (a death), and keeps the peaks.</summary>
public sealed class SessionMonitor : Behaviour
{
    private Transform? _seen;

    protected override void Update()
    {
        var runtime = Runtime.Require();
        var stats = SessionStats.Of(runtime);
        var current = gameControl.control?.player_pos;
        if (_seen is not null && !_seen.IsAlive()) stats.Deaths++;
        _seen = current.IsAlive() ? current : null;
        stats.PeakObjects = Math.Max(stats.PeakObjects, runtime.Objects.Count);
        stats.PeakSequences = Math.Max(stats.PeakSequences, runtime.Scheduler.RunningCount);
    }
}
