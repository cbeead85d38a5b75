namespace Gridfall.Platform;

/// <summary>Counts kept across scene loads for the headless report.</summary>
public sealed class SessionStats
{
    public int Deaths { get; set; }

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

/// <summary>Watches the live avatar and counts each one that goes missing: a death.</summary>
public sealed class SessionMonitor : Behaviour
{
    private Transform? _seen;

    protected override void Update()
    {
        var current = gameControl.control?.player_pos;
        if (_seen is not null && !_seen.IsAlive()) SessionStats.Of(Runtime.Require()).Deaths++;
        _seen = current.IsAlive() ? current : null;
    }
}
