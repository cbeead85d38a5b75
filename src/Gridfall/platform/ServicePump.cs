namespace Gridfall.Platform;

/// <summary>A simulated platform service that does its work on the main thread, once a frame.</summary>
public interface IPumpedService
{
    /// <summary>Advances the service's timers and delivers what it has queued; runs in <see cref="FramePhase.Behaviours"/>.</summary>
    void Tick();
}

/// <summary>
/// Runs the simulated services' frame work from a behaviour of the current scene, so their notifications
/// reach the game on the main thread at a frame boundary. A scene load removes the pump with the rest of
/// the scene; the next service call makes a new one (<see cref="Ensure"/>), so nothing queued is lost.
/// </summary>
public sealed class ServicePump
{
    private readonly List<IPumpedService> _services = new();
    private GameObject? _host;

    public static ServicePump Of(Runtime runtime)
    {
        var pump = runtime.GetService<ServicePump>();
        if (pump is null)
        {
            pump = new ServicePump();
            runtime.SetService(pump);
        }

        return pump;
    }

    public void Add(IPumpedService service)
    {
        if (!_services.Contains(service)) _services.Add(service);
    }

    /// <summary>Makes sure the current scene holds the pump's object.</summary>
    public void Ensure()
    {
        if (_host.IsAlive()) return;
        _host = new GameObject("platform services");
        _host.AddComponent<ServicePumpBehaviour>().Pump = this;
    }

    internal void Tick()
    {
        for (int i = 0; i < _services.Count; i++) _services[i].Tick();
    }
}

/// <summary>The pump's hook in the scene.</summary>
public sealed class ServicePumpBehaviour : Behaviour
{
    internal ServicePump? Pump { get; set; }

    protected override void Update() => Pump?.Tick();
}
