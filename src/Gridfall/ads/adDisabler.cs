namespace Gridfall;

/// <summary>Keeps the banner away where it must not show (the shop): hidden every frame while <see cref="upDis"/> is set.</summary>
public class adDisabler : gameControl
{
    public bool upDis;

    protected override void Update()
    {
        if (upDis) dis();
    }

    /// <summary>Makes the live controller show the banner again once it is ready.</summary>
    public void Show() => control?.StartSequence(control.ShowBannerWhenReady());

    /// <summary>Hides the banner, keeping it.</summary>
    public void dis() => Advertisement.Service?.HideBanner(false);
}
