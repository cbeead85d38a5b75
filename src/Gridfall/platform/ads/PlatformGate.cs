namespace Gridfall.Platform;

/// <summary>The four video-ad notifications, by kind.</summary>
public enum AdsNotice : byte
{
    Ready,
    Error,
    Start,
    Finish,
}

/// <summary>
/// What reaches the game from the platform, seen at the one point where each kind is delivered: the video-ad
/// notifications, the ad network's events, the answers to "is a video ready" and "is the machine online". A
/// recorder keeps them; a replay drops the live ones and hands back the recorded ones, at the frames they came.
/// </summary>
/// <remarks>A runtime service; without one, the platform delivers as it always does.</remarks>
public interface IPlatformGate
{
    /// <summary>A live video-ad notification about to be delivered; false drops it.</summary>
    bool PassVideoAd(AdsNotice kind, string text, ShowResult result);

    /// <summary>A recorded notification due in this frame, delivered after the live ones that passed.</summary>
    bool NextVideoAd(out AdsNotice kind, out string text, out ShowResult result);

    /// <summary>The answer the game gets to "is this placement ready", given the service's own.</summary>
    bool Ready(string placementId, bool live);

    /// <summary>Playing back: the service shows what it is asked to, whatever its own readiness says.</summary>
    bool Replaying { get; }

    /// <summary>A live ad network event (by the advertisement's index and the event's name); false drops it.</summary>
    bool PassNetwork(int adIndex, string name);

    /// <summary>A recorded ad network event due in this frame.</summary>
    bool NextNetwork(out int adIndex, out string name);

    /// <summary>The answer the game gets to "is the machine online", given the live one.</summary>
    bool Online(bool live);
}
