namespace Gridfall;

/// <summary>What the menu's advertising is made of, for the menu and its tests.</summary>
public sealed record MenuAdsParts(
    Button Video,
    Label Status,
    Label StatusLine,
    GameObject Cover,
    AdmobManager Sponsors,
    Button FrontButton,
    Button RewardButton,
    Button BannerToggle)
{
    /// <summary>The banner's keeper on the shop panel, once the shop is built.</summary>
    public adDisabler? ShopDisabler { get; set; }
}

/// <summary>
/// The menu's advertising: the 25-coin video button with its status lines and cover, the banner kept out of
/// the shop, and the small "Sponsors" card of the second provider. The banner itself comes up through the
/// controller's start-up (<see cref="gameControl.ShowBannerWhenReady"/>) in the bar that the menu keeps free.
/// </summary>
public static class MenuAds
{
    /// <summary>Builds the menu's advertising; before the menu's modal panels, which must cover it.</summary>
    public static MenuAdsParts Build(gameControl controller)
    {
        bool adsOn = Advertisement.Service is not null;

        var slot = MenuScene.VideoButton;
        var video = UiKit.Button("video for coins", null, "", slot.Anchor, slot.Offset, slot.Size, controller.AdShower);
        UiKit.Text("video caption", video.gameObject, "WATCH AD", Label.Medium, Anchor.Center, new Vector2(-44, 0), new Vector2(170, slot.Size.Y));
        UiKit.Coin("video coin", video.gameObject, Anchor.Center, new Vector2(62, 0), 26);
        UiKit.Text("video reward", video.gameObject, "+25", Label.Medium, Anchor.Center, new Vector2(108, 0), new Vector2(60, slot.Size.Y), Palette.Coin);
        video.interactable = adsOn;

        // Two status lines under the button, as wide as it, so they keep off the arena.
        var lineSize = new Vector2(slot.Size.X, 26);
        var status = UiKit.Text("teChild", null, "", Label.Small, slot.Anchor, slot.Offset + new Vector2(0, 54), lineSize, Palette.TextDim);
        var statusLine = UiKit.Text("te", null, " ", Label.Small, slot.Anchor, slot.Offset + new Vector2(0, 80), lineSize, Palette.TextDim);

        var cover = UiKit.Modal("cannotTouch");
        cover.GetComponent<Panel>()!.Color = Palette.Overlay with { A = 0.35f };
        controller.teChild = status;
        controller.te = statusLine;
        controller.cannotTouch = cover;

        var (sponsors, front, reward, toggle) = Sponsors();
        return new MenuAdsParts(video, status, statusLine, cover, sponsors, front, reward, toggle);
    }

    /// <summary>
    /// The banner must not show over the shop: hidden every frame while the shop is open, and asked back
    /// when the shop closes.
    /// </summary>
    public static adDisabler KeepBannerOutOf(MenuAdsParts ads, GameObject shopPanel, Button shopButton)
    {
        var disabler = shopPanel.AddComponent<adDisabler>();
        disabler.upDis = true;
        shopButton.Clicked += disabler.dis;
        if (FindButton(shopPanel, "shop back") is { } back) back.Clicked += disabler.Show;
        ads.ShopDisabler = disabler;
        return disabler;
    }

    private static (AdmobManager Manager, Button Front, Button Reward, Button Toggle) Sponsors()
    {
        var slot = MenuScene.Sponsors;
        var card = UiKit.Card("Sponsors", null, slot.Anchor, slot.Offset, slot.Size).gameObject;
        UiKit.Text("sponsors title", card, "SPONSORS", Label.Small, Anchor.TopLeft, new Vector2(80, 20), new Vector2(120, 28), Palette.TextDim, TextAlign.Left);
        var log = UiKit.Text("LogText", card, " ", Label.Small, Anchor.TopRight, new Vector2(-90, 20), new Vector2(140, 28), Palette.Coin, TextAlign.Right);

        var front = UiKit.Button("FrontAdsBtn", card, "FULL AD", Anchor.Top, new Vector2(-66, 60), new Vector2(126, 38), fontSize: Label.Small);
        var reward = UiKit.Button("RewardAdsBtn", card, "REWARD AD", Anchor.Top, new Vector2(66, 60), new Vector2(126, 38), fontSize: Label.Small);
        var toggleSize = new Vector2(258, 32);
        var toggle = UiKit.Button("banner toggle", card, "", Anchor.Top, new Vector2(0, 100), toggleSize, fontSize: Label.Small);
        var toggleCaption = UiKit.Text("banner toggle caption", toggle.gameObject, "SPONSOR BANNER: OFF", Label.Small, Anchor.Center, Vector2.Zero, UiKit.CaptionBox(toggleSize));

        var manager = card.AddComponent<AdmobManager>();
        // The production units are empty until the game has an account with the network; test units load.
        manager.isTestMode = true;
        manager.LogText = log;
        manager.FrontAdsBtn = front;
        manager.RewardAdsBtn = reward;
        // Nothing is loaded yet: the manager enables them once their ads are.
        front.interactable = false;
        reward.interactable = false;
        front.Clicked += manager.ShowFrontAd;
        reward.Clicked += manager.ShowRewardAd;

        // The two providers' banners share the bottom edge: while the sponsor banner is up, the other stays hidden.
        var disabler = card.AddComponent<adDisabler>();
        bool on = false;
        toggle.Clicked += () =>
        {
            on = !on;
            manager.ToggleBannerAd(on);
            disabler.upDis = on;
            if (!on) disabler.Show();
            toggleCaption.text = on ? "SPONSOR BANNER: ON" : "SPONSOR BANNER: OFF";
        };
        toggle.interactable = AdNetwork.Client is not null;
        return (manager, front, reward, toggle);
    }

    private static Button? FindButton(GameObject root, string name)
    {
        if (root.name == name && root.GetComponent<Button>() is { } found) return found;
        foreach (var child in root.transform.Children)
        {
            if (FindButton(child.gameObject, name) is { } inChild) return inChild;
        }

        return null;
    }
}
