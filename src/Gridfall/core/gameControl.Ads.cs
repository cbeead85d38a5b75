namespace Gridfall;

/// <summary>
/// The controller's advertising: the menu's banner and its 25-coin rewarded video. Its notification handlers
/// act only in the menu (<see cref="isGame"/> clear) while <see cref="isControlAD"/> is set; in a game the
/// revive offer takes the notifications over.
/// </summary>
public partial class gameControl : IAdsListener
{
    public void showBanner() => StartSequence(ShowBannerWhenReady());

    /// <summary>Shows the banner at the first check, now and then every 0.5 s of scaled time, at which it is ready.</summary>
    public IEnumerator<Wait> ShowBannerWhenReady()
    {
        while (true)
        {
            var service = Advertisement.Service;
            if (service is null) yield break;
            if (service.IsReady(Advertisement.Banner))
            {
                service.SetBannerPosition(BannerPosition.BottomCenter);
                service.ShowBanner(Advertisement.Banner);
                yield break;
            }

            yield return Wait.Seconds(0.5);
        }
    }

    /// <summary>The menu's rewarded video for 25 coins. In a game it only takes the notifications back.</summary>
    public void AdShower()
    {
        isControlAD = true;
        if (isGame) return;
        if (!Advertisement.IsOnline)
        {
            SetText(teChild, "Please check internet Connection");
            SetText(te, " ");
            return;
        }

        // With advertising off there is nothing to fetch; the overlay would never be taken down.
        var service = Advertisement.Service;
        if (service is null) return;
        service.AddListener(this);
        if (cannotTouch.IsAlive()) cannotTouch!.SetActive(true);
        SetText(teChild, "loading AD");
        SetText(te, " ");
        if (service.IsReady())
        {
            service.Show(Advertisement.RewardedVideo);
            return;
        }

        service.Initialize(Advertisement.GameId, false);
        play = true;
    }

    private bool ActsOnAds => isControlAD && !isGame && this.IsAlive();

    public void OnAdsReady(string placementId)
    {
        if (!ActsOnAds || placementId != Advertisement.RewardedVideo || !play) return;
        Time.timeScale = 1;
        play = false;
        Advertisement.Service?.Show(Advertisement.RewardedVideo);
    }

    public void OnAdsDidError(string message)
    {
        if (!ActsOnAds) return;
        SetText(texterTex, "Failed to load AD");
        Time.timeScale = 1;
        if (cannotTouch.IsAlive()) cannotTouch!.SetActive(false);
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (!ActsOnAds) return;
        Time.timeScale = 1;
        switch (result)
        {
            case ShowResult.Failed:
                SetText(teChild, "Failed to load AD");
                if (cannotTouch.IsAlive()) cannotTouch!.SetActive(false);
                SetText(te, " ");
                break;
            case ShowResult.Skipped:
                SetText(teChild, "Do not skip the AD");
                if (cannotTouch.IsAlive()) cannotTouch!.SetActive(false);
                SetText(te, " ");
                break;
            case ShowResult.Finished:
                SetText(teChild, "");
                SetText(texterTex, "+25");
                Prefs.SetInt("money", Saturating.Add(Prefs.GetInt("money", 0), 25));
                break;
        }

        Time.timeScale = 1;
        if (cannotTouch.IsAlive()) cannotTouch!.SetActive(false);
        Advertisement.Service?.Initialize(Advertisement.GameId, false);
    }

    private static void SetText(Label? label, string text)
    {
        if (label.IsAlive()) label!.text = text;
    }
}
