namespace Gridfall;

/// <summary>
/// The revive button reads as affordable or not from the stored balance: the bright primary look with a
/// gold-white price when the coins are there, the plain look with a greyed price when they are not. It stays
/// pressable either way, so a press the player cannot pay for still says "Not enough money".
/// </summary>
public sealed class PriceReadout : Behaviour
{
    private static readonly ColorF Short = Palette.TextDim.WithAlpha(0.55f);

    public Button? button;
    public Label? price;
    public reviver? offer;

    public bool Affordable { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (offer is null) return;
        Affordable = Prefs.GetInt("money", 0) >= offer.money;
        if (button is not null) button.Color = Affordable ? Palette.Accent : Palette.Button;
        if (price is not null) price.Color = Affordable ? Palette.Text : Short;
    }
}
