/*
 * Walks through the real scenes as a player would, mostly by clicking buttons directly, and checks
 * the objects, the stored values and the current scene. The constructor registers a menu factory
 * that keeps the parts of the latest menu in _menu, and LoadMenu loads the scene and returns them.
 * A click only asks for a scene change, so tests step the host before looking at the new scene.
 * Values a scene should start from, such as money or the best score, go into the store before the
 * load.
 */
namespace Gridfall.Tests;

/// <summary>The menu scene, the play scene's HUD and the ways between them, on the real scenes.</summary>
public sealed class SceneFlowTests : IDisposable
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// Replaced each time the menu scene is built. After a return to the menu, a local taken from
    /// LoadMenu still refers to the earlier menu's parts, while this field has the new ones.
    /// </summary>
    private MenuParts? _menu;

    public SceneFlowTests() =>
        _game.Runtime.Scenes.Register(MenuScene.Name, () => _menu = MenuScene.Build(new SceneOptions(), new Template?[5]));

    public void Dispose() => _game.Dispose();

    private MenuParts LoadMenu()
    {
        _game.Load(MenuScene.Name);
        return _menu!;
    }

    /// <summary>
    /// Finds inactive objects as well, and gives the first when several share a name.
    /// </summary>
    private GameObject Find(string name) =>
        _game.Runtime.Objects.All.First(o => o.name == name && !o.IsDestroyed);

    [Fact]
    public void The_program_opens_on_the_menu()
    {
        Assert.Equal(MenuScene.Name, GameScenes.First);
        Assert.True(_game.Runtime.Scenes.Has(GameScenes.First));
        Assert.True(_game.Runtime.Scenes.Has(GameScene.Name));
    }

    [Fact]
    public void The_menu_runs_the_arena_as_a_backdrop_and_shows_the_loading_panel_only_on_the_first_start()
    {
        var menu = LoadMenu();
        Assert.False(menu.Controller.isGame);
        Assert.Same(menu.Controller, gameControl.control);
        Assert.True(_game.Host.StepUntil(() => !menu.LoadingPanel.activeSelf, 100));
        // At 60 frames a second this allows frame 27 (0.45 s) or frame 28 (about 0.467 s).
        Assert.InRange(Time.time, 0.44f, 0.47f);
        // The flag belongs to the class and not to one controller, so it outlives the scene and
        // keeps the panel shut on the second visit.
        Assert.True(gameControl.loaded);
        Assert.True(_game.TileAt(4, 4).IsAlive());
        // The backdrop has no avatar, yet the strikes below still have to come.
        Assert.Null(menu.Controller.player_pos);
        _game.Host.Advance(10);
        Assert.True(menu.Controller.attack_number > 0);

        menu.Play.Click();
        _game.Host.Step();
        Assert.Equal(GameScene.Name, _game.Runtime.Scenes.Current);
        _game.Host.Step(5);

        Find("pause button").GetComponent<Button>()!.Click();
        Assert.True(_game.Control.pausedUI!.activeSelf);
        Find("menu").GetComponent<Button>()!.Click();
        _game.Host.Step();
        Assert.Equal(MenuScene.Name, _game.Runtime.Scenes.Current);
        // The field is read here and not the local menu, whose panel belongs to the scene that was
        // left.
        Assert.False(_menu!.LoadingPanel.activeSelf);
        // The menu was reached from a pause, so the time scale has to be running again.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_shop_sells_every_avatar_skin_and_the_next_avatar_wears_the_one_equipped()
    {
        // The store gets exactly the price of the second skin, so one purchase must bring it to 0
        // and leave nothing for a third.
        _game.Store.SetInt("money", Skins.All[1].Price);
        var menu = LoadMenu();
        // Half a second takes the menu past its loading panel, which closes at about 0.45 s.
        _game.Host.Advance(0.5);
        Assert.Equal(Skins.All.Count, menu.Items.Count);
        Assert.True(Skins.All.Count >= 6);
        Assert.Equal(0, Skins.All[0].Price);
        // An item's code is its index in Skins.All, and the same number ends its store key, as in
        // "has0" and "has2".
        Assert.Equal(Enumerable.Range(0, Skins.All.Count), menu.Items.Select(i => i.code));
        Assert.All(menu.Items, i => Assert.Equal("skin", i.codeName));

        menu.Shop.Click();
        _game.Host.Step();
        // The first skin costs nothing and is owned and worn once the shop has opened, without a
        // purchase.
        Assert.Equal(1, _game.Store.GetInt("has0"));
        Assert.Equal("EQUIPED", menu.Items[0].thisText!.text);
        Assert.Same(menu.Balance, GameObject.FindWithTag("MoneyText")!.GetComponent<Label>());

        var buy = menu.Items[1].gameObject.GetComponent<Button>()!;
        // Two presses take the item from unbought to worn. A balance of exactly 0 afterwards shows
        // that the price was taken once.
        buy.Click();
        buy.Click();
        _game.Host.Step();
        Assert.Equal(0, _game.Store.GetInt("money"));
        Assert.Equal(1, _game.Store.GetInt("skin"));
        Assert.Equal(["EQUIP", "EQUIPED"], menu.Items.Take(2).Select(i => i.thisText!.text));
        Assert.Equal("0", menu.Balance.text);

        menu.Items[2].gameObject.GetComponent<Button>()!.Click();
        _game.Host.Step();
        Assert.Equal("Not enough coins", Find("shop message text").GetComponent<Label>()!.text);
        Assert.Equal(0, _game.Store.GetInt("has2"));

        menu.Play.Click();
        _game.Host.Step(3);
        var avatar = _game.Control.player_pos!.GetComponent<Renderer>()!;
        // The equipped skin is read from the play scene's avatar, so this covers the way from the
        // shop through the store to the next game.
        Assert.Equal(Skins.All[1].Color, avatar.sharedMaterial.color);
    }

    /// <summary>The menu with a refusal ready: opening the shop and pressing an item the coins do not cover.</summary>
    private (GameObject Notice, Action Refuse, Action Back) ShopWithARefusal()
    {
        var menu = LoadMenu();
        _game.Host.Advance(0.5);
        // The last item must cost more than the store holds; these tests put no money in it.
        var dear = menu.Items[^1].gameObject.GetComponent<Button>()!;
        void Refuse()
        {
            menu.Shop.Click();
            _game.Host.Step();
            dear.Click();
        }

        // The notice is looked up now, while refusing and going back are returned as actions, so a
        // test can repeat them and choose the frames between.
        return (Find("shop message"), Refuse, () => Find("shop back").GetComponent<Button>()!.Click());
    }

    [Fact]
    public void Closing_the_shop_during_its_message_does_not_leave_the_message_stuck()
    {
        var (notice, refuse, back) = ShopWithARefusal();
        refuse();
        // Three frames in, the message has only just begun; the checks for its full 0.75 come at
        // five frames or later.
        _game.Host.Step(3);
        back();

        // Three seconds give anything left of the interrupted message time to play out before its
        // scale is checked.
        _game.Host.Advance(3);
        Assert.Equal(0f, notice.transform.localScale.X);
        refuse();
        _game.Host.Step(5);
        Assert.Equal(0.75f, notice.transform.localScale.X);
    }

    [Fact]
    public void The_shops_message_goes_with_the_shop_and_the_next_refusal_shows_it_again()
    {
        var (notice, refuse, back) = ShopWithARefusal();
        refuse();
        _game.Host.Step(6);
        Assert.Equal(0.75f, notice.transform.localScale.X);

        // It draws above the banner: left showing, it would cover the banner and the next card opened.
        back();
        _game.Host.Step();
        Assert.Equal(0f, notice.transform.localScale.X);
        // The wait lets the rest of the first message run, so it would show up if it disturbed the
        // second one.
        _game.Host.Advance(2);
        refuse();
        _game.Host.Step(6);
        Assert.Equal(0.75f, notice.transform.localScale.X);
    }

    [Fact]
    public void The_settings_slider_stores_the_volume_the_game_then_plays_at()
    {
        var menu = LoadMenu();
        _game.Host.Advance(0.5);
        menu.Settings.Click();
        var slider = Find("volume slider").GetComponent<Slider>()!;
        Assert.Equal(10f, slider.value);
        slider.value = 4;
        Assert.Equal(4f, _game.Store.GetFloat("volume"));

        menu.Play.Click();
        _game.Host.Step(2);
        // The slider runs to 10 and the audio source to 1, so a stored 4 plays at 4 / 10 = 0.4,
        // compared to five decimals.
        Assert.Equal(0.4f, _game.Control.GetComponent<AudioSource>()!.volume, 5);
    }

    [Fact]
    public void The_hud_is_wired_into_the_controller()
    {
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
        var c = _game.Control;
        Assert.Equal("score", c.score_text!.gameObject.name);
        Assert.Equal("level", c.levelText!.gameObject.name);
        Assert.False(c.pausedUI!.activeSelf);
        Assert.False(c.gameOver_panel!.activeSelf);
        Assert.NotNull(c.texterTex);

        // With no best score stored, 120 points both reach level 2 and become the new best, so one
        // call covers the score, banner, sound and best label.
        c.score_up(120);
        _game.Host.Step(3);
        Assert.Equal("120", c.score_text.text);
        Assert.True(Find("level banner").activeSelf, "a new level shows the banner");
        Assert.Equal("LEVEL 2", Find("level banner title").GetComponent<Label>()!.text);
        Assert.Equal(1, _game.Audio.Count("levelup"));
        Assert.Equal("BEST 120", Find("best").GetComponent<Label>()!.text);
    }

    /// <summary>
    /// The cases sit around the medal limits: 40 earns none, 100 is just enough for the first, 399
    /// still gives the 200 medal, and 400 reaches the next.
    /// </summary>
    [Theory]
    [InlineData(40, null)]
    [InlineData(100, "medal 100")]
    [InlineData(399, "medal 200")]
    [InlineData(400, "medal 400")]
    public void The_game_over_panel_shows_the_score_the_best_and_the_highest_medal_earned(int finalScore, string? topMedal)
    {
        // The best score must be stored before the load. The panel is expected to read 350 in each
        // case, even for 399 and 400, where the score is set directly and not through score_up.
        _game.Store.SetInt("bestscore", 350);
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
        var c = _game.Control;
        // A save with a best score has played before: its games show no control hint at all.
        var hint = _game.Runtime.Objects.All.FirstOrDefault(o => o.name == "control hint" && !o.IsDestroyed);
        var pauseButton = Find("pause button");
        gameControl.score = finalScore;
        // A game that has used its revive goes straight to the panel; otherwise the revive offer
        // would come first.
        c.revived = true;

        c.GameOver();
        _game.Host.Step(2);

        Assert.True(c.gameOver_panel!.activeSelf);
        Assert.Equal(finalScore.ToString(System.Globalization.CultureInfo.InvariantCulture), Find("final score").GetComponent<Label>()!.text);
        Assert.Equal("BEST 350", Find("final best").GetComponent<Label>()!.text);
        var medals = _game.Runtime.Objects.All.Where(o => o.GetComponent<scoreDestroy>() is not null && !o.IsDestroyed).ToList();
        // The last medal in the object list has to be the highest one earned. With no medals both
        // sides are null, which is the case for 40.
        Assert.Equal(topMedal, medals.LastOrDefault()?.name);
        Assert.False(hint.IsAlive());
        Assert.True(pauseButton.IsAlive());
        Assert.True(GameObject.FindWithTag("joystick").IsAlive());
    }

    [Theory]
    [InlineData("restart", GameScene.Name)]
    [InlineData("menu", MenuScene.Name)]
    public void The_game_over_panel_leaves_by_restart_or_menu(string button, string scene)
    {
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
        _game.Control.revived = true;
        _game.Control.GameOver();
        _game.Host.Step();

        // Asking for activeInHierarchy picks the button that shows, so one of the same name in a
        // closed menu is not pressed.
        var target = _game.Runtime.Objects.All.First(o => o.name == button && !o.IsDestroyed && o.activeInHierarchy);
        target.GetComponent<Button>()!.Click();
        _game.Host.Step();

        Assert.Equal(scene, _game.Runtime.Scenes.Current);
    }

    [Fact]
    public void The_game_over_quit_button_quits()
    {
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
        _game.Control.revived = true;
        _game.Control.GameOver();
        _game.Host.Step();

        Find("quit").GetComponent<Button>()!.Click();

        // The request is there as soon as the click returns, with no frame in between.
        Assert.True(_game.Runtime.QuitRequested);
    }

    [Fact]
    public void A_pause_stops_the_game_and_esc_resumes_it()
    {
        _game.Load(GameScene.Name);
        _game.Host.Step(5);
        var c = _game.Control;
        var avatarRenderer = c.player_pos!.GetComponent<Renderer>()!;

        Find("pause button").GetComponent<Button>()!.Click();
        // The strike count and the avatar's visibility are kept right after the pause; five
        // seconds of stepping must change neither.
        int strikes = c.attack_number;
        bool shown = avatarRenderer.enabled;
        _game.Host.Advance(5);
        Assert.Equal(strikes, c.attack_number);
        Assert.Equal(shown, avatarRenderer.enabled);
        Assert.Equal("▶", UiKit.CaptionOf(Find("pause button").GetComponent<Button>()!).text);

        _game.Runtime.Input.SetKey(Key.Escape, true);
        _game.Host.Step();
        // The key's edge is cleared after its one frame, so that a single press does not toggle
        // the pause again.
        _game.Runtime.Input.ClearEdges();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(c.pausedUI!.activeSelf);
        _game.Host.Advance(5);
        // Strikes coming again shows that the game itself runs on, not only that the menu closed.
        Assert.True(c.attack_number > strikes);
    }
}
