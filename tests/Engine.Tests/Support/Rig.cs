namespace Gridfall.Engine.Tests;

/// <summary>
/// A seeded headless runtime for one test, with a journal that probes write to. Disposing it fails the
/// test if more exceptions were logged than the test declared.
/// </summary>
internal sealed class Rig : IDisposable
{
    public Rig(int seed = 4711, double frameSeconds = 1.0 / 60.0, Action<Runtime>? onStart = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Log { ToStandardError = false }, OnStart = onStart });
        Host = new HeadlessHost(Runtime, frameSeconds);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public List<string> Journal { get; } = new();

    /// <summary>Exceptions the test provokes on purpose.</summary>
    public int ExpectedExceptions { get; set; }

    public long Frame => Runtime.Clock.FrameCount;

    public FrameClock Clock => Runtime.Clock;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Builds an object with hooks held back until <paramref name="build"/> returns, as a template does.</summary>
    public GameObject Spawn(string name, Action<GameObject>? build = null) =>
        Runtime.Objects.Build(() =>
        {
            var obj = new GameObject(name);
            build?.Invoke(obj);
            return obj;
        });

    /// <summary>An object with one probe that writes to this rig's journal; <paramref name="configure"/> runs before Awake.</summary>
    public Probe Probe(string name, Action<Probe>? configure = null, bool active = true)
    {
        Probe? probe = null;
        Spawn(name, obj =>
        {
            if (!active) obj.SetActive(false);
            probe = obj.AddComponent<Probe>();
            probe.Journal = Journal;
            configure?.Invoke(probe);
        });
        return probe!;
    }

    /// <summary>Journal lines for <paramref name="name"/>, without the object's name.</summary>
    public List<string> Of(string name) =>
        Journal.Where(l => l.StartsWith(name + ".", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();

    public void Dispose()
    {
        int logged = Runtime.Log.ExceptionCount;
        var lines = string.Join('\n', Runtime.Log.Lines);
        Runtime.Dispose();
        Assert.True(logged == ExpectedExceptions, $"expected {ExpectedExceptions} logged exceptions, got {logged}:\n{lines}");
    }
}
