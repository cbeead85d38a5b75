namespace Gridfall.Engine;

/// <summary>
/// Scenes registered by name. Loading one replaces the current scene at the end of the frame: every object
/// is destroyed (with its hooks), then the new scene is built. Statics and the clock survive.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public string? Current { get; private set; }

    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Registers a scene; <paramref name="build"/> creates its objects (their hooks run after it returns).</summary>
    public void Register(string name, Action build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Requests a load at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _runtime.Log.Info($"no scene named '{name}'");
            return;
        }

        _pending = name;
    }

    /// <summary>Loads at once, outside a frame (the host's first scene, and tests), on this runtime.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _runtime.MakeCurrent();
        _pending = null;
        _runtime.Objects.DestroyAll();
        _runtime.Scheduler.Compact();
        Current = name;
        LoadCount++;
        _runtime.Objects.Build(() =>
        {
            build();
            return 0;
        });
    }

    internal void ApplyPending()
    {
        if (_pending is { } name) LoadNow(name);
    }
}

/// <summary>Scene loading on the current runtime.</summary>
public static class Scenes
{
    public static void Load(string name) => Runtime.Require().Scenes.Load(name);
}
