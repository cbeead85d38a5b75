namespace Gridfall;

/// <summary>What the game adds to a runtime: its scenes, the scene it starts in, and its headless report.</summary>
public static class GameSetup
{
    public const string EmptyScene = "empty";

    /// <summary>Runs when the runtime starts, before any scene: registers the scenes.</summary>
    public static void Configure(Runtime runtime, LaunchOptions options)
    {
        _ = options;
        runtime.Scenes.Register(EmptyScene, static () => { });
    }

    public static string FirstScene(LaunchOptions options) => options.Scene ?? EmptyScene;

    /// <summary>The headless run's report, printed as one JSON line.</summary>
    public static Dictionary<string, object> Report(Runtime runtime) => new()
    {
        ["seed"] = runtime.Random.Seed,
        ["frames"] = runtime.Clock.FrameCount,
        ["seconds"] = Math.Round(runtime.Clock.ScaledTime, 3),
        ["objects"] = runtime.Objects.Count,
        ["sequences"] = runtime.Scheduler.RunningCount,
        ["exceptions"] = runtime.Log.ExceptionCount,
    };
}
