using System.Globalization;

namespace Gridfall.Platform;

/// <summary>
/// The video-ad service, simulated in-process (no advertising network is reachable from a desktop build).
/// Initialise loads the placements "rewardedVideo" (the default) and "Banner"; each is ready a moment later,
/// while the machine is online. A shown video is a full-screen overlay that counts down in real time with a
/// skip button; after any show the placement loads again. A video load that cannot finish for want of a
/// connection retries until <see cref="AdSimulationTimings.RequestTimeoutSeconds"/> have passed, then gives up
/// with an error, so nobody waits on it for ever. Banners are a bar at the bottom centre and, like
/// a platform banner, stay up across scene loads until hidden. The forced <see cref="SimulatedOutcome"/>
/// reaches failure, service errors and no fill.
/// </summary>
/// <remarks>
/// Main thread only. Notifications are queued and delivered by the <see cref="ServicePump"/> in the frame's
/// <see cref="FramePhase.Behaviours"/>, never inside the call that caused them; one raised while others are delivered waits
/// for the next frame. Listeners are kept once each; destroyed behaviours are dropped quietly.
/// </remarks>
public sealed partial class SimulatedVideoAdService : IVideoAdService, IPumpedService
{
    private readonly Runtime _runtime;
    private readonly SimulatedOutcome _outcome;
    private readonly AdSimulationTimings _timings;
    private readonly IReachability _reachability;
    private readonly ServicePump _pump;
    private readonly Placement _rewarded = new(Advertisement.RewardedVideo);
    private readonly Placement _banner = new(Advertisement.Banner);
    private readonly List<IAdsListener> _listeners = new();
    private readonly List<IAdsListener> _delivering = new();
    private readonly Queue<Notification> _queue = new();
    private PlayingVideo? _video;
    private bool _bannerWanted;
    private GameObject? _bannerView;

    public SimulatedVideoAdService(Runtime runtime, SimulatedOutcome outcome, IReachability reachability, AdSimulationTimings? timings = null)
    {
        _runtime = runtime;
        _outcome = outcome;
        _reachability = reachability;
        _timings = timings ?? new AdSimulationTimings();
        _pump = ServicePump.Of(runtime);
        _pump.Add(this);
    }

    public bool Initialized { get; private set; }

    /// <summary>Calls of <see cref="Initialize"/> so far.</summary>
    public int InitializeCount { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    /// <summary>The banner is on screen now.</summary>
    public bool BannerVisible => _bannerView.IsAlive() && _bannerView!.activeSelf;

    /// <summary>The playing video's overlay, or null.</summary>
    public VideoAdOverlay? Overlay { get; private set; }

    public bool IsPlaying => _video is not null;

    private double Now => _runtime.Clock.UnscaledTime;

    public void Initialize(string gameId, bool testMode)
    {
        _pump.Ensure();
        if (!Initialized || gameId != GameId) _runtime.Log.Info($"video ads: initialised for game {gameId}{(testMode ? " in test mode" : "")}");
        Initialized = true;
        InitializeCount++;
        GameId = gameId;
        TestMode = testMode;
        BeginLoad(_rewarded);
        BeginLoad(_banner);
    }

    public bool IsReady() => IsReady(Advertisement.RewardedVideo);

    public bool IsReady(string placementId)
    {
        bool ready = Find(placementId) is { State: PlacementState.Ready };
        return Gate is { } gate ? gate.Ready(placementId, ready) : ready;
    }

    public void Show(string placementId)
    {
        _pump.Ensure();
        var placement = Find(placementId);
        if (Gate is { Replaying: true } && placement is { State: PlacementState.Idle or PlacementState.Loading }) placement.State = PlacementState.Ready;
        if (placement is not { State: PlacementState.Ready } || _video is not null || placement == _banner)
        {
            _queue.Enqueue(Notification.Finish(placementId, ShowResult.Failed));
            return;
        }

        if (_outcome == SimulatedOutcome.Failed)
        {
            Reload(placement);
            _queue.Enqueue(Notification.Finish(placementId, ShowResult.Failed));
            return;
        }

        placement.State = PlacementState.Showing;
        double skipAt = _outcome == SimulatedOutcome.Skipped ? Now + _timings.ForcedSkipSeconds : double.PositiveInfinity;
        _video = new PlayingVideo(placement, Now + _timings.VideoSeconds, skipAt);
        _queue.Enqueue(Notification.Start(placementId));
        ShowOverlay();
    }

    public void AddListener(IAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    /// <summary>Shows the banner, now if it is ready, else as soon as it is.</summary>
    public void ShowBanner(string placementId)
    {
        if (placementId != Advertisement.Banner) return;
        _pump.Ensure();
        _bannerWanted = true;
        SyncBanner();
    }

    public void HideBanner(bool destroy = false)
    {
        _bannerWanted = false;
        if (destroy && _banner.State == PlacementState.Ready) _banner.State = PlacementState.Idle;
        SyncBanner();
    }

    /// <summary>The overlay's skip button.</summary>
    public void Skip()
    {
        if (_video is not null) End(ShowResult.Skipped);
    }

    void IPumpedService.Tick()
    {
        CompleteLoads();
        if (_video is { } video)
        {
            if (Now >= video.SkipAt) End(ShowResult.Skipped);
            else if (Now >= video.EndsAt) End(ShowResult.Finished);
            else ShowOverlay();
        }

        SyncBanner();
        Deliver();
    }

    private Placement? Find(string placementId) =>
        placementId == _rewarded.Id ? _rewarded : placementId == _banner.Id ? _banner : null;

    private void BeginLoad(Placement placement)
    {
        if (placement.State != PlacementState.Idle) return;
        placement.State = PlacementState.Loading;
        placement.LoadBegan = Now;
        placement.ReadyAt = Now + _timings.LoadSeconds;
    }

    private void Reload(Placement placement)
    {
        placement.State = PlacementState.Idle;
        BeginLoad(placement);
    }

    private void CompleteLoads()
    {
        bool? online = null;
        bool serviceError = false;
        bool timedOut = false;
        foreach (var placement in (ReadOnlySpan<Placement>)[_rewarded, _banner])
        {
            if (placement.State != PlacementState.Loading || Now < placement.ReadyAt) continue;
            online ??= _reachability.IsOnline;
            if (online == false)
            {
                // A player may be waiting on the video, so its request ends; the banner waits on quietly.
                if (placement == _rewarded && Now - placement.LoadBegan >= _timings.RequestTimeoutSeconds)
                {
                    placement.State = PlacementState.Idle;
                    timedOut = true;
                    continue;
                }

                // No connection: try again a moment later, as a platform does when the network comes back.
                placement.ReadyAt = Now + _timings.LoadSeconds;
                continue;
            }

            if (_outcome == SimulatedOutcome.Error)
            {
                placement.State = PlacementState.Idle;
                serviceError = true;
            }
            else if (_outcome == SimulatedOutcome.NoFill && placement == _rewarded)
            {
                placement.State = PlacementState.Idle;
                _queue.Enqueue(Notification.Error($"No fill for placement '{placement.Id}'"));
            }
            else
            {
                placement.State = PlacementState.Ready;
                _queue.Enqueue(Notification.Ready(placement.Id));
            }
        }

        if (serviceError) _queue.Enqueue(Notification.Error("Ad service error: the placements could not be loaded"));
        if (timedOut) _queue.Enqueue(Notification.Error("The video request timed out: no connection"));
    }

    private void End(ShowResult result) => _queue.Enqueue(Notification.Finish(StopVideo().Id, result));

    /// <summary>Takes the playing video off the screen and loads its placement again.</summary>
    private Placement StopVideo()
    {
        var video = _video!;
        _video = null;
        Reload(video.Placement);
        if (Overlay is not null && Overlay.Root.IsAlive()) GameObject.Destroy(Overlay.Root);
        Overlay = null;
        return video.Placement;
    }

    /// <summary>Builds the overlay in the current scene if it is missing (a scene load removes it) and updates its countdown.</summary>
    private void ShowOverlay()
    {
        var video = _video!;
        if (Overlay is null || !Overlay.Root.IsAlive()) Overlay = VideoAdOverlay.Build(Skip);
        double left = Math.Max(0, video.EndsAt - Now);
        Overlay.SetRemaining(left, left / _timings.VideoSeconds);
    }

    private void SyncBanner()
    {
        bool visible = _bannerWanted && _banner.State == PlacementState.Ready;
        if (visible && !_bannerView.IsAlive()) _bannerView = AdViews.VideoBanner();
        if (_bannerView.IsAlive() && _bannerView!.activeSelf != visible) _bannerView.SetActive(visible);
    }

    private void Deliver()
    {
        if (Gate is { } gate) Exchange(gate);
        int count = _queue.Count;
        for (int n = 0; n < count; n++)
        {
            var note = _queue.Dequeue();
            _listeners.RemoveAll(static l => l is Component c && !c.IsAlive());
            _delivering.Clear();
            _delivering.AddRange(_listeners);
            foreach (var listener in _delivering)
            {
                try
                {
                    note.DeliverTo(listener);
                }
                catch (Exception e)
                {
                    _runtime.Log.Exception($"{note} delivered to {listener.GetType().Name}", e);
                }
            }
        }
    }

    private enum PlacementState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Placement(string id)
    {
        public string Id { get; } = id;

        public PlacementState State { get; set; }

        public double ReadyAt { get; set; }

        public double LoadBegan { get; set; }
    }

    private sealed record PlayingVideo(Placement Placement, double EndsAt, double SkipAt);

    private enum NotificationKind
    {
        Ready,
        Error,
        Start,
        Finish,
    }

    private readonly record struct Notification(NotificationKind Kind, string Text, ShowResult Result)
    {
        public static Notification Ready(string placementId) => new(NotificationKind.Ready, placementId, default);

        public static Notification Error(string message) => new(NotificationKind.Error, message, default);

        public static Notification Start(string placementId) => new(NotificationKind.Start, placementId, default);

        public static Notification Finish(string placementId, ShowResult result) => new(NotificationKind.Finish, placementId, result);

        public void DeliverTo(IAdsListener listener)
        {
            switch (Kind)
            {
                case NotificationKind.Ready: listener.OnAdsReady(Text); break;
                case NotificationKind.Error: listener.OnAdsDidError(Text); break;
                case NotificationKind.Start: listener.OnAdsDidStart(Text); break;
                default: listener.OnAdsDidFinish(Text, Result); break;
            }
        }

        public override string ToString() => Kind switch
        {
            NotificationKind.Finish => string.Create(CultureInfo.InvariantCulture, $"OnAdsDidFinish({Text}, {Result})"),
            NotificationKind.Ready => $"OnAdsReady({Text})",
            NotificationKind.Error => $"OnAdsDidError({Text})",
            _ => $"OnAdsDidStart({Text})",
        };
    }
}
