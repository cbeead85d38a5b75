using Gridfall.Engine;

namespace Gridfall.Tests;

/// <summary>
/// A fresh game on a headless runtime with a seed and an in-memory store: the game's statics reset as a new
/// program has them, and one scene built from the test's own objects.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(int seed = 1, IKeyValueStore? store = null)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Store = store,
            Log = new Log { ToStandardError = false },
            OnStart = _ => GameStatics.Reset(),
        });
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public IKeyValueStore Store => Runtime.Store;

    /// <summary>Registers a scene and loads it now; the objects' hooks run once <paramref name="build"/> returns.</summary>
    public void Load(string name, Action build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadNow(name);
    }

    /// <summary>Builds objects in a single scene called "test" and returns what the builder made.</summary>
    public T Build<T>(Func<T> build)
    {
        T result = default!;
        Load("test", () => result = build());
        return result;
    }

    /// <summary>A live play-scene controller on a 9 × 9 arena with no tiles and no avatar template.</summary>
    public static gameControl NewController(bool isGame = true)
    {
        var obj = new GameObject("controller");
        obj.AddComponent<AudioSource>();
        var c = obj.AddComponent<gameControl>();
        c.ISgameControl = true;
        c.isGame = isGame;
        c.x = c.y = 9;
        c.size = 0.5f;
        c.cubesX = c.cubesY = 4;
        c.attack_time = 2;
        return c;
    }

    public void Dispose()
    {
        Assert.Equal(0, Runtime.Log.ExceptionCount);
        Runtime.Dispose();
    }
}
