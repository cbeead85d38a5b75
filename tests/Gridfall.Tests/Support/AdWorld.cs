namespace Gridfall.Tests;

/// <summary>A network connection the test switches by hand.</summary>
public sealed class SwitchedReachability : IReachability
{
    public bool IsOnline { get; set; } = true;
}

/// <summary>
/// The simulated advertising installed on a fixture's runtime, with short timings: ads are ready 1 s after a
/// load begins and a video lasts 2 s, all in unscaled time.
/// </summary>
public sealed class AdWorld
{
    public static readonly AdSimulationTimings Timings = new() { LoadSeconds = 1, VideoSeconds = 2, ForcedSkipSeconds = 0.5 };

    private AdWorld(GameFixture game, AdSettings settings, AdSimulationTimings timings)
    {
        Game = game;
        Settings = settings;
        AdServices.Install(game.Runtime, settings, Net, timings);
        Video = (SimulatedVideoAdService)game.Runtime.GetService<IVideoAdService>()!;
        Network = (SimulatedAdNetwork)game.Runtime.GetService<IAdNetworkClient>()!;
    }

    public GameFixture Game { get; }

    public AdSettings Settings { get; }

    public SwitchedReachability Net { get; } = new();

    public SimulatedVideoAdService Video { get; }

    public SimulatedAdNetwork Network { get; }

    public static AdWorld Install(GameFixture game, SimulatedOutcome outcome = SimulatedOutcome.Finished, AdSettings? settings = null, AdSimulationTimings? timings = null) =>
        new(game, (settings ?? new AdSettings()) with { Outcome = outcome }, timings ?? Timings);

    /// <summary>Every notification the service delivers, in order, as text.</summary>
    public List<string> Record()
    {
        var seen = new List<string>();
        Video.AddListener(new Recorder(seen));
        return seen;
    }

    private sealed class Recorder(List<string> seen) : IAdsListener
    {
        public void OnAdsReady(string placementId) => seen.Add("ready " + placementId);

        public void OnAdsDidError(string message) => seen.Add("error");

        public void OnAdsDidStart(string placementId) => seen.Add("start " + placementId);

        public void OnAdsDidFinish(string placementId, ShowResult result) => seen.Add($"finish {placementId} {result}");
    }
}
