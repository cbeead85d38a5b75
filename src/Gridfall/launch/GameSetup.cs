namespace Gridfall;

/// <summary>What the game adds to a runtime: its scenes, the scene it starts in, and its headless report.</summary>
public static class GameSetup
{
    /// <summary>Runs when the runtime starts, before any scene: the advertising services, then the scenes.</summary>
    public static void Configure(Runtime runtime, LaunchOptions options)
    {
        AdServices.Install(runtime, options.Settings);
        GameScenes.Register(runtime, SceneOptionsOf(options));
    }

    public static SceneOptions SceneOptionsOf(LaunchOptions options) => new()
    {
        Arena = options.Arena ?? 9,
        StartScore = options.Score ?? 0,
        Autopilot = options.Autopilot,
        // A player in the window starts the clock with a first move; a scripted run does not wait for one.
        FirstMoveWait = !options.Headless && !options.Autopilot && options.Tour is null,
    };

    public static string FirstScene(LaunchOptions options) => options.Scene ?? GameScenes.First;

    /// <summary>The headless run's report, printed as one JSON line.</summary>
    public static Dictionary<string, object> Report(Runtime runtime)
    {
        var control = gameControl.control;
        var stats = SessionStats.Of(runtime);
        return new Dictionary<string, object>
        {
            ["seed"] = runtime.Random.Seed,
            ["frames"] = runtime.Clock.FrameCount,
            ["seconds"] = Math.Round(runtime.Clock.ScaledTime, 3),
            ["score"] = gameControl.score,
            ["level"] = gameControl.score / 100 + 1,
            ["bestscore"] = runtime.Store.GetInt("bestscore", 0),
            ["money"] = runtime.Store.GetInt("money", 0),
            ["strikes"] = control?.attack_number ?? 0,
            ["deaths"] = stats.Deaths,
            ["objects"] = runtime.Objects.Count,
            ["sequences"] = runtime.Scheduler.RunningCount,
            ["exceptions"] = runtime.Log.ExceptionCount,
            ["objectsPeak"] = stats.PeakObjects,
            ["sequencesPeak"] = stats.PeakSequences,
        };
    }
}
