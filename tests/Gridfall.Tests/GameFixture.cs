namespace Gridfall.Tests;

/// <summary>
/// A headless runtime with a seed and an in-memory store, the game's statics reset and its scenes
/// registered. Disposing it checks that nothing logged an exception.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(int seed = 1, SceneOptions? options = null, MemoryStore? store = null)
    {
        Store = store ?? new MemoryStore();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Store = Store,
            Log = new Log { ToStandardError = false },
            OnStart = r => GameScenes.Register(r, options ?? new SceneOptions()),
        });
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public MemoryStore Store { get; }

    public gameControl Control => gameControl.control ?? throw new InvalidOperationException("no live controller");

    public RecordingAudio Audio => (RecordingAudio)Runtime.Audio;

    public void Load(string scene) => Runtime.Scenes.LoadNow(scene);

    /// <summary>The live tile on cell (i, j), or null.</summary>
    public box? TileAt(int i, int j) => Control.boxes?[i + gameControl.GridOffset, j + gameControl.GridOffset];

    public void Dispose()
    {
        var exceptions = Runtime.Log.ExceptionCount;
        var lines = string.Join("\n", Runtime.Log.Lines.Where(l => l.StartsWith("exception", StringComparison.Ordinal)));
        Runtime.Dispose();
        Assert.True(exceptions == 0, $"exceptions were logged:\n{lines}");
    }
}
