namespace Gridfall;

/// <summary>What the settings screen is made of, for the scenes and their tests.</summary>
public sealed record SettingsParts(
    GameObject Screen,
    Slider SoundEffects,
    Slider Music,
    Button Fullscreen,
    Button FrameRate,
    Button Vsync,
    Button ScreenShake,
    Button FirstMove,
    Button ColorAssist,
    Button Back);

/// <summary>
/// The settings screen, a modal card reached from the menu and from the pause menu: sound effects and
/// music, fullscreen, the frame-rate cap and vsync, screen shake, the wait for the first move, and the
/// colour assist. BACK (or Esc, or gamepad B) closes it.
/// </summary>
public static class SettingsScreen
{
    private static readonly Vector2 ChoiceSize = new(330, 54);

    public static SettingsParts Build()
    {
        var modal = UiKit.Modal("settings");
        // Clear of the menu's banner bar at the bottom.
        var card = UiKit.Card("settings card", modal, Anchor.Center, new Vector2(0, -40), new Vector2(760, 570), modal: true).gameObject;
        UiKit.Text("settings title", card, "SETTINGS", Label.Large, Anchor.Top, new Vector2(0, 48), new Vector2(600, 80));

        var effects = UiKit.VolumeSlider(card, new Vector2(0, -138), 560, "SOUND EFFECTS");
        effects.FocusFirst = true;
        UiKit.Text("music caption", card, "MUSIC", Label.Small, Anchor.Center, new Vector2(0, -92), new Vector2(560, 30), Palette.TextDim);
        var music = UiKit.Node<Slider>("music slider", card, Anchor.Center, new Vector2(0, -58), new Vector2(560, 28));
        music.MinValue = 0;
        music.MaxValue = 1;
        music.Step = 0.1f;
        music.TrackColor = new ColorF(1, 1, 1, 0.18f);
        music.FillColor = Palette.Leaf;

        var controls = card.AddComponent<SettingsControls>();
        controls.BindMusic(music);
        Button Choice(string name, int column, int row, Action<PlayerSettings> press, Func<PlayerSettings, string> text)
        {
            var at = new Vector2((column == 0 ? -1 : 1) * (ChoiceSize.X / 2 + 8), 18 + row * 70f);
            var button = UiKit.Button(name, card, "", Anchor.Center, at, ChoiceSize, fontSize: Label.Small);
            var caption = UiKit.Text(name + " caption", button.gameObject, text(new PlayerSettings()), Label.Small, Anchor.Center, Vector2.Zero, ChoiceSize);
            controls.Bind(button, caption, press, text);
            return button;
        }

        var fullscreen = Choice("fullscreen", 0, 0, s => s.Fullscreen = !s.Fullscreen, s => "FULLSCREEN: " + SettingsControls.OnOff(s.Fullscreen));
        var frameRate = Choice("frame rate", 1, 0, s => s.FpsCap = SettingsControls.NextFpsCap(s.FpsCap), s => "FRAME RATE: " + SettingsControls.FpsText(s.FpsCap));
        var vsync = Choice("vsync", 0, 1, s => s.Vsync = !s.Vsync, s => "VSYNC: " + SettingsControls.OnOff(s.Vsync));
        var shake = Choice("screen shake", 1, 1, s => s.ScreenShake = !s.ScreenShake, s => "SCREEN SHAKE: " + SettingsControls.OnOff(s.ScreenShake));
        var firstMove = Choice("first move", 0, 2, s => s.StartOnFirstMove = !s.StartOnFirstMove, s => "WAIT FOR FIRST MOVE: " + SettingsControls.OnOff(s.StartOnFirstMove));
        var assist = Choice("colour assist", 1, 2, s => s.ColorAssist = !s.ColorAssist, s => "COLOUR ASSIST: " + SettingsControls.OnOff(s.ColorAssist));

        var back = UiKit.Button("settings back", card, "BACK", Anchor.Bottom, new Vector2(0, -50), new Vector2(240, UiKit.ButtonHeight));
        back.Cancels = true;
        back.Clicked += () => modal.SetActive(false);
        return new SettingsParts(modal, effects, music, fullscreen, frameRate, vsync, shake, firstMove, assist, back);
    }
}
