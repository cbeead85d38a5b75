namespace Gridfall.Engine;

/// <summary>Everything a runtime is made with; the hosts and tests fill it in.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; } = Environment.TickCount;

    public IKeyValueStore? Store { get; init; }

    public Log? Log { get; init; }

    public IAudioOutput? Audio { get; init; }

    /// <summary>
    /// Runs once when the runtime starts, before any scene: the game resets its statics here
    /// (so tests never leak into each other) and registers its scenes.
    /// </summary>
    public Action<Runtime>? OnStart { get; init; }
}
