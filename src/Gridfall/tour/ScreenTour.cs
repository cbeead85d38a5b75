using System.Globalization;
using System.Text;

namespace Gridfall;

/// <summary>
/// A scripted visit of every screen in the window, one screenshot each: the menu with its banner, the shop
/// refusing a purchase, the settings over the banner, the HUD, the pause menu, the revive offer and the
/// game-over panel on the arena of the run, then the HUD on a 25 × 25 and a 99 × 99 arena with the avatar
/// sent toward a far corner. Beside each picture NAME.png it writes NAME.txt: the window size, the window
/// rectangle of every shown widget and where the avatar stands on screen, for the window tests' probes.
/// </summary>
/// <remarks>Runs on a fresh data folder; it quits the game when it is done.</remarks>
public sealed class ScreenTour
{
    private readonly Runtime _runtime;
    private readonly SceneOptions _options;
    private readonly string _folder;
    private readonly IEnumerator<int> _steps;
    private WindowHost? _host;
    private int _wait;
    private bool _invulnerable;

    public ScreenTour(Runtime runtime, SceneOptions options, string folder)
    {
        _runtime = runtime;
        _options = options;
        _folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(_folder);
        _steps = Steps();
    }

    /// <summary>The names of the pictures, in the order they are taken.</summary>
    public static IReadOnlyList<string> Shots { get; } = ["menu", "shop", "settings", "hud", "pause", "revive", "gameover", "arena25", "arena99"];

    /// <summary>Called by the window host after each frame.</summary>
    public void AfterFrame(WindowHost host)
    {
        _host = host;
        if (_invulnerable) player.enable = false;
        if (--_wait > 0) return;
        if (_steps.MoveNext()) _wait = _steps.Current;
        else _runtime.Quit();
    }

    private IEnumerator<int> Steps()
    {
        // The menu, once the banner is up (the simulated service loads it in about a second of real time,
        // however fast the frames go).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!BannerUp() && clock.Elapsed.TotalSeconds < 10) yield return 1;
        yield return 20;
        yield return Shot("menu");

        Press("shop");
        yield return 20;
        // A fresh save has no coins: the second skin is refused and the shop says why.
        Press("buy", 1);
        yield return 12;
        yield return Shot("shop");

        Press("shop back");
        Press("settings");
        clock.Restart();
        while (!BannerUp() && clock.Elapsed.TotalSeconds < 10) yield return 1;
        yield return 10;
        yield return Shot("settings");
        Press("settings back");

        foreach (int frames in Game(_options))
        {
            yield return frames;
        }

        yield return Shot("hud");

        Press("pause button");
        yield return 4;
        yield return Shot("pause");
        Press("pause button");
        yield return 4;

        // The avatar's death, as a strike would bring it: the offer opens half a second later.
        var control = gameControl.control;
        control?.GameOver();
        if (control?.player_pos is { } avatar) GameObject.Destroy(avatar.parent is { } root ? root.gameObject : avatar.gameObject);
        yield return 60;
        yield return Shot("revive");
        for (int i = 0; i < 400 && !(control?.gameOver_panel?.activeInHierarchy ?? true); i++) yield return 1;
        yield return 20;
        yield return Shot("gameover");

        foreach (int side in new[] { 25, 99 })
        {
            foreach (int frames in Game(_options with { Arena = side }))
            {
                yield return frames;
            }

            // Toward the far right corner, where the camera has the most to do; it settles in a second.
            _invulnerable = true;
            if (gameControl.control?.player_pos is { } p)
            {
                float edge = (side - 1) / 2f * GameScene.Pitch;
                p.position = new Vector3(edge * 0.9f, p.position.Y, edge * 0.9f);
            }

            yield return 90;
            yield return Shot("arena" + side.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Starts a game on an arena of <paramref name="options"/>; waits out the avatar's blinking.</summary>
    private IEnumerable<int> Game(SceneOptions options)
    {
        GameScenes.Register(_runtime, options);
        _runtime.Scenes.LoadNow(GameScene.Name);
        yield return 130;
    }

    private static bool BannerUp() => Advertisement.Service is SimulatedVideoAdService { BannerVisible: true };

    /// <summary>Presses the <paramref name="index"/>-th shown button named <paramref name="name"/>, as a click would.</summary>
    private void Press(string name, int index = 0)
    {
        _runtime.Ui.Collect();
        foreach (var widget in _runtime.Ui.Ordered)
        {
            if (widget is Button button && widget.name == name && index-- == 0)
            {
                button.Click();
                return;
            }
        }

        _runtime.Log.Info($"tour: no button '{name}' to press");
    }

    /// <summary>Asks for the next frame's picture and writes what the probes need; the frame after it goes on.</summary>
    private int Shot(string name)
    {
        if (_host is null) return 1;
        _host.RequestScreenshot(Path.Combine(_folder, name + ".png"));
        var view = _runtime.Ui.View;
        var size = view.ToWindow(view.Size);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"window {size.X:0} {size.Y:0}\n");
        _runtime.Ui.Collect();
        foreach (var widget in _runtime.Ui.Ordered)
        {
            var rect = UiSystem.RectOf(widget);
            var min = view.ToWindow(rect.Min);
            var max = view.ToWindow(rect.Max);
            text.Append(CultureInfo.InvariantCulture, $"rect {min.X:0.#} {min.Y:0.#} {max.X:0.#} {max.Y:0.#} {widget.name}\n");
        }

        if (gameControl.control?.player_pos is { } avatar && Camera.main is { } camera
            && RenderSystem.WorldToScreen(camera, avatar.position, (int)size.X, (int)size.Y) is { } at)
        {
            text.Append(CultureInfo.InvariantCulture, $"avatar {at.X:0.#} {at.Y:0.#}\n");
        }

        File.WriteAllText(Path.Combine(_folder, name + ".txt"), text.ToString());
        return 2;
    }
}
