namespace Gridfall;

/// <summary>A place on the 1280 × 720 canvas kept free for a widget that another part of the game adds.</summary>
public readonly record struct UiSlot(Anchor Anchor, Vector2 Offset, Vector2 Size);

/// <summary>What the menu scene is made of, for tests and for the parts that add to it.</summary>
public sealed record MenuParts(
    gameControl Controller,
    GameObject LoadingPanel,
    Button Play,
    Button Shop,
    Button Settings,
    Button Quit,
    GameObject ShopPanel,
    IReadOnlyList<prefSetter> Items,
    Label Balance,
    GameObject SettingsPanel,
    Label Best,
    Label Coins,
    Label Popup)
{
    /// <summary>The settings screen's controls, once built.</summary>
    public SettingsParts? SettingsScreen { get; init; }

    /// <summary>The card that asks before quitting, shown by Esc on the menu.</summary>
    public GameObject? QuitPrompt { get; init; }
}

/// <summary>
/// The menu scene "menu": the arena and its schedule run behind as a backdrop (a controller with
/// <c>isGame</c> false), the menu card on the left, the player's best score and coins top right, the skin
/// shop and the settings as modal cards, and the loading panel over everything on the first start of a run.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";

    /// <summary>Kept free for the 25-coin video button, under the coin balance.</summary>
    public static readonly UiSlot VideoButton = new(Anchor.TopRight, new Vector2(-170, 186), new Vector2(290, 64));

    /// <summary>Kept free for the second advertising provider's small panel.</summary>
    public static readonly UiSlot Sponsors = new(Anchor.BottomRight, new Vector2(-160, -140), new Vector2(280, 120));

    /// <summary>The banner's bar at the bottom centre; no menu widget reaches into it.</summary>
    public static readonly UiSlot Banner = new(Anchor.Bottom, new Vector2(0, -45), new Vector2(640, 90));

    /// <summary>Canvas units the menu's widgets keep at each edge (left, top, right, bottom): card, stats and sponsors, banner.</summary>
    public static readonly Vector4 Margins = new(420, 20, 330, 100);

    private static readonly Vector2 ItemSize = new(270, 180);

    public static MenuParts Build(SceneOptions options, Template?[] hazards)
    {
        var world = GameScene.Arena(options, hazards, isGame: false);
        // The arena sits a little right of centre, clear of the menu card, the stats, the sponsors and the banner.
        world.Camera.transform.position += new Vector3(-0.5f, 0, 0);
        world.Framing.eye = world.Camera.transform.position;
        world.Framing.margins = Margins;
        var controller = world.Controller;
        var root = new GameObject("menu");

        var card = UiKit.Card("menu card", null, Anchor.Left, new Vector2(220, -20), new Vector2(360, 560)).gameObject;
        UiKit.Text("title", card, "GRIDFALL", Label.Large, Anchor.Top, new Vector2(0, 64), new Vector2(340, 80));
        UiKit.Text("tagline", card, "dodge the strikes, grab the coins", Label.Small, Anchor.Top, new Vector2(0, 114), new Vector2(340, 28), Palette.TextDim);
        var play = Hud.SceneButton(card, "play", "PLAY", GameScene.Name, new Vector2(0, 190), primary: true, width: 290);
        play.FocusFirst = true;
        var shopButton = UiKit.Button("shop", card, "SHOP", Anchor.Top, new Vector2(0, 262), new Vector2(290, UiKit.ButtonHeight));
        var recordsButton = UiKit.Button("records", card, "RECORDS", Anchor.Top, new Vector2(0, 334), new Vector2(290, UiKit.ButtonHeight));
        var settingsButton = UiKit.Button("settings", card, "SETTINGS", Anchor.Top, new Vector2(0, 406), new Vector2(290, UiKit.ButtonHeight));
        var quit = UiKit.Button("quit", card, "QUIT", Anchor.Top, new Vector2(0, 478), new Vector2(290, UiKit.ButtonHeight));
        quit.Clicked += quit.gameObject.AddComponent<replay>().quit;

        // A menu reached from a game still knows that game's score; before the first game there is none to show.
        var last = UiKit.Text("last game", card, "LAST GAME " + gameControl.score.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Label.Small, Anchor.Bottom, new Vector2(0, -26), new Vector2(340, 28), Palette.TextDim);
        last.gameObject.AddComponent<scoreDestroy>().aimingScore = 1;

        var (best, coins) = Stats();
        SaveNoticeLabel.Add();
        var popup = UiKit.Popup("message", null, Anchor.Top, new Vector2(0, 64), new Vector2(440, 70));

        var ads = MenuAds.Build(controller);
        var (shopPanel, items, balance) = Shop();
        MenuAds.KeepBannerOutOf(ads, shopPanel, shopButton);
        var shop = root.AddComponent<skins>();
        shop.pan = shopPanel;
        shopButton.Clicked += shop.SkinSetterEnable;

        var settings = SettingsScreen.Build();
        settingsButton.Clicked += () => settings.Screen.SetActive(true);
        Hint();
        var quitPrompt = QuitPromptCard(root);

        var records = RecordsPanel.Build(Runtime.Require());
        recordsButton.Clicked += () => records.Panel.SetActive(true);
        // Like the shop, the records screen reaches down over the banner's bar: the banner keeps away while it is open.
        var bannerOut = records.Panel.AddComponent<adDisabler>();
        bannerOut.upDis = true;
        recordsButton.Clicked += bannerOut.dis;
        records.Back.Clicked += bannerOut.Show;

        MusicPlayer.Build(inGame: false);
        var loading = LoadingPanel();
        controller.loadPn = loading;
        controller.texterTex = popup;
        return new MenuParts(controller, loading, play, shopButton, settingsButton, quit, shopPanel, items, balance, settings.Screen, best, coins, popup)
        {
            SettingsScreen = settings,
            QuitPrompt = quitPrompt,
        };
    }

    /// <summary>How to get around the menu without the mouse, in the names of the device in hand.</summary>
    private static void Hint()
    {
        // Left of the video banner's bar, above the sponsor banner's full-width strip, under the menu card.
        var hint = UiKit.Text("menu hint", null, "", Label.Small, Anchor.BottomLeft, new Vector2(160, -80), new Vector2(290, 28), Palette.TextDim);
        var glyphs = hint.gameObject.AddComponent<DeviceHint>();
        glyphs.label = hint;
        glyphs.keyboard = "Enter: press     Esc: back";
        glyphs.gamepad = "A: press     B: back";
    }

    /// <summary>Esc on the menu asks first; STAY (or Esc again) goes back.</summary>
    private static GameObject QuitPromptCard(GameObject root)
    {
        var modal = UiKit.Modal("quit prompt");
        var card = UiKit.Card("quit card", modal, Anchor.Center, Vector2.Zero, new Vector2(460, 240), modal: true).gameObject;
        UiKit.Text("quit title", card, "QUIT GRIDFALL?", Label.Medium, Anchor.Top, new Vector2(0, 60), new Vector2(420, 50));
        var leave = UiKit.Button("quit yes", card, "QUIT", Anchor.Top, new Vector2(-100, 150), new Vector2(180, UiKit.ButtonHeight));
        leave.Clicked += leave.gameObject.AddComponent<replay>().quit;
        var stay = UiKit.Button("quit stay", card, "STAY", Anchor.Top, new Vector2(100, 150), new Vector2(180, UiKit.ButtonHeight), primary: true);
        stay.FocusFirst = true;
        stay.Cancels = true;
        stay.Clicked += () => modal.SetActive(false);
        root.AddComponent<QuitPrompt>().prompt = modal;
        return modal;
    }

    private static (Label Best, Label Coins) Stats()
    {
        var stats = UiKit.Card("stats", null, Anchor.TopRight, new Vector2(-170, 82), new Vector2(290, 116)).gameObject;
        var best = UiKit.Text("best", stats, "BEST 0", Label.Medium, Anchor.Center, new Vector2(14, -26), new Vector2(230, 44), align: TextAlign.Left);
        var bestValue = best.gameObject.AddComponent<prefgetter>();
        bestValue.text = best;
        bestValue.code = "bestscore";
        bestValue.nameStr = "BEST ";

        UiKit.Coin("coin icon", stats, Anchor.Left, new Vector2(44, 26), 30);
        var coins = UiKit.Text("coins", stats, "0", Label.Medium, Anchor.Center, new Vector2(34, 26), new Vector2(190, 44), align: TextAlign.Left);
        var coinValue = coins.gameObject.AddComponent<prefgetter>();
        coinValue.text = coins;
        coinValue.code = "money";
        return (best, coins);
    }

    /// <summary>
    /// The skin shop: one item per avatar skin, three to a row. The items are made hidden, so a free skin
    /// becomes owned the first time the shop opens.
    /// </summary>
    private static (GameObject Panel, List<prefSetter> Items, Label Balance) Shop()
    {
        var modal = UiKit.Modal("shop");
        var card = UiKit.Card("shop card", modal, Anchor.Center, new Vector2(0, -20), new Vector2(920, 600), modal: true).gameObject;
        UiKit.Text("shop title", card, "SKIN SHOP", Label.Large, Anchor.Top, new Vector2(0, 56), new Vector2(600, 80));

        var purse = UiKit.Pill("purse", card, Anchor.TopRight, new Vector2(-112, 56), new Vector2(170, 54), Palette.Card with { A = 1f });
        UiKit.Coin("purse coin", purse.gameObject, Anchor.Left, new Vector2(30, 0), 28);
        var balance = UiKit.Text("balance", purse.gameObject, "0", Label.Medium, Anchor.Center, new Vector2(20, 0), new Vector2(110, 54), align: TextAlign.Left);
        balance.gameObject.tag = "MoneyText";
        var balanceValue = balance.gameObject.AddComponent<prefgetter>();
        balanceValue.text = balance;
        balanceValue.code = "money";

        var preview = SkinPreview.Build(card);
        var items = new List<prefSetter>();
        var grid = new GameObject("items");
        grid.transform.SetParent(card.transform, false);
        for (int i = 0; i < Skins.All.Count; i++)
        {
            var at = new Vector2((i % 3 - 1) * 292, i / 3 * 192 - 100);
            items.Add(Item(grid, i, at, preview));
        }

        var back = UiKit.Button("shop back", card, "BACK", Anchor.Bottom, new Vector2(0, -50), new Vector2(240, UiKit.ButtonHeight));
        back.Cancels = true;
        back.Clicked += () => modal.SetActive(false);

        // The shop's message line pops just under the shop's card, clear of its title, but lives outside the
        // shop: a pop-up whose object is hidden mid-way would stay stuck, so it must not close with the panel.
        var notice = UiKit.Popup("shop message", null, Anchor.Center, new Vector2(0, 318), new Vector2(460, 60));
        var noticePill = notice.transform.parent!;
        noticePill.gameObject.GetComponent<Panel>()!.Layer = UiKit.ModalLayer;
        // It draws above the banner, so it goes with the shop: at scale 0 the pop-up's shrink has nothing
        // left to do and it ends at its usual time, ready for the next message.
        back.Clicked += () => noticePill.localScale = Vector3.Zero;
        foreach (var item in items)
        {
            var button = item.gameObject.GetComponent<Button>()!;
            // A refused purchase blanks the balance label; the player is told why.
            button.Clicked += () =>
            {
                if (balance.text == " ") notice.text = "Not enough coins";
            };
        }

        return (modal, items, balance);
    }

    private static prefSetter Item(GameObject grid, int code, Vector2 at, SkinPreview preview)
    {
        var skin = Skins.All[code];
        var cell = UiKit.Node<Panel>("skin " + skin.Name, grid, Anchor.Center, at, ItemSize);
        cell.Color = Palette.Card;
        cell.Roundness = 0.18f;

        var swatch = UiKit.Node<Panel>("swatch", cell.gameObject, Anchor.Top, new Vector2(0, 48), new Vector2(72, 72));
        swatch.Color = skin.Color;
        swatch.Roundness = 1f;
        swatch.BorderColor = new ColorF(1, 1, 1, 0.5f);
        swatch.BorderWidth = 2f;
        UiKit.Text("skin name", cell.gameObject, skin.Name.ToUpperInvariant(), Label.Small, Anchor.Top, new Vector2(0, 100), new Vector2(250, 28), Palette.TextDim);

        var button = UiKit.Button("buy", cell.gameObject, "", Anchor.Bottom, new Vector2(0, -32), new Vector2(214, 46));
        var caption = UiKit.Text("buy caption", button.gameObject, "", Label.Medium, Anchor.Center, Vector2.Zero, new Vector2(150, 46));
        var coin = UiKit.Coin("price coin", button.gameObject, Anchor.Left, new Vector2(52, 0), 26);

        var setter = button.gameObject.AddComponent<prefSetter>();
        setter.codeName = "skin";
        setter.code = code;
        setter.money = skin.Price;
        setter.thisText = caption;
        setter.moneyImage = coin.gameObject;
        // The press has its own sound: a purchase, a refusal, or an equip's click; the preview shows the skin.
        button.gameObject.AddComponent<QuietButton>();
        bool ownedBefore = false;
        button.Clicked += () => ownedBefore = Prefs.GetInt("has" + code.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 1;
        button.Clicked += setter.PrefSet;
        button.Clicked += () => preview.Pressed(code, ownedBefore);

        var look = button.gameObject.AddComponent<ShopButtonLook>();
        look.button = button;
        look.caption = caption;
        look.forSale = Palette.Button;
        look.owned = Palette.Accent;
        look.worn = Palette.ButtonWorn;
        // A price makes room for the coin on its left; "EQUIP" and "EQUIPED" stand centred.
        look.priceOffset = new Vector2(14, 0);
        return setter;
    }

    /// <summary>Covers the screen while the first menu of a run starts; the controller dismisses it.</summary>
    private static GameObject LoadingPanel()
    {
        var panel = UiKit.Screen<Panel>("loading", UiKit.TopLayer);
        panel.Color = Palette.Background;
        panel.Roundness = 0;
        panel.BlocksInput = true;
        // Nothing under it takes a key either.
        panel.Modal = true;
        UiKit.Text("loading title", panel.gameObject, "GRIDFALL", Label.Large, Anchor.Center, new Vector2(0, -20), new Vector2(600, 80));
        UiKit.Text("loading text", panel.gameObject, "loading", Label.Small, Anchor.Center, new Vector2(0, 40), new Vector2(600, 30), Palette.TextDim);
        return panel.gameObject;
    }
}
