using Microsoft.Extensions.Configuration;

namespace Gridfall.Platform;

/// <summary>Puts the advertising platform on a runtime: settings, reachability and the two simulated services.</summary>
public static class AdServices
{
    /// <summary>
    /// Reads and checks the advertising settings and registers the services. A malformed setting is logged
    /// (naming the key and its expected form) and advertising stays off: no ad service is registered and
    /// the game plays on without ads. Reachability is registered in every case.
    /// </summary>
    public static AdSettings? Install(Runtime runtime, IConfiguration configuration, IReachability? reachability = null, AdSimulationTimings? timings = null)
    {
        var (settings, problems) = AdSettings.Read(configuration);
        foreach (var problem in problems) runtime.Log.Info(problem);
        reachability ??= new NetworkReachability(settings?.Offline ?? false);
        runtime.SetService(reachability);
        if (settings is null) return null;
        Install(runtime, settings, reachability, timings);
        return settings;
    }

    /// <summary>Registers the services for checked settings.</summary>
    public static void Install(Runtime runtime, AdSettings settings, IReachability reachability, AdSimulationTimings? timings = null)
    {
        runtime.SetService(settings);
        runtime.SetService(reachability);
        runtime.SetService<IVideoAdService>(new SimulatedVideoAdService(runtime, settings.Outcome, reachability, timings));
        runtime.SetService<IAdNetworkClient>(new SimulatedAdNetwork(runtime, settings.Outcome, reachability, settings.Network.TestDevice, timings));
        if (settings.Outcome != SimulatedOutcome.Finished) runtime.Log.Info($"advertising: simulated outcome forced to {settings.Outcome}");
    }
}
