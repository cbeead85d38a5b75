/*
 * Runs the real game scene in the fixture and judges the waiting start by Time.timeScale, the
 * scaled clock and the prompt object. Windowed does the shared setup, and its caller must dispose
 * the fixture it returns. Steering is simulated with Input.SetKey, which holds a key down until it
 * is set to false. Frames go on being stepped while scaled time stands still, so a test can let a
 * held game run and check that nothing moved.
 */
namespace Gridfall.Tests;

/// <summary>
/// A new game in the window waits, time held, until the first steering input; a revive, a headless run,
/// the autopilot and the setting turned off never wait.
/// </summary>
public sealed class FirstMoveWaitTests
{
    private static GameFixture Windowed(SceneOptions options, bool startOnFirstMove = true)
    {
        var game = new GameFixture(seed: 3, options);
        // What the window host does: keys and the stick drive the joystick.
        game.Runtime.Ui.LiveInput = true;
        // Set before Load so that the scene starts with the choice in place.
        PlayerSettings.Of(game.Runtime).StartOnFirstMove = startOnFirstMove;
        game.Load(GameScene.Name);
        return game;
    }

    /// <summary>
    /// Also finds a hidden prompt, so callers check activeSelf; null means that no prompt exists at
    /// all.
    /// </summary>
    private static GameObject? Prompt(GameFixture game) =>
        game.Runtime.Objects.All.FirstOrDefault(o => o.name == "move to start" && !o.IsDestroyed);

    [Fact]
    public void A_new_game_holds_time_with_the_prompt_until_the_first_move_then_runs_on()
    {
        using var game = Windowed(new SceneOptions { FirstMoveWait = true });
        game.Host.Step(90);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, game.Runtime.Clock.ScaledTime, 6);
        Assert.True(Prompt(game)!.activeSelf);
        Assert.True(game.Control.player_pos!.GetComponent<Renderer>()!.enabled, "the avatar shows while the game waits");

        // A pause and resume while waiting does not start the game; the prompt keeps out of the pause menu.
        var hud = game.Runtime.Objects.All.First(o => o.name == "pause button").GetComponent<Button>()!;
        // The same button pauses and resumes, so the second click below undoes this one.
        hud.Click();
        game.Host.Step(2);
        Assert.False(Prompt(game)!.activeSelf, "the prompt hides while paused");
        hud.Click();
        game.Host.Step(2);
        // Resuming has to bring back scale 0, not 1, because no steering input has come yet.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(Prompt(game)!.activeSelf, "the prompt is back after the pause");

        game.Runtime.Input.SetKey(Key.Right, true);
        game.Host.Step();
        // The step that first sees the key also releases time.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Prompt(game)!.activeSelf);
        game.Host.Step(30);
        game.Runtime.Input.SetKey(Key.Right, false);
        Assert.True(game.Runtime.Clock.ScaledTime > 0.4, $"scaled {game.Runtime.Clock.ScaledTime} scale {Time.timeScale}");
        Assert.True(game.Control.player_pos!.position.X > 0.05f, "the first move moves the avatar");
    }

    [Fact]
    public void A_revive_does_not_wait()
    {
        using var game = Windowed(new SceneOptions { FirstMoveWait = true });
        // A short key press ends the first wait, so a scale of 0 after Replay could only come from
        // a new one.
        game.Runtime.Input.SetKey(Key.Up, true);
        game.Host.Step(2);
        game.Runtime.Input.SetKey(Key.Up, false);
        game.Control.Replay();
        game.Host.Step(5);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Prompt(game)!.activeSelf);
    }

    /// <summary>
    /// The headless row has neither the option nor live input; the other two keep both and change
    /// one condition each.
    /// </summary>
    public static TheoryData<string, SceneOptions, bool, bool> NoWait => new()
    {
        { "headless", new SceneOptions(), true, false },
        { "autopilot", new SceneOptions { FirstMoveWait = true, Autopilot = true }, true, true },
        { "setting off", new SceneOptions { FirstMoveWait = true }, false, true },
    };

    [Theory]
    [MemberData(nameof(NoWait))]
    public void Some_games_never_wait(string why, SceneOptions options, bool setting, bool live)
    {
        using var game = Windowed(options, setting);
        // Windowed has turned live input on, so the row's own value is put in here.
        game.Runtime.Ui.LiveInput = live;
        game.Host.Step(30);
        Assert.True(Time.timeScale == 1f, why);
        // The prompt is never created in these games, unlike after a first move, where it exists
        // but is inactive.
        Assert.Null(Prompt(game));
    }

    [Fact]
    public void The_same_input_on_the_same_frames_plays_the_same_game()
    {
        (float, float, int) Play()
        {
            using var game = Windowed(new SceneOptions { FirstMoveWait = true });
            game.Host.Step(40);
            game.Runtime.Input.SetKey(Key.Left, true);
            game.Host.Step(20);
            game.Runtime.Input.SetKey(Key.Left, false);
            game.Host.Step(200);
            // The avatar may have been destroyed during the 200 frames, so a zero position stands
            // in for it.
            var p = game.Control.player_pos.IsAlive() ? game.Control.player_pos!.position : Vector3.Zero;
            return (p.X, p.Z, game.Control.attack_number);
        }

        // Each call builds its own game from the same seed. The positions are compared exactly,
        // and attack_number also catches a schedule that drifted while the avatar's path stayed
        // the same.
        Assert.Equal(Play(), Play());
    }
}
