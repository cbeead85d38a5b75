using System.Globalization;
using System.Text.Json;
using Gridfall.Engine.Tests;

namespace Gridfall.Gridfall.Tests;

/// <summary>
/// One whole run of the game in a real window, played with keys only, on an X server of the test's own:
/// menu, shop (buy and equip), every setting, a game paused and resumed, a death revived with coins, a
/// second death, restart, back to the menu and quit. The game's probe says which widget has the focus on
/// which screen and what the window does; the save and settings.json say what each choice stored.
/// </summary>
[Collection(global::Gridfall.Tests.RealWindows.Name)]
public sealed class KeyboardRunTests
{
    private static readonly TimeSpan DeathPatience = TimeSpan.FromSeconds(150);

    [SkippableFact]
    public void A_whole_run_is_played_from_the_keyboard_and_every_setting_takes_effect()
    {
        using var display = PrivateDisplay.Start(1280, 720);
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), """{"ints": {"money": 140}, "floats": {}}""");
        File.WriteAllText(data.File(SettingsFile.FileName), """{"fullscreen": true, "window": {"x": 40, "y": 30, "width": 960, "height": 540}}""");
        using var game = DemoProcess.Start(
            ["--data-dir", data.Path, "--score", "420", "--Test:Probe=true"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
            program: "Gridfall.dll");

        string Expect(string line, TimeSpan? patience = null) =>
            game.WaitFor(l => l.StartsWith(line, StringComparison.Ordinal), $"'{line}'", patience);
        void Press(string key, string focus)
        {
            display.Xdotool("key", key);
            Expect("focus " + focus);
        }

        // The window comes back as it was left: fullscreen, over a window of 960 x 540 at (40, 30).
        Expect("scene menu 1");
        Assert.Contains("size=1280x720", Expect("display fullscreen=1 fps=60 vsync=0"));
        // Nothing takes a key under the loading panel; PLAY has the focus once it goes.
        Expect("focus -/menu card.play");
        string window = display.Xdotool("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Gridfall$").Split('\n')[0];
        display.Xdotool("windowfocus", "--sync", window);

        // The shop: the first skin has the focus; Mint is bought with one press and worn with the next.
        Press("Down", "-/menu card.shop");
        Press("Return", "shop/skin Azure.buy");
        Press("Right", "shop/skin Mint.buy");
        display.Xdotool("key", "Return");
        Eventually(() => Saved(data, "money") == 130 && Saved(data, "has1") == 1, "Mint bought for 10 coins");
        display.Xdotool("key", "Return");
        Eventually(() => Saved(data, "skin") == 1, "Mint worn");
        Press("Escape", "-/menu card.shop");

        // Settings: each control in turn, each change seen where it acts.
        Press("Down", "-/menu card.records");
        Press("Down", "-/menu card.settings");
        Press("Return", "settings/settings card.volume slider");
        display.Xdotool("key", "Left");
        Eventually(() => SavedFloat(data, "volume") == 9, "sound effects one step down");
        Press("Down", "settings/settings card.music slider");
        display.Xdotool("key", "Left");
        Eventually(() => Setting(data, "musicVolume")?.GetSingle() is > 0.49f and < 0.51f, "music one step down");
        Press("Down", "settings/settings card.fullscreen");
        display.Xdotool("key", "Return");
        Assert.Contains("size=960x540", Expect("display fullscreen=0"));
        Assert.Contains("Position: 40,30", display.Xdotool("getwindowgeometry", window));
        display.Xdotool("key", "Return");
        Assert.Contains("size=1280x720", Expect("display fullscreen=1"));
        display.Xdotool("key", "Return");
        Assert.Contains("size=960x540", Expect("display fullscreen=0"));
        // The player drags the window elsewhere; that place is the one kept at exit.
        display.Xdotool("windowmove", "--sync", window, "100", "80");
        display.Xdotool("key", "F11");
        Expect("display fullscreen=1");
        Eventually(() => Setting(data, "fullscreen")?.GetBoolean() == true, "F11 kept as the fullscreen setting");
        display.Xdotool("key", "F11");
        Assert.Contains("size=960x540", Expect("display fullscreen=0"));
        Press("Right", "settings/settings card.frame rate");
        foreach (var fps in new[] { "120", "144", "0", "60" })
        {
            display.Xdotool("key", "Return");
            Expect($"display fullscreen=0 fps={fps} ");
        }

        Press("Down", "settings/settings card.screen shake");
        display.Xdotool("key", "Return");
        Eventually(() => Setting(data, "screenShake")?.GetBoolean() == false, "screen shake off");
        Press("Left", "settings/settings card.vsync");
        display.Xdotool("key", "Return");
        Expect("display fullscreen=0 fps=60 vsync=1");
        display.Xdotool("key", "Return");
        Expect("display fullscreen=0 fps=60 vsync=0");
        Press("Down", "settings/settings card.first move");
        display.Xdotool("key", "Return");
        Eventually(() => Setting(data, "startOnFirstMove")?.GetBoolean() == false, "the wait for the first move off");
        Press("Right", "settings/settings card.colour assist");
        display.Xdotool("key", "Return");
        Eventually(() => Setting(data, "colorAssist")?.GetBoolean() == true, "colour assist on");
        Press("Down", "settings/settings card.settings back");
        Press("Return", "-/menu card.settings");

        // A game: the arrows steer and the ring is gone; Esc pauses, the pause menu reaches the settings.
        Press("Up", "-/menu card.records");
        Press("Up", "-/menu card.shop");
        Press("Up", "-/menu card.play");
        display.Xdotool("key", "Return");
        Expect("scene game 2");
        Expect("ring 0");
        Press("Escape", "pause menu/pause card.resume");
        Expect("ring 1");
        Press("Down", "pause menu/pause card.pause settings");
        Press("Return", "settings/settings card.volume slider");
        Press("Escape", "pause menu/pause card.pause settings");
        Press("Escape", "-/");

        // No steering key is pressed from here on: the game runs only because the wait for the first move
        // was turned off above, and the avatar standing still dies.
        // The first death offers the revive with REVIVE focused (the coins cover it); the second ends the game.
        // The offer stands at full size for a frame, then grows in from nothing: press once it has.
        Expect("focus reviver/reviver.pay", DeathPatience);
        Expect("focus reviver/-");
        Expect("focus reviver/reviver.pay");
        display.Xdotool("key", "Return");
        Expect("focus -/");
        Eventually(() => Saved(data, "money") == 30, "the revive paid with 100 coins");
        Expect("focus game over/game over card.restart", DeathPatience);
        display.Xdotool("key", "Return");
        Expect("scene game 3");

        Press("Escape", "pause menu/pause card.resume");
        Press("Down", "pause menu/pause card.pause settings");
        Press("Down", "pause menu/pause card.restart");
        Press("Down", "pause menu/pause card.menu");
        display.Xdotool("key", "Return");
        Expect("scene menu 4");
        Expect("focus -/menu card.play");

        // Esc on the menu asks first; QUIT ends the program.
        Press("Escape", "quit prompt/quit card.quit stay");
        Press("Left", "quit prompt/quit card.quit yes");
        display.Xdotool("key", "Return");
        Assert.Equal(0, game.WaitForExit());

        var window0 = Setting(data, "window");
        Assert.NotNull(window0);
        Assert.Equal((100, 80, 960, 540), (window0!.Value.GetProperty("x").GetInt32(), window0.Value.GetProperty("y").GetInt32(),
            window0.Value.GetProperty("width").GetInt32(), window0.Value.GetProperty("height").GetInt32()));
        Assert.Equal(false, Setting(data, "fullscreen")?.GetBoolean());
        Assert.Equal(60, Setting(data, "fpsCap")?.GetInt32());
    }

    private static int? Saved(TempFolder data, string key) => Prefs(data, "ints", key)?.GetInt32();

    private static float? SavedFloat(TempFolder data, string key) => Prefs(data, "floats", key)?.GetSingle();

    private static JsonElement? Prefs(TempFolder data, string kind, string key)
    {
        var root = ReadJson(data.File("prefs.json"));
        return root is { } r && r.TryGetProperty(kind, out var group) && group.TryGetProperty(key, out var value) ? value : null;
    }

    private static JsonElement? Setting(TempFolder data, string key)
    {
        var root = ReadJson(data.File(SettingsFile.FileName));
        return root is { } r && r.TryGetProperty(key, out var value) ? value : null;
    }

    /// <summary>The file's JSON, or null while it is missing (the game replaces it whole, so it is never half written).</summary>
    private static JsonElement? ReadJson(string path)
    {
        if (!File.Exists(path)) return null;
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.Clone();
    }

    /// <summary>Waits for the game to have written what <paramref name="condition"/> looks for.</summary>
    private static void Eventually(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + DemoProcess.Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"never saw {what}");
            Thread.Sleep(20);
        }
    }
}
