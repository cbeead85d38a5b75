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

/// <summary>
/// The four notifications of the video-ad service, for every placement. They arrive on the main thread at a
/// frame boundary, never inside the call that caused them.
/// </summary>
public interface IAdsListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    void OnAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>The video-ad service as the game uses it: placements "rewardedVideo" and "Banner". Main thread only.</summary>
public interface IVideoAdService
{
    /// <summary>May be called again at any time; readiness and notifications follow.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>The default placement can be shown at once.</summary>
    bool IsReady();

    bool IsReady(string placementId);

    /// <summary>Plays the placement; its outcome comes back as notifications.</summary>
    void Show(string placementId);

    /// <summary>From then on the listener gets every notification, for every placement. Adding it again changes nothing.</summary>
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
