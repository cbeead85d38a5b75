using System.Globalization;
using System.Text;

namespace Gridfall.Tests;

/// <summary>
/// A window-free game played by script, as a player would: keys steer the joystick, the pointer presses
/// buttons, the simulated video ads answer. The runtime records it, as the window does.
/// </summary>
public static class ScriptedGame
{
    /// <summary>Starts recording on <paramref name="game"/> with keys driving the joystick, as in the window, and opens the play scene.</summary>
    /// <remarks>With <paramref name="menuFrames"/>, the menu runs that long first and its play button starts the game.</remarks>
    public static ReplayRecorder Begin(GameFixture game, ReplayLibrary? library, int menuFrames = 0)
    {
        game.Runtime.Ui.LiveInput = true;
        var recorder = ReplayRecorder.Install(game.Runtime, new SceneOptions(), library);
        if (menuFrames == 0)
        {
            game.Load(GameScene.Name);
            return recorder;
        }

        game.Load(MenuScene.Name);
        game.Host.Step(menuFrames);
        game.Runtime.Scenes.Load(GameScene.Name);
        game.Host.Step();
        return recorder;
    }

    /// <summary>
    /// Plays on <paramref name="game"/>: steers in a square until the first death, revives by watching the video
    /// (pressing the offer's button and letting the video run out), then steers on until the game-over panel is
    /// up, and one frame more: the recorder keeps that frame and ends the game at the start of the next.
    /// </summary>
    public static void PlayWithVideoRevive(GameFixture game)
    {
        var host = game.Host;
        var input = game.Runtime.Input;
        int frame = 0;
        Key[] steer = [Key.Left, Key.Up, Key.Right, Key.Down];

        void Frame(Action? touch = null)
        {
            input.ClearEdges();
            var key = steer[frame / 40 % steer.Length];
            foreach (var k in steer) input.SetKey(k, k == key && !gameControl.control!.gameOver);
            touch?.Invoke();
            host.Step();
            frame++;
        }

        void Press(Button button)
        {
            var at = UiSystem.RectOf(button).Center;
            Frame(() => (input.Pointer, input.PointerDown, input.PointerPressed) = (at, true, true));
            Frame(() => (input.Pointer, input.PointerDown, input.PointerReleased) = (at, false, true));
        }

        var control = game.Control;
        while (!control.gameOver && frame < 60 * 600) Frame();
        Assert.True(control.gameOver, "the avatar never died");
        var video = game.Runtime.Objects.All.Single(o => o.name == "watch video" && o.IsAlive()).GetComponent<Button>()!;
        // The offer opens half a second after the death and grows in over eight frames.
        for (int wait = 0; wait < 50 || UiSystem.RectOf(video).Scale.X < 1; wait++) Frame();
        Press(video);
        while (control.gameOver && frame < 60 * 700) Frame();
        Assert.True(control.revived && !control.gameOver, "the video did not revive the avatar");
        var panel = control.gameOver_panel!;
        while (!panel.activeSelf && frame < 60 * 1400) Frame();
        Assert.True(panel.activeSelf, "the game never ended");
        Frame();
    }

    /// <summary>What the end of a game looks like: the report's counts, the clock, and every live object's place.</summary>
    public static string EndState(Runtime runtime)
    {
        var text = new StringBuilder();
        var report = GameSetup.Report(runtime);
        foreach (var key in new[] { "score", "money", "deaths", "strikes", "objects", "sequences", "exceptions" }) text.Append(key).Append('=').Append(report[key]).Append(' ');
        text.Append(CultureInfo.InvariantCulture, $"scaled={runtime.Clock.ScaledTime:R} unscaled={runtime.Clock.UnscaledTime:R} draws={runtime.Random.Draws}\n");
        foreach (var o in runtime.Objects.All.Where(o => o.IsAlive()))
        {
            var p = o.transform.position;
            text.Append(CultureInfo.InvariantCulture, $"{o.name} {o.activeSelf} {p.X:R} {p.Y:R} {p.Z:R}\n");
        }

        return text.ToString();
    }
}
