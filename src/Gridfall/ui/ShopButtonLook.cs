namespace Gridfall;

/// <summary>
/// Dresses a shop button by what its caption says: worn, ready to wear, or for sale. A price is shifted by
/// <see cref="priceOffset"/> to make room for the coin beside it.
/// </summary>
public class ShopButtonLook : Behaviour
{
    public Button? button;
    public Label? caption;
    public ColorF forSale;
    public ColorF owned;
    public ColorF worn;
    public Vector2 priceOffset;

    protected override void Update()
    {
        if (button is null || caption is null) return;
        bool forSaleNow = caption.text is not ("EQUIPED" or "EQUIP");
        button.Color = caption.text switch
        {
            "EQUIPED" => worn,
            "EQUIP" => owned,
            _ => forSale,
        };
        caption.Offset = forSaleNow ? priceOffset : Vector2.Zero;
    }
}
