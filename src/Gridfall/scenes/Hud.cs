namespace Gridfall;

/// <summary>What the play scene's HUD is made of, for the scene and its tests.</summary>
public sealed record HudParts(
    Label Score,
    Label Level,
    Button PauseButton,
    pause Pause,
    GameObject PauseMenu,
    Label Popup,
    GameObject ControlHint,
    GameObject GameOverPanel,
    volume AudioPlayer)
{
    /// <summary>The settings screen opened from the pause menu.</summary>
    public SettingsParts? Settings { get; init; }
}

/// <summary>
/// The play scene's HUD: score, best and level at the top, the coin balance and the pause button top right,
/// a pop-up line, the first game's control hint, the pause menu and the game-over panel. Build it after the
/// joystick, so its modal panels draw above it.
/// </summary>
public static class Hud
{
    /// <summary>The pop-up line's box: wide enough for "LEVEL 99", narrow enough to stay off the arena.</summary>
    public static readonly Vector2 MessageSize = new(260, 60);

    /// <summary>Medals on the game-over panel, at the scores where bombs, blasters and leaves join in.</summary>
    private static readonly (string Text, int Score, ColorF Color)[] Medals =
    {
        ("BRONZE MEDAL  ·  100+", 100, Palette.Bronze),
        ("SILVER MEDAL  ·  200+", 200, Palette.Silver),
        ("GOLD MEDAL  ·  400+", 400, Palette.Coin),
    };

    /// <summary>Builds the HUD and wires it into <paramref name="controller"/>'s labels and panels.</summary>
    public static HudParts Build(gameControl controller)
    {
        var root = new GameObject("hud");

        // A dark pill under the score and best keeps them readable over cream and red tiles alike.
        UiKit.Pill("score pill", null, Anchor.Top, new Vector2(0, 62), new Vector2(230, 108));
        var score = UiKit.Text("score", null, "0", Label.Large, Anchor.Top, new Vector2(0, 50), new Vector2(320, 76));
        var best = UiKit.Text("best", null, "BEST 0", Label.Small, Anchor.Top, new Vector2(0, 100), new Vector2(320, 28), Palette.TextDim);
        var bestValue = best.gameObject.AddComponent<prefgetter>();
        bestValue.text = best;
        bestValue.code = "bestscore";
        bestValue.nameStr = "BEST ";

        var levelPill = UiKit.Pill("level pill", null, Anchor.TopLeft, new Vector2(120, 52), new Vector2(180, 56));
        var level = UiKit.Text("level", levelPill.gameObject, "level 1", Label.Medium, Anchor.Center, Vector2.Zero, new Vector2(180, 56));

        var coinPill = UiKit.Pill("coin pill", null, Anchor.TopRight, new Vector2(-210, 52), new Vector2(150, 56));
        UiKit.Coin("coin icon", coinPill.gameObject, Anchor.Left, new Vector2(30, 0), 30);
        var coins = UiKit.Text("coins", coinPill.gameObject, "0", Label.Medium, Anchor.Center, new Vector2(34, 0), new Vector2(100, 56), align: TextAlign.Left);
        var coinValue = coins.gameObject.AddComponent<prefgetter>();
        coinValue.text = coins;
        coinValue.code = "money";

        // Under the level pill: off the arena at every window shape, and clear of the score row.
        var popup = UiKit.Popup("message", null, Anchor.TopLeft, new Vector2(150, 134), MessageSize);
        root.AddComponent<LevelUpNotice>().banner = LevelBanner.Build();
        SaveNoticeLabel.Add();

        // Only the first game on a new save needs telling how to move: the hint fades at the first steer or
        // after a few seconds, goes at the first death, and a revive does not bring it back.
        var hint = UiKit.Pill("control hint", null, Anchor.Bottom, new Vector2(0, -40), new Vector2(660, 44));
        var hintText = UiKit.Text("control hint text", hint.gameObject, "", Label.Small, Anchor.Center, Vector2.Zero, new Vector2(640, 44), Palette.TextDim);
        var glyphs = hint.gameObject.AddComponent<DeviceHint>();
        glyphs.label = hintText;
        glyphs.keyboard = "Move: arrows, WASD or drag the stick      Pause: Esc or P";
        glyphs.gamepad = "Move: left stick or d-pad      Pause: Start";
        hint.gameObject.AddComponent<dst_gameOver>();
        var fade = hint.gameObject.AddComponent<ControlHint>();
        fade.pill = hint;
        fade.text = hintText;

        var audioPlayer = root.AddComponent<volume>();
        audioPlayer.myA = controller.gameObject.GetComponent<AudioSource>();

        var (pauseButton, pauseBehaviour, pauseMenu, settings) = PauseButton(root);
        var gameOver = GameOverPanel();
        // The panel is its own dim; an open pause closes when it appears.
        gameOver.AddComponent<ModalScreen>().pauseControl = pauseBehaviour;

        controller.score_text = score;
        controller.levelText = level;
        controller.pausedUI = pauseMenu;
        controller.gameOver_panel = gameOver;
        controller.texterTex = popup;
        return new HudParts(score, level, pauseButton, pauseBehaviour, pauseMenu, popup, hint.gameObject, gameOver, audioPlayer) { Settings = settings };
    }

    private static (Button Button, pause Pause, GameObject Menu, SettingsParts Settings) PauseButton(GameObject root)
    {
        var menu = PauseMenu();
        // On the modal layer and made after the pause menu, so it stays pressable over the menu's dim and resumes;
        // the settings, the revive offer and the game-over panel are made later and still cover it.
        var button = UiKit.Button("pause button", null, "| |", Anchor.TopRight, new Vector2(-64, 52), new Vector2(68, 68));
        button.Layer = UiKit.ModalLayer;
        // Esc, P and Start press it; the arrows keep to the pause card rather than wander up to it.
        button.TakesFocus = false;
        button.Roundness = 1f;
        var p = button.gameObject.AddComponent<pause>();
        p.tex = UiKit.CaptionOf(button);
        p.ui = menu.Menu;
        button.Clicked += p.paus;
        menu.Resume.Clicked += p.paus;
        var keys = root.AddComponent<PauseKeys>();
        keys.pauseButton = button;
        keys.pauser = p;
        // Above the pause menu, so it covers it while open.
        var settings = SettingsScreen.Build();
        // The pause menu's dim stays up under the settings, but its card goes: the settings card is
        // shorter and the pause card would show below it. Showing the card again makes its volume
        // slider load the stored volume the settings may have changed.
        menu.Settings.Clicked += () =>
        {
            menu.Card.SetActive(false);
            settings.Screen.SetActive(true);
        };
        settings.Back.Clicked += () => menu.Card.SetActive(true);
        // P resumes from under the settings too; they close with the pause menu.
        button.Clicked += () =>
        {
            if (p.Paused) return;
            settings.Screen.SetActive(false);
            menu.Card.SetActive(true);
        };
        return (button, p, menu.Menu, settings);
    }

    private static (GameObject Menu, GameObject Card, Button Resume, Button Settings) PauseMenu()
    {
        var modal = UiKit.Modal("pause menu");
        var card = UiKit.Card("pause card", modal, Anchor.Center, new Vector2(0, 20), new Vector2(440, 560), modal: true).gameObject;
        UiKit.Text("paused title", card, "PAUSED", Label.Large, Anchor.Top, new Vector2(0, 62), new Vector2(400, 80));
        var resume = UiKit.Button("resume", card, "RESUME", Anchor.Top, new Vector2(0, 146), new Vector2(300, UiKit.ButtonHeight), primary: true);
        resume.FocusFirst = true;
        resume.Cancels = true;
        var settings = UiKit.Button("pause settings", card, "SETTINGS", Anchor.Top, new Vector2(0, 218), new Vector2(300, UiKit.ButtonHeight));
        SceneButton(card, "restart", "RESTART", GameScene.Name, new Vector2(0, 290));
        SceneButton(card, "menu", "MENU", MenuScene.Name, new Vector2(0, 362));
        UiKit.VolumeSlider(card, new Vector2(0, 200), 300);
        return (modal, card, resume, settings);
    }

    private static GameObject GameOverPanel()
    {
        var modal = UiKit.Modal("game over");
        // Grown downward for WATCH REPLAY: the top edge stays where the new-best ribbon sits on it.
        var card = UiKit.Card("game over card", modal, Anchor.Center, new Vector2(0, 55), new Vector2(520, 570), modal: true).gameObject;
        UiKit.Text("game over title", card, "GAME OVER", Label.Large, Anchor.Top, new Vector2(0, 58), new Vector2(480, 80));
        UiKit.Text("score caption", card, "SCORE", Label.Small, Anchor.Top, new Vector2(0, 112), new Vector2(480, 28), Palette.TextDim);
        var scoreLine = UiKit.Text("final score", card, "0", Label.Large, Anchor.Top, new Vector2(0, 158), new Vector2(480, 76));
        scoreLine.gameObject.AddComponent<ScoreReadout>().label = scoreLine;
        var best = UiKit.Text("final best", card, "BEST 0", Label.Medium, Anchor.Top, new Vector2(0, 214), new Vector2(480, 44), Palette.TextDim);
        var bestValue = best.gameObject.AddComponent<prefgetter>();
        bestValue.text = best;
        bestValue.code = "bestscore";
        bestValue.nameStr = "BEST ";

        // The panel is first shown when the game is over, so each medal decides then, on the final score,
        // whether it was earned; the highest one earned is drawn on top of the others, and on top of the
        // line that names them when none was.
        UiKit.Text("medal goal", card, "MEDALS AT 100, 200 AND 400", Label.Small, Anchor.Top, new Vector2(0, 272), new Vector2(480, 28), Palette.TextDim);
        foreach (var (text, aim, color) in Medals)
        {
            var medal = UiKit.Pill("medal " + aim, card, Anchor.Top, new Vector2(0, 272), new Vector2(340, 44), Palette.Card with { A = 1f });
            medal.BorderColor = color;
            medal.BorderWidth = 2f;
            UiKit.Text("medal caption", medal.gameObject, text, Label.Small, Anchor.Center, Vector2.Zero, new Vector2(340, 44), color);
            medal.gameObject.AddComponent<scoreDestroy>().aimingScore = aim;
        }

        SceneButton(card, "restart", "RESTART", GameScene.Name, new Vector2(0, 350), primary: true, width: 320).FocusFirst = true;
        var watch = UiKit.Button("watch replay", card, "WATCH REPLAY", Anchor.Top, new Vector2(0, 420), new Vector2(320, UiKit.ButtonHeight));
        var notice = UiKit.Popup("replay notice", null, Anchor.Center, new Vector2(0, -310), new Vector2(700, 60));
        watch.Clicked += () => WatchReplay(notice);
        SceneButton(card, "menu", "MENU", MenuScene.Name, new Vector2(-82, 490), width: 156);
        var quit = UiKit.Button("quit", card, "QUIT", Anchor.Top, new Vector2(82, 490), new Vector2(156, UiKit.ButtonHeight));
        quit.Clicked += quit.gameObject.AddComponent<replay>().quit;
        return modal;
    }

    /// <summary>Plays the game just ended again, from its file or, when it could not be saved, from memory.</summary>
    private static void WatchReplay(Label notice)
    {
        var runtime = Runtime.Require();
        var recorder = ReplayRecorder.Of(runtime);
        if (recorder?.LastPath is { } path) notice.text = ReplaySession.Of(runtime).Play(path) ?? notice.text;
        else if (recorder?.Last is { } last) ReplaySession.Of(runtime).Play(last);
        else notice.text = "This game was not recorded, so it cannot be watched";
    }

    /// <summary>A button that loads <paramref name="scene"/> through a <see cref="replay"/>.</summary>
    public static Button SceneButton(GameObject parent, string name, string caption, string scene, Vector2 offset, bool primary = false, float width = 300)
    {
        var button = UiKit.Button(name, parent, caption, Anchor.Top, offset, new Vector2(width, UiKit.ButtonHeight), primary: primary);
        var load = button.gameObject.AddComponent<replay>();
        load.SceneName = scene;
        button.Clicked += load.restart;
        return button;
    }
}
