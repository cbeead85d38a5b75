namespace Gridfall;

/// <summary>
/// The second advertising provider, apart from the game: a banner, an interstitial and a rewarded ad of the
/// ad network, each loaded with a fresh request that registers the test device. The two buttons are
/// interactable exactly while their ad is loaded; closing an interstitial and earning a reward write their
/// confirmations into <see cref="LogText"/>. It touches neither the coins nor the game.
/// </summary>
public class AdmobManager : Behaviour
{
    public bool isTestMode;
    public Label? LogText;
    public Button? FrontAdsBtn;
    public Button? RewardAdsBtn;
    private IBannerAd? bannerAd;
    private IInterstitialAd? frontAd;
    private IRewardedAd? rewardAd;

    private static string bannerTestID => AdNetwork.Units.BannerTestId;
    private static string frontTestID => AdNetwork.Units.FrontTestId;
    private static string rewardTestID => AdNetwork.Units.RewardTestId;
    private static string bannerID => AdNetwork.Units.BannerId;
    private static string frontID => AdNetwork.Units.FrontId;
    private static string rewardID => AdNetwork.Units.RewardId;

    /// <summary>
    /// The first ads load when the manager is created (with its panel, as the menu opens): nothing else
    /// calls the loads, and the buttons need a loaded ad. They come alive a moment later.
    /// </summary>
    protected override void Awake()
    {
        LoadBannerAd();
        LoadFrontAd();
        LoadRewardAd();
    }

    protected override void Start()
    {
    }

    /// <summary>The banner would outlive the scene; it and the other ads go with the manager.</summary>
    protected override void OnDestroy()
    {
        bannerAd?.Destroy();
        frontAd?.Destroy();
        rewardAd?.Destroy();
    }

    protected override void Update()
    {
        if (FrontAdsBtn.IsAlive()) FrontAdsBtn!.interactable = frontAd is not null && frontAd.IsLoaded();
        if (RewardAdsBtn.IsAlive()) RewardAdsBtn!.interactable = rewardAd is not null && rewardAd.IsLoaded();
    }

    public void ToggleBannerAd(bool b)
    {
        if (b) bannerAd?.Show();
        else bannerAd?.Hide();
    }

    public void ShowFrontAd()
    {
        frontAd?.Show();
        LoadFrontAd();
    }

    public void ShowRewardAd()
    {
        rewardAd?.Show();
        LoadRewardAd();
    }

    private AdRequest GetAdRequest() => new AdRequest.Builder().AddTestDevice(AdNetwork.Units.TestDevice).Build();

    private void LoadBannerAd()
    {
        var client = AdNetwork.Client;
        if (client is null) return;
        bannerAd = client.CreateBanner(isTestMode ? bannerTestID : bannerID, AdSize.SmartBanner, AdPosition.Bottom);
        bannerAd.LoadAd(GetAdRequest());
        bannerAd.Hide();
    }

    private void LoadFrontAd()
    {
        var client = AdNetwork.Client;
        if (client is null) return;
        frontAd = client.CreateInterstitial(isTestMode ? frontTestID : frontID);
        frontAd.LoadAd(GetAdRequest());
        frontAd.OnAdClosed += (_, _) => SetLog("전면광고 성공");
    }

    private void LoadRewardAd()
    {
        var client = AdNetwork.Client;
        if (client is null) return;
        rewardAd = client.CreateRewarded(isTestMode ? rewardTestID : rewardID);
        rewardAd.LoadAd(GetAdRequest());
        rewardAd.OnUserEarnedReward += (_, _) => SetLog("리워드 광고 성공");
    }

    private void SetLog(string message)
    {
        if (LogText.IsAlive()) LogText!.text = message;
    }
}
