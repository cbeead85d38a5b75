using System.Globalization;

namespace Gridfall;

/// <summary>What the revive offer is made of, for the play scene and its tests.</summary>
public sealed record RevivePanelParts(
    GameObject Panel,
    reviver Offer,
    Slider Countdown,
    Button Pay,
    Button Video,
    Label Message,
    GameObject VideoFailed,
    GameObject Cover);

/// <summary>
/// The revive offer of the play scene: a card with the countdown bar, the pay button with its price, the
/// watch-video button and a message line, wired to a <see cref="reviver"/>; and the input-blocking cover
/// shown while a video is fetched. Build it after the HUD, so it draws above it: while the offer is up a dim
/// over the whole window lies between them, and an open pause closes.
/// </summary>
public static class RevivePanel
{
    /// <summary>Builds the panel, inactive, and the cover, and wires both into <paramref name="controller"/>.</summary>
    public static RevivePanelParts Build(gameControl controller, pause? pauseControl = null)
    {
        // Made first, so it draws under the card; the card shows and hides it.
        var dim = UiKit.Modal("reviver dim");
        var card = UiKit.Card("reviver", null, Anchor.Center, new Vector2(0, -10), new Vector2(540, 430), modal: true);
        // While the offer is up the HUD behind it is out of the focus's reach.
        card.Modal = true;
        // On the dim's layer, above it: a root card would otherwise draw under every modal.
        card.Layer = UiKit.ModalLayer;
        var panel = card.gameObject;
        UiKit.Text("revive title", panel, "CONTINUE?", Label.Large, Anchor.Top, new Vector2(0, 58), new Vector2(500, 80));
        UiKit.Text("revive line", panel, "one revive per game", Label.Small, Anchor.Top, new Vector2(0, 106), new Vector2(500, 28), Palette.TextDim);

        var bar = UiKit.Node<Slider>("Dsl", panel, Anchor.Top, new Vector2(0, 150), new Vector2(440, 26));
        bar.MinValue = 0;
        bar.MaxValue = 1;
        bar.value = 1;
        bar.TrackColor = new ColorF(1, 1, 1, 0.16f);
        bar.FillColor = Palette.Danger;
        bar.ReadOnly = true;
        // The bar only shows the time left: a clear shield over it takes the pointer, so it draws in full
        // colour (a disabled slider draws greyed) and still cannot be dragged.
        var shield = UiKit.Node<Panel>("Dsl shield", panel, Anchor.Top, new Vector2(0, 150), new Vector2(460, 40));
        shield.Color = ColorF.Clear;
        shield.BlocksInput = true;

        var modal = panel.AddComponent<ModalScreen>();
        modal.backdrop = dim;
        modal.pauseControl = pauseControl;
        var offer = panel.AddComponent<reviver>();
        var pay = UiKit.Button("pay", panel, "", Anchor.Top, new Vector2(0, 222), new Vector2(380, UiKit.ButtonHeight), offer.moneyRev, primary: true);
        UiKit.Text("pay caption", pay.gameObject, "REVIVE", Label.Medium, Anchor.Center, new Vector2(-62, 0), new Vector2(170, UiKit.ButtonHeight));
        UiKit.Coin("price coin", pay.gameObject, Anchor.Center, new Vector2(58, 0), 28);
        var price = UiKit.Text("price", pay.gameObject, offer.money.ToString(CultureInfo.InvariantCulture), Label.Medium, Anchor.Center, new Vector2(112, 0), new Vector2(80, UiKit.ButtonHeight), align: TextAlign.Left);
        var affordable = pay.gameObject.AddComponent<PriceReadout>();
        affordable.button = pay;
        affordable.price = price;
        affordable.offer = offer;

        var video = UiKit.Button("watch video", panel, "WATCH A VIDEO", Anchor.Top, new Vector2(0, 298), new Vector2(380, UiKit.ButtonHeight), offer.adRe);
        // With advertising off there is no video to watch; paying still works.
        video.interactable = Advertisement.Service is not null;
        var failed = UiKit.Pill("reviver_ob", video.gameObject, Anchor.Right, new Vector2(-30, 0), new Vector2(34, 34), Palette.Danger);
        UiKit.Text("reviver_ob mark", failed.gameObject, "!", Label.Medium, Anchor.Center, Vector2.Zero, new Vector2(34, 34));
        failed.gameObject.SetActive(false);

        var focus = panel.AddComponent<ReviveFocus>();
        focus.offer = offer;
        focus.pay = pay;
        focus.video = video;

        var message = UiKit.Text("revive message", panel, "", Label.Small, Anchor.Top, new Vector2(0, 368), new Vector2(500, 30), Palette.Coin);

        var cover = controller.cannotTouch.IsAlive() ? controller.cannotTouch! : Cover();

        offer.Dsl = bar;
        offer.text = message;
        offer.cannotTouch = cover;
        offer.pausedUI = controller.pausedUI;
        offer.reviver_ob = failed.gameObject;
        // The camera's rest is where the scene put it (its own position, not one worked back from its pose).
        if (Camera.main is { } camera) offer.cameraHome = camera.transform.parent is null ? camera.transform.localPosition : camera.transform.position;
        panel.SetActive(false);

        controller.reviver = panel;
        controller.cannotTouch = cover;
        return new RevivePanelParts(panel, offer, bar, pay, video, message, failed.gameObject, cover);
    }

    /// <summary>Blocks the screen while a video is fetched; the offer's message line shows through it.</summary>
    private static GameObject Cover()
    {
        var cover = UiKit.Modal("cannotTouch");
        cover.GetComponent<Panel>()!.Color = Palette.Overlay with { A = 0.35f };
        return cover;
    }
}
