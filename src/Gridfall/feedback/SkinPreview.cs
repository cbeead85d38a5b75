using System.Globalization;

namespace Gridfall;

/// <summary>
/// The shop's turning preview: the worn skin as a ball that turns (a band runs round it under a fixed
/// highlight), with its name. A purchase or an equip puts that skin on it with a pop and its sound; a
/// refused purchase plays the refusal. It reads the store only; the shop's rules stay with the items.
/// </summary>
public sealed class SkinPreview : Behaviour
{
    public const float Radius = 28f;
    public const float TurnsPerSecond = 0.45f;

    public Panel? ball;
    public Panel? band;
    public Label? caption;
    private float _angle;
    private float _pop = -1;

    /// <summary>The skin on show.</summary>
    public int Showing { get; private set; }

    public static SkinPreview Build(GameObject card)
    {
        var stand = UiKit.Node<Panel>("skin preview", card, Anchor.TopLeft, new Vector2(84, 58), new Vector2(78, 78));
        stand.Color = Palette.Card with { A = 1f };
        stand.Roundness = 1f;
        stand.BorderColor = new ColorF(1, 1, 1, 0.1f);
        stand.BorderWidth = 1.5f;
        var ball = UiKit.Node<Panel>("preview ball", stand.gameObject, Anchor.Center, Vector2.Zero, new Vector2(Radius * 2, Radius * 2));
        ball.Roundness = 1f;
        var band = UiKit.Node<Panel>("preview band", ball.gameObject, Anchor.Center, Vector2.Zero, new Vector2(12, Radius * 2));
        band.Roundness = 1f;
        var shine = UiKit.Node<Panel>("preview shine", ball.gameObject, Anchor.Center, new Vector2(-Radius * 0.38f, -Radius * 0.42f), new Vector2(Radius * 0.5f, Radius * 0.36f));
        shine.Color = new ColorF(1, 1, 1, 0.45f);
        shine.Roundness = 1f;
        var caption = UiKit.Text("preview name", card, "", Label.Small, Anchor.TopLeft, new Vector2(212, 58), new Vector2(160, 28), Palette.TextDim, TextAlign.Left);
        var preview = stand.gameObject.AddComponent<SkinPreview>();
        preview.ball = ball;
        preview.band = band;
        preview.caption = caption;
        return preview;
    }

    /// <summary>After an item's press: what it did decides the sound; a skin bought or worn goes on show.</summary>
    public void Pressed(int code, bool ownedBefore)
    {
        var cues = Cues.Of(Runtime.Require());
        bool owned = Prefs.GetInt("has" + code.ToString(CultureInfo.InvariantCulture), 0) == 1;
        if (!owned)
        {
            cues.Refused();
            return;
        }

        if (ownedBefore) cues.Equip();
        else cues.Purchase();
        Show(code);
        _pop = 0;
    }

    protected override void OnEnable() => Show(Prefs.GetInt("skin", 0));

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _angle = (_angle + MathF.Tau * TurnsPerSecond * dt) % MathF.Tau;
        if (band is not null && ball is not null)
        {
            // The band is a meridian: on the near side it slides across and narrows towards the rim.
            float x = MathF.Sin(_angle) * Radius * 0.86f;
            float depth = MathF.Cos(_angle);
            float height = 2f * MathF.Sqrt(MathF.Max(0, Radius * Radius - x * x)) * 0.92f;
            band.Offset = new Vector2(x, 0);
            band.Size = new Vector2(Math.Max(2f, 14f * MathF.Abs(depth)), height);
            band.gameObject.SetActive(depth > 0);
        }

        if (_pop >= 0)
        {
            _pop += dt;
            float t = Math.Clamp(_pop / 0.35f, 0f, 1f);
            transform.localScale = new Vector3(1f + 0.3f * MathF.Sin(MathF.PI * t));
            if (t >= 1f) _pop = -1;
        }
    }

    private void Show(int code)
    {
        if (code < 0 || code >= Skins.All.Count) code = 0;
        Showing = code;
        var skin = Skins.All[code];
        if (ball is not null) ball.Color = skin.Color;
        if (band is not null) band.Color = (skin.Color * 0.6f).WithAlpha(1f);
        if (caption is not null) caption.text = skin.Name.ToUpperInvariant();
    }
}
