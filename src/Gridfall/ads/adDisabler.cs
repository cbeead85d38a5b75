namespace Gridfall;

/// <summary>Keeps the banner away where it must not show (the shop): hidden every frame while <see cref="upDis"/> is set.</summary>
public class adDisabler : gameControl
{
    public bool upDis;

    /// <summary>The banner wait this keeper asked for; one at a time, and it ends with the keeper.</summary>
    private Sequence? bannerWait;

    protected override void Update()
    {
        if (upDis) dis();
    }

    /// <summary>
    /// Makes the live controller show the banner again once it is ready. A wait already under way is enough:
    /// each closing of the shop would otherwise add a wait that never ends while the banner cannot load.
    /// </summary>
    public void Show()
    {
        var c = control;
        if (c is null || bannerWait is { IsRunning: true }) return;
        bannerWait = c.StartSequence(c.ShowBannerWhenReady());
    }

    protected override void OnDestroy() => bannerWait?.Stop();

    /// <summary>Hides the banner, keeping it.</summary>
    public void dis() => Advertisement.Service?.HideBanner(false);
}
