namespace Gridfall.Platform;

/// <summary>How a rewarded video ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

public enum BannerPosition
{
    BottomCenter,
}

/// <summary>The four notifications of the video-ad service, delivered on the main thread at a frame boundary.</summary>
public interface IAdsListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    void OnAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>The video-ad service as the game uses it: placements "rewardedVideo" and "Banner".</summary>
public interface IVideoAdService
{
    /// <summary>May be called again at any time; readiness and notifications follow.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>The default placement can be shown at once.</summary>
    bool IsReady();

    bool IsReady(string placementId);

    void Show(string placementId);

    /// <summary>From then on the listener gets every notification, for every placement.</summary>
    void AddListener(IAdsListener listener);

    void SetBannerPosition(BannerPosition position);

    void ShowBanner(string placementId);

    /// <summary>Hides the banner; with <paramref name="destroy"/> false it can be shown again.</summary>
    void HideBanner(bool destroy = false);
}

/// <summary>Internet reachability as the game asks it.</summary>
public interface IReachability
{
    bool IsOnline { get; }
}

/// <summary>The game's view of the advertising platform on the current runtime; missing services are skipped.</summary>
public static class Advertisement
{
    public const string RewardedVideo = "rewardedVideo";
    public const string Banner = "Banner";

    public static IVideoAdService? Service => Runtime.Current?.GetService<IVideoAdService>();

    /// <summary>The video-ad game identifier setting (7 decimal digits); empty when advertising is off.</summary>
    public static string GameId => Runtime.Current?.GetService<AdSettings>()?.GameId ?? "";

    public static bool IsOnline => Runtime.Current?.GetService<IReachability>()?.IsOnline ?? true;
}

/// <summary>The advertising settings the game reads; filled from configuration at start-up.</summary>
public sealed class AdSettings
{
    public string GameId { get; init; } = "";
}
