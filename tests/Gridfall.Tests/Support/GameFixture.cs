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

public static class ArenaScene
{
    public const string Name = "test arena";

    /// <summary>
    /// Registers a scene with the shared arena (and the avatar template in a game), whose controller can be
    /// configured before its start-up runs.
    /// </summary>
    public static void Register(Runtime runtime, bool isGame, SceneOptions? options = null, Template?[]? hazards = null, Action<gameControl>? configure = null)
    {
        options ??= new SceneOptions();
        runtime.Scenes.Register(Name, () =>
        {
            var parts = GameScene.Arena(options, hazards ?? new Template?[5], isGame);
            var joystick = new GameObject("joystick") { tag = "joystick" };
            joystick.AddComponent<VirtualJoystick>();
            if (isGame) parts.Controller.player = PlayerTemplate.Create(null);
            configure?.Invoke(parts.Controller);
        });
    }
}

public static class FixtureExtensions
{
    /// <summary>
    /// Loads the test arena and stops the controller's own schedule and coin generator, so a test strikes
    /// alone; steps a few frames so every tile has registered.
    /// </summary>
    public static gameControl LoadQuietArena(this GameFixture game, bool isGame = true, SceneOptions? options = null, Template?[]? hazards = null, Action<gameControl>? configure = null)
    {
        ArenaScene.Register(game.Runtime, isGame, options, hazards, configure);
        game.Load(ArenaScene.Name);
        var control = game.Control;
        control.StopAllSequences();
        game.Host.Step(4);
        return control;
    }
}
