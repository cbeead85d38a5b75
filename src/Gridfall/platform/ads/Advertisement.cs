namespace Gridfall.Platform;

/// <summary>
/// The game's view of the advertising platform on the current runtime. With advertising off (malformed
/// settings, or nothing installed) <see cref="Service"/> is null and every step that needs it is skipped.
/// </summary>
public static class Advertisement
{
    public const string RewardedVideo = "rewardedVideo";
    public const string Banner = "Banner";

    public static IVideoAdService? Service => Runtime.Current?.GetService<IVideoAdService>();

    /// <summary>The video-ad game identifier setting (7 decimal digits); empty when advertising is off.</summary>
    public static string GameId => Runtime.Current?.GetService<AdSettings>()?.GameId ?? "";

    /// <summary>The machine's network state as the game sees it (through the <see cref="IPlatformGate"/> when there is one).</summary>
    public static bool IsOnline
    {
        get
        {
            var runtime = Runtime.Current;
            bool live = runtime?.GetService<IReachability>()?.IsOnline ?? true;
            return runtime?.GetService<IPlatformGate>() is { } gate ? gate.Online(live) : live;
        }
    }
}
