namespace Gridfall.Engine;

/// <summary>
/// Scenes registered by name. Loading one replaces the current scene at the end of the frame: every object
/// is destroyed (with its hooks), then the new scene is built. Statics and the clock survive. Between the two,
/// after a large scene, the collector runs once (see <see cref="SceneCollection"/>).
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _builtCounts = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public string? Current { get; private set; }

    public int LoadCount { get; private set; }

    /// <summary>Just before every object of the old scene is destroyed (see <see cref="Unloaded"/>).</summary>
    internal event Action? Unloading;

    /// <summary>
    /// Right after every object of the old scene is destroyed, before the new one is built: whoever keeps
    /// objects for its own bookkeeping (the render system) lets go of them here.
    /// </summary>
    internal event Action? Unloaded;

    /// <summary>
    /// A load cut into slices has built the new scene and run its creation hooks: whoever draws it may get ready
    /// for its first frame here, in the load's slices (the render system).
    /// </summary>
    internal event Action? Built;

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>How a load at the end of a frame is cut into slices for the window host (see <see cref="LoadSlices"/>).</summary>
    public LoadSlices Slices { get; } = new();

    /// <summary>
    /// Registers a scene; <paramref name="build"/> creates its objects (their hooks run after it returns).
    /// <paramref name="expectedObjects"/> says how many it builds when that is known beforehand, so that its first
    /// load too gets the collection a large scene gets (see <see cref="SceneCollection"/>).
    /// </summary>
    public void Register(string name, Action build, int expectedObjects = 0)
    {
        _builders[name] = build;
        if (expectedObjects > 0) _builtCounts[name] = expectedObjects;
    }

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
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        Replace(name, sliced: false);
    }

    internal void ApplyPending()
    {
        if (_pending is { } name) Replace(name, sliced: true);
    }

    private void Replace(string name, bool sliced)
    {
        var build = _builders[name];
        _runtime.MakeCurrent();
        _pending = null;
        Slices.Begin(sliced);
        try
        {
            // The frame that asked for the load counts towards the first slice (see LoadSlices.FrameStarted).
            Slices.Stage();
            int unloaded = _runtime.Objects.Count;
            Unloading?.Invoke();
            Slices.Stage();
            _runtime.Objects.DestroyAll();
            Slices.Stage();
            _runtime.Scheduler.Compact();
            _runtime.Physics.Unloaded();
            Unloaded?.Invoke();
            Slices.Stage();
            // Large either way: the one going, or the one coming as it was the last time it was built.
            if (unloaded >= SceneCollection.LargeScene || _builtCounts.GetValueOrDefault(name) >= SceneCollection.LargeScene)
            {
                SceneCollection.BetweenScenes(Slices);
                Slices.Stage();
            }

            Current = name;
            LoadCount++;
            _runtime.Objects.Build(() =>
            {
                build();
                return 0;
            });
            _builtCounts[name] = _runtime.Objects.Count;
            _runtime.Physics.Loaded(Slices);
            if (Slices.Loading) Built?.Invoke();
        }
        finally
        {
            Slices.End();
        }
    }
}

/// <summary>Scene loading on the current runtime.</summary>
public static class Scenes
{
    public static void Load(string name) => Runtime.Require().Scenes.Load(name);
}
