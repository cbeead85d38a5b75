namespace Gridfall.Tests;

/// <summary>Scenes made of a test's own objects, for widgets that need no arena.</summary>
public static class WidgetScene
{
    public const string Name = "test";

    /// <summary>Builds objects as the one scene "test"; their hooks run once <paramref name="build"/> returns.</summary>
    public static T Build<T>(this GameFixture game, Func<T> build)
    {
        T result = default!;
        game.Runtime.Scenes.Register(Name, () => result = build());
        game.Load(Name);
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
}
