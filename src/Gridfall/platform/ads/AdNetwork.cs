namespace Gridfall.Platform;

/// <summary>Banner sizes of the ad network; the smart banner spans the screen's width.</summary>
public enum AdSize
{
    SmartBanner,
}

public enum AdPosition
{
    Bottom,
}

/// <summary>One load request of the ad network, with the devices that must be served test ads.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();

        public Builder AddTestDevice(string deviceId)
        {
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new(_testDevices.ToArray());
    }
}

/// <summary>What a rewarded advertisement grants.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>A banner of the ad network. It draws only while loaded and shown.</summary>
public interface IBannerAd
{
    string UnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    void Hide();

    /// <summary>Takes the banner away for good; a platform banner otherwise outlives the scene that made it.</summary>
    void Destroy();
}

/// <summary>A full-screen interstitial: loaded once, shown once, then closed by the user.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    /// <summary>Releases the advertisement; its events may still arrive if it is on screen.</summary>
    void Destroy();

    /// <summary>The user closed the shown advertisement. Raised on the main thread at a frame boundary.</summary>
    event EventHandler? OnAdClosed;
}

/// <summary>A rewarded advertisement: watched to its end, it grants a reward.</summary>
public interface IRewardedAd
{
    string UnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    /// <summary>Releases the advertisement; its events may still arrive if it is on screen.</summary>
    void Destroy();

    /// <summary>The user watched long enough to earn the reward. Raised on the main thread at a frame boundary.</summary>
    event EventHandler<Reward>? OnUserEarnedReward;
}

/// <summary>The ad network client: makes advertisements from unit identifiers. Main thread only.</summary>
public interface IAdNetworkClient
{
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>The ad network on the current runtime; null with advertising off.</summary>
public static class AdNetwork
{
    public static IAdNetworkClient? Client => Runtime.Current?.GetService<IAdNetworkClient>();

    /// <summary>The unit and test-device identifiers from the settings.</summary>
    public static AdNetworkUnits Units => Runtime.Current?.GetService<AdSettings>()?.Network ?? new AdNetworkUnits();
}
