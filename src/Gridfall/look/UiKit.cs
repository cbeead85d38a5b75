namespace Gridfall;

/// <summary>
/// The game's widgets as every screen draws them: dark, slightly see-through cards with rounded corners,
/// one typeface in three sizes with a soft shadow, one button look. Screens compose these and nothing else,
/// so the menu, the shop and the HUD stay consistent.
/// </summary>
public static class UiKit
{
    public const float ButtonHeight = 60f;

    /// <summary>Root layer of the modal screens: above the HUD, the menu and the banner, whenever they were made.</summary>
    public const int ModalLayer = 10;

    /// <summary>Root layer of what covers even the modals: the loading panel and a playing video.</summary>
    public const int TopLayer = 20;

    /// <summary>Room a caption keeps from each end of its button, so no text touches a button's edge.</summary>
    public const float CaptionMargin = 14f;

    /// <summary>A widget's object, placed under <paramref name="parent"/> when given.</summary>
    public static T Node<T>(string name, GameObject? parent, Anchor anchor, Vector2 offset, Vector2 size)
        where T : Widget, new()
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.transform.SetParent(parent.transform, false);
        var widget = obj.AddComponent<T>();
        widget.Anchor = anchor;
        widget.Offset = offset;
        widget.Size = size;
        return widget;
    }

    /// <summary>A modal layer over the whole window: dims everything behind it (the banner too) and swallows its clicks.</summary>
    public static GameObject Modal(string name, bool shown = false)
    {
        var dim = Screen<Panel>(name, ModalLayer);
        dim.Color = Palette.Overlay;
        dim.Roundness = 0;
        dim.BlocksInput = true;
        dim.Modal = true;
        dim.gameObject.SetActive(shown);
        return dim.gameObject;
    }

    /// <summary>A root widget that covers the whole window, on <paramref name="layer"/>.</summary>
    public static T Screen<T>(string name, int layer)
        where T : Widget, new()
    {
        var screen = Node<T>(name, null, Anchor.Center, Vector2.Zero, new Vector2(Widget.CanvasWidth, Widget.CanvasHeight));
        screen.Fill = Fill.Both;
        screen.Layer = layer;
        return screen;
    }

    /// <summary>
    /// The dark card that groups a screen's controls. A modal card is nearly opaque: the dimmed game behind
    /// it would otherwise show through its text.
    /// </summary>
    public static Panel Card(string name, GameObject? parent, Anchor anchor, Vector2 offset, Vector2 size, bool modal = false)
    {
        var card = Node<Panel>(name, parent, anchor, offset, size);
        card.Color = modal ? Palette.PanelDark with { A = 0.96f } : Palette.PanelDark;
        // Radius about 18 canvas units whatever the card's size.
        card.Roundness = Math.Clamp(36f / Math.Min(size.X, size.Y), 0.05f, 1f);
        card.BorderColor = new ColorF(1, 1, 1, 0.08f);
        card.BorderWidth = 1.5f;
        return card;
    }

    /// <summary>A pill-shaped strip for one line of status.</summary>
    public static Panel Pill(string name, GameObject? parent, Anchor anchor, Vector2 offset, Vector2 size, ColorF? color = null)
    {
        var pill = Node<Panel>(name, parent, anchor, offset, size);
        pill.Color = color ?? Palette.PanelDark;
        pill.Roundness = 1f;
        return pill;
    }

    public static Label Text(string name, GameObject? parent, string text, int fontSize, Anchor anchor, Vector2 offset, Vector2 size,
        ColorF? color = null, TextAlign align = TextAlign.Center)
    {
        var label = Node<Label>(name, parent, anchor, offset, size);
        label.text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Text;
        label.Align = align;
        label.Shadow = true;
        return label;
    }

    /// <summary>A button whose caption is a child label, so game code can rewrite it.</summary>
    public static Button Button(string name, GameObject? parent, string caption, Anchor anchor, Vector2 offset, Vector2 size,
        Action? onClick = null, bool primary = false, int fontSize = Label.Medium)
    {
        var button = Node<Button>(name, parent, anchor, offset, size);
        button.Color = primary ? Palette.Accent : Palette.Button;
        button.TextColor = Palette.Text;
        button.FontSize = fontSize;
        button.Roundness = 0.45f;
        if (caption.Length > 0) Text(name + " caption", button.gameObject, caption, fontSize, Anchor.Center, Vector2.Zero, CaptionBox(size));
        if (onClick is not null) button.Clicked += onClick;
        return button;
    }

    /// <summary>The box a caption of a button of <paramref name="size"/> is fitted into (text too wide for it is drawn smaller).</summary>
    public static Vector2 CaptionBox(Vector2 size) => new(Math.Max(1f, size.X - 2 * CaptionMargin), size.Y);

    /// <summary>The caption label of a <see cref="Button(string, GameObject?, string, Anchor, Vector2, Vector2, Action?, bool, int)"/>.</summary>
    public static Label CaptionOf(Button button) => button.gameObject.GetComponentInChildren<Label>()!;

    /// <summary>The coin: a gold disc with a darker rim.</summary>
    public static Panel Coin(string name, GameObject? parent, Anchor anchor, Vector2 offset, float diameter)
    {
        var coin = Node<Panel>(name, parent, anchor, offset, new Vector2(diameter, diameter));
        coin.Color = Palette.Coin;
        coin.Roundness = 1f;
        coin.BorderColor = (Palette.Coin * 0.62f).WithAlpha(1f);
        coin.BorderWidth = Math.Max(2f, diameter / 9f);
        return coin;
    }

    /// <summary>
    /// The volume setting: a caption and a 0–10 slider whose <see cref="volume"/> loads the stored value each
    /// time it is shown and stores every change.
    /// </summary>
    public static Slider VolumeSlider(GameObject parent, Vector2 offset, float width, string caption = "VOLUME")
    {
        Text("volume caption", parent, caption, Label.Small, Anchor.Center, offset + new Vector2(0, -34), new Vector2(width, 30), Palette.TextDim);
        var slider = Node<Slider>("volume slider", parent, Anchor.Center, offset, new Vector2(width, 28));
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.TrackColor = new ColorF(1, 1, 1, 0.18f);
        slider.FillColor = Palette.Beam;
        var setting = slider.gameObject.AddComponent<volume>();
        setting.my = slider;
        slider.ValueChanged += _ => setting.aa();
        return slider;
    }

    /// <summary>A pop-up message line (<see cref="texter"/>): hidden at rest, grows in whenever its text is set.</summary>
    public static Label Popup(string name, GameObject? parent, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var pill = Pill(name, parent, anchor, offset, size, Palette.Card with { A = 1f });
        pill.BorderColor = new ColorF(1, 1, 1, 0.12f);
        pill.BorderWidth = 1.5f;
        var label = Text(name + " text", pill.gameObject, " ", Label.Medium, Anchor.Center, Vector2.Zero, size);
        var pop = pill.gameObject.AddComponent<texter>();
        pop.thiss = label;
        return label;
    }
}
