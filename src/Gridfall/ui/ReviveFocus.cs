namespace Gridfall;

/// <summary>
/// Where the focus starts on the revive offer: REVIVE when the coins cover the price, else WATCH A VIDEO
/// when a video can be had, else REVIVE (which then says why it cannot).
/// </summary>
public sealed class ReviveFocus : Behaviour
{
    public reviver? offer;
    public Button? pay;
    public Button? video;

    protected override void OnEnable()
    {
        if (offer is null || pay is null || video is null) return;
        bool affordable = Prefs.GetInt("money", 0) >= offer.money;
        pay.FocusFirst = affordable || !video.interactable;
        video.FocusFirst = !pay.FocusFirst;
    }
}
