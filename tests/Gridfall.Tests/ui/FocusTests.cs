/*
 * Drives the keyboard, gamepad and mouse focus through the real menu and play scenes. Open brings
 * up a screen by name, Press and Click act on it and step the host, and NameOf turns the focused
 * widget into text that the tables and assertions compare. Focused is the widget that holds the
 * focus, while Ring is the one shown as focused and is null during play or after the mouse moves.
 * Input is set by hand on the runtime, so each test must also clear its edges between frames.
 * xUnit builds a new instance for each case, so no case inherits another's focus, store or scene.
 */
namespace Gridfall.Tests;

/// <summary>
/// The keyboard and gamepad focus on the real screens: where each screen starts, where each direction
/// leads, and that disabled widgets (the advertising buttons, with advertising off here) and widgets
/// behind a card never take the focus.
/// </summary>
public sealed class FocusTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private FocusNavigator Focus => _game.Runtime.Ui.Focus;

    /// <summary>
    /// Each row puts the focus on the second column's widget, presses the key and expects the last
    /// column. Where both names are equal the focus must stay put: Down on the menu's quit button
    /// does not wrap round to play. Arrows, letter keys and the d-pad are mixed, so the rows also
    /// show that they lead the same way.
    /// </summary>
    public static TheoryData<string, string, Key, string> Moves => new()
    {
        // screen     from                            key        to
        { "menu", "menu card.play", Key.Down, "menu card.shop" },
        { "menu", "menu card.shop", Key.S, "menu card.records" },
        { "menu", "menu card.records", Key.Down, "menu card.settings" },
        { "menu", "menu card.settings", Key.PadDown, "menu card.quit" },
        { "menu", "menu card.quit", Key.Down, "menu card.quit" },
        { "menu", "menu card.shop", Key.Up, "menu card.play" },
        { "menu", "menu card.play", Key.Up, "menu card.play" },
        // The video and sponsor buttons to the right are disabled: nothing lies that way.
        { "menu", "menu card.play", Key.Right, "menu card.play" },
        { "shop", "skin Azure.buy", Key.Right, "skin Mint.buy" },
        { "shop", "skin Mint.buy", Key.D, "skin Violet.buy" },
        { "shop", "skin Violet.buy", Key.Down, "skin Lime.buy" },
        { "shop", "skin Azure.buy", Key.Down, "skin Rose.buy" },
        { "shop", "skin Rose.buy", Key.Down, "shop card.shop back" },
        { "shop", "shop card.shop back", Key.Up, "skin Ink.buy" },
        // The menu card is behind the shop.
        { "shop", "skin Azure.buy", Key.Left, "skin Azure.buy" },
        { "shop", "skin Azure.buy", Key.Up, "skin Azure.buy" },
        { "settings", "settings card.volume slider", Key.Down, "settings card.music slider" },
        { "settings", "settings card.music slider", Key.Down, "settings card.fullscreen" },
        { "settings", "settings card.fullscreen", Key.Right, "settings card.frame rate" },
        { "settings", "settings card.frame rate", Key.Down, "settings card.screen shake" },
        { "settings", "settings card.screen shake", Key.PadLeft, "settings card.vsync" },
        { "settings", "settings card.colour assist", Key.Down, "settings card.settings back" },
        { "settings", "settings card.settings back", Key.Up, "settings card.first move" },
        { "settings", "settings card.fullscreen", Key.Up, "settings card.music slider" },
        { "pause", "pause card.resume", Key.Down, "pause card.pause settings" },
        { "pause", "pause card.restart", Key.Down, "pause card.menu" },
        { "pause", "pause card.menu", Key.Down, "pause card.volume slider" },
        // The pause button and the joystick are behind the pause menu.
        { "pause", "pause card.resume", Key.Up, "pause card.resume" },
        { "game over", "game over card.restart", Key.Down, "game over card.watch replay" },
        { "game over", "game over card.watch replay", Key.Down, "game over card.menu" },
        { "game over", "game over card.menu", Key.Right, "game over card.quit" },
        { "game over", "game over card.quit", Key.Up, "game over card.watch replay" },
        // WATCH A VIDEO is disabled with advertising off; the countdown bar above only shows the time left.
        { "revive", "reviver.pay", Key.Down, "reviver.pay" },
        { "revive", "reviver.pay", Key.Up, "reviver.pay" },
    };

    /// <summary>
    /// The widget that holds the focus once Open returns, before any direction has been pressed.
    /// The revive row relies on Open's default of 100 coins.
    /// </summary>
    public static TheoryData<string, string> Firsts => new()
    {
        { "menu", "menu card.play" },
        { "shop", "skin Azure.buy" },
        { "settings", "settings card.volume slider" },
        { "pause", "pause card.resume" },
        { "game over", "game over card.restart" },
        { "revive", "reviver.pay" },
        { "quit prompt", "quit card.quit stay" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_direction_moves_the_focus_to_the_nearest_widget_that_way_that_can_take_it(string screen, string from, Key key, string to)
    {
        Open(screen);
        // Guards the row itself: if the starting widget refused the focus, the key would move from
        // somewhere else and the result would mean nothing.
        Assert.True(Focus.Focus(Widget(from)), $"{from} cannot take the focus");
        Press(key);
        Assert.Equal(to, NameOf(Focus.Focused));
    }

    [Theory]
    [MemberData(nameof(Firsts))]
    public void Each_screen_opens_with_its_first_widget_focused(string screen, string first)
    {
        Open(screen);
        Assert.Equal(first, NameOf(Focus.Focused));
    }

    /// <summary>
    /// The rows sit on both sides of the price. With 100 coins paying comes first even when a video
    /// is on offer; with 99 the video takes over; with 99 and no video the focus still lands on the
    /// pay button.
    /// </summary>
    [Theory]
    //          coins  ads    first
    [InlineData(100,   true,  "reviver.pay")]
    [InlineData(99,    true,  "reviver.watch video")]
    [InlineData(99,    false, "reviver.pay")]
    public void The_revive_offer_opens_on_what_can_revive(int coins, bool ads, string first)
    {
        // Advertising has to be in place before Open loads the scene, since the offer picks its
        // first widget as it opens.
        if (ads) AdWorld.Install(_game);
        Open("revive", coins);
        Assert.Equal(first, NameOf(Focus.Focused));
        // Up is positive y. With advertising on, the video button is what lies above the pay
        // button, where the Moves table finds nothing to go to.
        if (ads) Assert.Equal("reviver.watch video", NameOf(Focus.Nearest(Widget("reviver.pay"), new Vector2(0, 1))));
    }

    [Fact]
    public void Closing_a_card_gives_the_focus_back_and_hidden_or_disabled_widgets_never_hold_it()
    {
        Open("menu");
        // The focus is moved off the menu's first widget, so coming back to settings shows that it
        // was remembered and not just reset to play.
        Focus.Focus(Widget("menu card.settings"));
        Press(Key.Space);
        Assert.Equal("settings card.volume slider", NameOf(Focus.Focused));
        Press(Key.Escape);
        Assert.Equal("menu card.settings", NameOf(Focus.Focused));

        var shop = Widget("menu card.shop");
        Assert.True(Focus.Focus(shop));
        ((Button)shop).interactable = false;
        // The focus leaves a widget that gets disabled only when a frame runs; it then falls back
        // to the menu's first widget.
        _game.Host.Step();
        Assert.Equal("menu card.play", NameOf(Focus.Focused));
        // Both widgets are found by name all the same, because the lookup skips only destroyed
        // objects. The refusal therefore comes from Focus: one is disabled, the other belongs to a
        // shop that is not open.
        Assert.False(Focus.Focus(Widget("video for coins")));
        Assert.False(Focus.Focus(Widget("skin Mint.buy")), "a button of the closed shop");
    }

    [Fact]
    public void Back_from_the_settings_over_the_pause_menu_shows_the_volume_they_set_on_its_slider()
    {
        Open("pause");
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal("settings card.volume slider", NameOf(Focus.Focused));
        // Each press takes one off the volume, so four of them lead from 10 to 6.
        for (int i = 0; i < 4; i++) Press(Key.Left);
        Press(Key.Escape);

        Assert.Equal("pause card.pause settings", NameOf(Focus.Focused));
        // The 10 is only the fallback for a missing key, so reading 6 proves that the slider wrote
        // its value to the store.
        Assert.Equal(6, _game.Store.GetFloat("volume", 10));
        var pauseVolume = (Slider)Widget("pause card.volume slider");
        Assert.Equal(6, pauseVolume.value);
        // A step from there goes on from what was set, not from the value the pause menu opened with.
        Focus.Focus(pauseVolume);
        // From 6 one step gives 7; a slider still holding its opening value of 10 could not get
        // there.
        Press(Key.Right);
        Assert.Equal(7, _game.Store.GetFloat("volume", 10));
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_left_and_right_step_a_focused_slider()
    {
        Open("settings");
        var volume = (Slider)Widget("settings card.volume slider");
        Assert.Equal(10, volume.value);
        // The arrow and the d-pad both step the slider: 10 to 9 to 8, and the later Right gives 9.
        // The focus is on this slider already, as it is the screen's first widget.
        Press(Key.Left);
        Press(Key.PadLeft);
        Assert.Equal(8, volume.value);
        Assert.Equal(8, _game.Store.GetFloat("volume", 10));
        Press(Key.Right);
        Assert.Equal(9, volume.value);

        Focus.Focus(Widget("settings card.screen shake"));
        // Shake starts on, so Enter turns it off and the gamepad's A turns it on again; the
        // caption must follow the second change.
        Press(Key.Enter);
        Assert.False(PlayerSettings.Of(_game.Runtime).ScreenShake);
        Press(Key.PadA);
        Assert.True(PlayerSettings.Of(_game.Runtime).ScreenShake);
        Assert.Equal("SCREEN SHAKE: ON", UiKit.CaptionOf((Button)Widget("settings card.screen shake")).text);
    }

    [Fact]
    public void While_playing_the_arrows_steer_and_the_ring_is_gone_and_esc_pauses_and_resumes()
    {
        Open("game");
        var joystick = _game.Runtime.Objects.All.First(o => o.tag == "joystick").GetComponent<VirtualJoystick>()!;
        _game.Runtime.Ui.LiveInput = true;
        var before = Focus.Focused;
        // The key is set directly and not through Press, which would let it go again before the
        // joystick could be read.
        _game.Runtime.Input.SetKey(Key.Right, true);
        _game.Host.Step();
        Assert.Equal(1f, joystick.Horizontal);
        // The same arrow that moves the focus on a menu must leave it alone here, even though a
        // widget may still hold it without a ring.
        Assert.Same(before, Focus.Focused);
        Assert.Null(Focus.Ring);
        _game.Runtime.Input.SetKey(Key.Right, false);

        // Escape toggles: the first press stops time and shows the ring on resume, the second
        // starts time and takes the ring away.
        Press(Key.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("pause card.resume", NameOf(Focus.Ring));
        Press(Key.Escape);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(Focus.Ring);
    }

    [Fact]
    public void Esc_on_the_menu_asks_before_quitting_and_esc_again_stays()
    {
        Open("menu");
        Press(Key.Escape);
        Assert.Equal("quit card.quit stay", NameOf(Focus.Focused));
        // The gamepad's B closes the prompt as Escape does, and the focus returns to the menu
        // without a quit request.
        Press(Key.PadB);
        Assert.Equal("menu card.play", NameOf(Focus.Focused));
        Assert.False(_game.Runtime.QuitRequested);

        Press(Key.Escape);
        // The prompt opens on the button that stays, so one step to the left is needed before
        // Enter can quit.
        Press(Key.Left);
        Press(Key.Enter);
        Assert.True(_game.Runtime.QuitRequested);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_the_next_key_only_brings_it_back()
    {
        Open("menu");
        var input = _game.Runtime.Input;
        // The pointer flag is raised for one frame and cleared after it; left set, it would count
        // as another mouse move in the next frame and hide the ring again.
        input.PointerMoved = true;
        _game.Host.Step();
        input.ClearEdges();
        Assert.Null(Focus.Ring);
        Assert.Equal(InputDevice.Pointer, Focus.LastDevice);

        // The focus was on play all along, so this Down only shows the ring there. The d-pad press
        // after it is the first to move, on to shop.
        Press(Key.Down);
        Assert.Equal("menu card.play", NameOf(Focus.Ring));
        Assert.Equal(InputDevice.Keyboard, Focus.LastDevice);
        Press(Key.PadDown);
        Assert.Equal("menu card.shop", NameOf(Focus.Ring));
        Assert.Equal(InputDevice.Gamepad, Focus.LastDevice);

        // A click on QUIT's place takes the focus there (the ring stays hidden) without quitting: the
        // press is let go outside.
        var quit = UiSystem.RectOf(Widget("menu card.quit")).Center;
        // The press starts on the button's centre, and the pointer is taken away before the
        // release. That is enough to move the focus but must not count as a click.
        input.Pointer = quit;
        input.PointerMoved = input.PointerPressed = input.PointerDown = true;
        _game.Host.Step();
        input.ClearEdges();
        input.Pointer = new Vector2(640, 20);
        input.PointerReleased = true;
        input.PointerDown = false;
        _game.Host.Step();
        Assert.False(_game.Runtime.QuitRequested);
        Assert.Null(Focus.Ring);
        // Two presses for one move: the first shows the ring on quit, where the mouse left the
        // focus, and the second goes up to settings.
        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal("menu card.settings", NameOf(Focus.Ring));
    }

    [Fact]
    public void The_d_pad_steers_and_the_hint_then_names_the_gamepad_buttons()
    {
        Open("game");
        var joystick = _game.Runtime.Objects.All.First(o => o.tag == "joystick").GetComponent<VirtualJoystick>()!;
        var hint = _game.Runtime.Objects.All.First(o => o.name == "control hint text").GetComponent<Label>()!;
        Assert.StartsWith("Move: arrows", hint.text, StringComparison.Ordinal);
        _game.Runtime.Ui.LiveInput = true;
        var input = _game.Runtime.Input;

        input.SetKey(Key.PadUp, true);
        // The button stays down over both frames, so the steering value and the changed hint text
        // can be read while it is held.
        _game.Host.Step(2);
        Assert.Equal(1f, joystick.Vertical);
        Assert.Equal("Move: left stick or d-pad      Pause: Start", hint.text);
        // Letting go must bring the axis back to zero, not leave the avatar steering.
        input.SetKey(Key.PadUp, false);
        _game.Host.Step();
        Assert.Equal(0f, joystick.Vertical);
    }

    [Fact]
    public void The_left_stick_moves_the_focus_one_widget_per_push()
    {
        Open("menu");
        var input = _game.Runtime.Input;
        // Five frames of a held stick may move the focus only once, from play to shop; a move per
        // frame would run on to the bottom of the menu.
        input.Stick = new Vector2(0, -0.9f);
        _game.Host.Step(5);
        Assert.Equal("menu card.shop", NameOf(Focus.Focused));
        // Letting the stick fall back near the centre for a frame is what makes the next push
        // count as a new one.
        input.Stick = new Vector2(0, -0.1f);
        _game.Host.Step();
        // A slightly slanted push still reads as down: y at -0.8 outweighs x at 0.1, and the focus
        // goes to records.
        input.Stick = new Vector2(0.1f, -0.8f);
        _game.Host.Step();
        Assert.Equal("menu card.records", NameOf(Focus.Focused));
        input.Stick = Vector2.Zero;
    }

    /// <summary>
    /// Loads the scene that the screen belongs to, lets it run, then opens the card on top the way
    /// a player would or by switching its object on. The coins matter to the revive offer alone. An
    /// unknown name loads nothing, so a new screen needs its own case here.
    /// </summary>
    private void Open(string screen, int coins = 100)
    {
        switch (screen)
        {
            case "menu":
            case "shop":
            case "settings":
            case "quit prompt":
                _game.Load(MenuScene.Name);
                _game.Host.Step(40);
                // The clicks and the key must follow the load and its frames, because the widgets
                // they act on come with the scene.
                if (screen == "shop") Click("menu card.shop");
                if (screen == "settings") Click("menu card.settings");
                if (screen == "quit prompt") Press(Key.Escape);
                break;
            case "game":
            case "pause":
                _game.Load(GameScene.Name);
                _game.Host.Step(5);
                if (screen == "pause") Click("pause button");
                break;
            case "game over":
                _game.Load(GameScene.Name);
                _game.Host.Step(5);
                // The card is shown directly, with no lost game before it, so the test depends
                // only on the card's own widgets.
                _game.Control.gameOver_panel!.SetActive(true);
                break;
            case "revive":
                // The balance is stored before the scene loads, so the offer sees it from the
                // start.
                _game.Store.SetInt("money", coins);
                _game.Load(GameScene.Name);
                _game.Host.Step(5);
                _game.Control.gameOver = true;
                _game.Control.reviver!.SetActive(true);
                break;
        }

        // More frames for every screen, so that the focus has settled on the opened card before a
        // test reads it.
        _game.Host.Step(12);
    }

    /// <summary>
    /// Calls the button's click itself, without pointer or focus, so opening a screen does not
    /// depend on the navigation under test. The name must belong to a button; a slider would fail
    /// the cast.
    /// </summary>
    private void Click(string name)
    {
        ((Button)Widget(name)).Click();
        _game.Host.Step();
    }

    /// <summary>A key pressed for a frame; then a frame for the focus to follow what the press opened or closed.</summary>
    private void Press(Key key)
    {
        var input = _game.Runtime.Input;
        input.SetKey(key, true);
        _game.Host.Step();
        // Clearing the edges between the two frames keeps one press from counting twice. The key
        // is released before the second frame, so that frame already sees it up.
        input.ClearEdges();
        input.SetKey(key, false);
        _game.Host.Step();
    }

    /// <summary>The live widget named "PARENT.NAME" (or "NAME" for one at the root), as the window probe names them.</summary>
    private Widget Widget(string name) =>
        _game.Runtime.Objects.All
            .Where(o => !o.IsDestroyed && NameOf(o) == name)
            .Select(o => o.GetComponent<Widget>())
            .First(w => w is Button or Slider)!;

    /// <summary>
    /// Only the direct parent is named, so a shop button is "skin Mint.buy" with no mention of the
    /// shop card. If two live widgets share such a name, the lookup takes the first.
    /// </summary>
    private static string NameOf(GameObject o) => o.transform.parent is { } p ? p.gameObject.name + "." + o.name : o.name;

    /// <summary>
    /// No widget reads as "-", so a lost focus shows up as a plain text difference and not as a
    /// null reference.
    /// </summary>
    private static string NameOf(Widget? w) => w is null ? "-" : NameOf(w.gameObject);
}
