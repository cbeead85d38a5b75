namespace Gridfall;

/// <summary>Colours a shop button by what its caption says: worn, ready to wear, or for sale.</summary>
public class CaptionTint : Behaviour
{
    public Button? button;
    public Label? caption;
    public ColorF forSale;
    public ColorF owned;
    public ColorF worn;

    protected override void Update()
    {
        if (button is null || caption is null) return;
        button.Color = caption.text switch
        {
            "EQUIPED" => worn,
            "EQUIP" => owned,
            _ => forSale,
        };
    }
}
