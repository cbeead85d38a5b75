using System.Globalization;

namespace Gridfall;

/// <summary>
/// The level-up banner: a card that slides in at the left edge, clear of the arena and the HUD, names the
/// new level and what joins the attacks at it, holds, and slides out. It runs on real time, so a pause
/// does not leave it stuck on screen.
/// </summary>
public sealed class LevelBanner : Behaviour
{
    public const float SlideSeconds = 0.25f;
    public const float HoldSeconds = 1.8f;

    // Left edge, a little above the middle: the arena fills the centre, the HUD the top and bottom.
    private static readonly Vector2 Home = new(170, -40);
    private static readonly Vector2 Away = new(-200, -40);

    public Panel? card;
    public Label? title;
    public Label? line;
    private float _age = -1;

    /// <summary>The banner's card, hidden until a level is reached.</summary>
    public static LevelBanner Build()
    {
        var card = UiKit.Card("level banner", null, Anchor.Left, Away, new Vector2(300, 150), modal: true);
        card.BorderColor = Palette.Coin with { A = 0.9f };
        card.BorderWidth = 2.5f;
        UiKit.Text("level banner caption", card.gameObject, "LEVEL UP", Label.Small, Anchor.Top, new Vector2(0, 26), new Vector2(280, 28), Palette.Coin);
        var title = UiKit.Text("level banner title", card.gameObject, "LEVEL 2", Label.Large, Anchor.Center, new Vector2(0, 2), new Vector2(280, 70));
        var line = UiKit.Text("level banner line", card.gameObject, "", Label.Small, Anchor.Bottom, new Vector2(0, -24), new Vector2(280, 28), Palette.TextDim);
        var banner = card.gameObject.AddComponent<LevelBanner>();
        banner.card = card;
        banner.title = title;
        banner.line = line;
        card.gameObject.SetActive(false);
        return banner;
    }

    /// <summary>What joins the attacks at a level, or an empty line.</summary>
    public static string NewsOf(int level) => level switch
    {
        2 => "bombs join in",
        3 => "lasers join in",
        5 => "leaves join in",
        _ => "faster now",
    };

    public void Show(int level)
    {
        if (title is not null) title.text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        if (line is not null) line.text = NewsOf(level);
        _age = 0;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (_age < 0 || card is null) return;
        _age += Time.unscaledDeltaTime;
        float total = SlideSeconds * 2 + HoldSeconds;
        float t = _age < SlideSeconds ? _age / SlideSeconds
            : _age < SlideSeconds + HoldSeconds ? 1f
            : 1f - (_age - SlideSeconds - HoldSeconds) / SlideSeconds;
        t = Math.Clamp(t, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        card.Offset = Vector2.Lerp(Away, Home, eased);
        if (_age >= total)
        {
            _age = -1;
            gameObject.SetActive(false);
        }
    }
}
