namespace Gridfall.Platform;

/// <summary>
/// The ad network client, simulated in-process. A load takes a moment and then either loads or fails (an
/// empty or malformed unit, no connection, or a forced error or no fill); a failed load is not retried.
/// Interstitials and rewarded ads show as full-screen overlays closed by the user; a rewarded ad grants its
/// reward when watched to its end. Requests that register the configured test device get test ads.
/// </summary>
/// <remarks>
/// Main thread only. The closed and reward events are queued and raised by the <see cref="ServicePump"/> in
/// the frame's <see cref="FramePhase.Behaviours"/>. One full-screen ad shows at a time. The network lets go of
/// an advertisement once it is spent: destroyed, or shown and off the screen again; so a menu that makes its
/// ads at each visit leaves nothing growing behind.
/// </remarks>
public sealed class SimulatedAdNetwork : IAdNetworkClient, IPumpedService
{
    private readonly Runtime _runtime;
    private readonly SimulatedOutcome _outcome;
    private readonly AdSimulationTimings _timings;
    private readonly IReachability _reachability;
    private readonly string _testDevice;
    private readonly ServicePump _pump;
    private readonly List<NetworkAd> _ads = new();
    private readonly Queue<(NetworkAd Ad, string Name)> _events = new();

    public SimulatedAdNetwork(Runtime runtime, SimulatedOutcome outcome, IReachability reachability, string testDevice, AdSimulationTimings? timings = null)
    {
        _runtime = runtime;
        _outcome = outcome;
        _reachability = reachability;
        _testDevice = testDevice;
        _timings = timings ?? new AdSimulationTimings();
        _pump = ServicePump.Of(runtime);
        _pump.Add(this);
    }

    /// <summary>The advertisements made and not yet spent, oldest first.</summary>
    public IReadOnlyList<NetworkAd> Created => _ads;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? Showing { get; private set; }

    private double Now => _runtime.Clock.UnscaledTime;

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => Track(new SimulatedBannerAd(this, unitId, size, position));

    public IInterstitialAd CreateInterstitial(string unitId) => Track(new SimulatedInterstitialAd(this, unitId));

    public IRewardedAd CreateRewarded(string unitId) => Track(new SimulatedRewardedAd(this, unitId));

    void IPumpedService.Tick()
    {
        foreach (var ad in _ads)
        {
            if (ad.State == NetworkAdState.Loading && Now >= ad.LoadedAt) CompleteLoad(ad);
        }

        if (Showing is not null)
        {
            if (!Showing.View.IsAlive()) Showing.Rebuild();
            Showing.Tick(Now);
        }

        foreach (var ad in _ads)
        {
            if (ad is SimulatedBannerAd banner) banner.Sync();
        }

        var gate = _runtime.GetService<IPlatformGate>();
        int count = _events.Count;
        for (int i = 0; i < count; i++)
        {
            var (ad, name) = _events.Dequeue();
            if (gate is null || gate.PassNetwork(_ads.IndexOf(ad), name)) RaiseNow(ad, name);
        }

        while (gate is not null && gate.NextNetwork(out int index, out string recorded))
        {
            if (index >= 0 && index < _ads.Count) RaiseNow(_ads[index], recorded);
        }

        for (int i = _ads.Count - 1; i >= 0; i--)
        {
            var ad = _ads[i];
            if ((ad.Destroyed || ad.State == NetworkAdState.Shown) && Showing?.Ad != ad) _ads.RemoveAt(i);
        }
    }

    private void RaiseNow(NetworkAd ad, string name)
    {
        try
        {
            ad.RaiseNamed(name);
        }
        catch (Exception e)
        {
            _runtime.Log.Exception("an ad network event handler", e);
        }
    }

    private T Track<T>(T ad) where T : NetworkAd
    {
        _pump.Ensure();
        _ads.Add(ad);
        return ad;
    }

    internal void BeginLoad(NetworkAd ad, AdRequest request)
    {
        _pump.Ensure();
        ad.Request = request;
        ad.State = NetworkAdState.Loading;
        ad.LoadedAt = Now + _timings.LoadSeconds;
    }

    private void CompleteLoad(NetworkAd ad)
    {
        string? failure =
            ad.UnitId.Length == 0 ? "no unit identifier" :
            !_reachability.IsOnline ? "no internet connection" :
            _outcome == SimulatedOutcome.Error ? "internal error" :
            _outcome == SimulatedOutcome.NoFill && ad is not SimulatedBannerAd ? "no fill" :
            null;
        if (failure is null)
        {
            ad.State = NetworkAdState.Loaded;
            return;
        }

        ad.State = NetworkAdState.Failed;
        _runtime.Log.Info($"ad network: {ad.Kind} '{ad.UnitId}' failed to load: {failure}");
    }

    internal bool IsTestAd(NetworkAd ad) => ad.Request?.TestDevices.Contains(_testDevice, StringComparer.Ordinal) == true;

    /// <summary>Puts a loaded full-screen ad on screen; false (and a log line) when it cannot show.</summary>
    internal bool BeginShow(NetworkAd ad, Func<FullScreenAd> overlay)
    {
        _pump.Ensure();
        string? refusal =
            ad.State != NetworkAdState.Loaded ? "it is not loaded" :
            Showing is not null ? "another ad is on screen" :
            _outcome == SimulatedOutcome.Failed ? "the show failed" :
            null;
        if (refusal is not null)
        {
            _runtime.Log.Info($"ad network: {ad.Kind} '{ad.UnitId}' not shown: {refusal}");
            return false;
        }

        ad.State = NetworkAdState.Shown;
        Showing = overlay();
        return true;
    }

    internal void EndShow(FullScreenAd shown)
    {
        if (Showing != shown) return;
        Showing = null;
        if (shown.View.IsAlive()) GameObject.Destroy(shown.View);
    }

    /// <summary>Queues the event <paramref name="name"/> of <paramref name="ad"/> for the next delivery.</summary>
    internal void Raise(NetworkAd ad, string name) => _events.Enqueue((ad, name));

    internal double Clock => Now;

    internal AdSimulationTimings Timings => _timings;

    internal SimulatedOutcome Outcome => _outcome;
}

public enum NetworkAdState
{
    Created,
    Loading,
    Loaded,
    Failed,
    Shown,
}

/// <summary>What the simulated ads have in common: a unit, the last request, a load state.</summary>
public abstract class NetworkAd
{
    protected NetworkAd(SimulatedAdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public AdRequest? Request { get; internal set; }

    public NetworkAdState State { get; internal set; }

    internal double LoadedAt { get; set; }

    internal abstract string Kind { get; }

    private protected SimulatedAdNetwork Network { get; }

    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    public bool IsLoaded() => State == NetworkAdState.Loaded;

    /// <summary>Raises the event of that name at once (a replay hands back a recorded one); unknown names do nothing.</summary>
    internal virtual void RaiseNamed(string name)
    {
    }

    /// <summary>Released by its owner; the network lets go of it at the next tick.</summary>
    public bool Destroyed { get; private set; }

    public void Destroy()
    {
        Destroyed = true;
        Released();
    }

    private protected virtual void Released()
    {
    }
}

public sealed class SimulatedBannerAd : NetworkAd, IBannerAd
{
    private bool _wanted;
    private GameObject? _view;

    internal SimulatedBannerAd(SimulatedAdNetwork network, string unitId, AdSize size, AdPosition position)
        : base(network, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool Visible => _view.IsAlive() && _view!.activeSelf;

    internal override string Kind => "banner";

    public void Show()
    {
        _wanted = !Destroyed;
        Sync();
    }

    public void Hide()
    {
        _wanted = false;
        Sync();
    }

    private protected override void Released()
    {
        _wanted = false;
        if (_view.IsAlive()) GameObject.Destroy(_view);
        _view = null;
    }

    /// <summary>Draws while loaded and wanted; rebuilt after a scene load, as a platform banner outlives scenes.</summary>
    internal void Sync()
    {
        bool visible = _wanted && !Destroyed && State == NetworkAdState.Loaded;
        if (visible && !_view.IsAlive()) _view = AdViews.NetworkBanner(Network.IsTestAd(this));
        if (_view.IsAlive() && _view!.activeSelf != visible) _view.SetActive(visible);
    }
}

public sealed class SimulatedInterstitialAd : NetworkAd, IInterstitialAd
{
    internal SimulatedInterstitialAd(SimulatedAdNetwork network, string unitId)
        : base(network, unitId)
    {
    }

    public event EventHandler? OnAdClosed;

    internal override string Kind => "interstitial";

    public void Show() => Network.BeginShow(this, () => new FullScreenAd(Network, this, rewarded: false));

    internal void Closed() => Network.Raise(this, ClosedEvent);

    internal override void RaiseNamed(string name)
    {
        if (name == ClosedEvent) OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    private const string ClosedEvent = "closed";
}

public sealed class SimulatedRewardedAd : NetworkAd, IRewardedAd
{
    internal SimulatedRewardedAd(SimulatedAdNetwork network, string unitId)
        : base(network, unitId)
    {
    }

    public event EventHandler<Reward>? OnUserEarnedReward;

    internal override string Kind => "rewarded ad";

    public void Show() => Network.BeginShow(this, () => new FullScreenAd(Network, this, rewarded: true));

    internal void Earned() => Network.Raise(this, EarnedEvent);

    internal override void RaiseNamed(string name)
    {
        if (name == EarnedEvent) OnUserEarnedReward?.Invoke(this, new Reward("coins", 10));
    }

    private const string EarnedEvent = "earned";
}

/// <summary>
/// A shown interstitial or rewarded ad: a full-screen overlay with a close button. A rewarded one counts
/// down in real time and grants its reward at the end; closed earlier, it grants nothing.
/// </summary>
public sealed class FullScreenAd
{
    private const string EarnedLine = "Reward earned: close the ad";
    private readonly SimulatedAdNetwork _network;
    private readonly NetworkAd _ad;
    private readonly bool _rewarded;
    private readonly double _endsAt;
    private readonly double _skipAt;
    private Label? _line;
    private int _shownSeconds = -1;

    internal FullScreenAd(SimulatedAdNetwork network, NetworkAd ad, bool rewarded)
    {
        _network = network;
        _ad = ad;
        _rewarded = rewarded;
        double now = network.Clock;
        _endsAt = now + network.Timings.VideoSeconds;
        _skipAt = rewarded && network.Outcome == SimulatedOutcome.Skipped ? now + network.Timings.ForcedSkipSeconds : double.PositiveInfinity;
        Rebuild();
    }

    public GameObject View { get; private set; } = null!;

    internal NetworkAd Ad => _ad;

    public Button CloseButton { get; private set; } = null!;

    public bool RewardEarned { get; private set; }

    internal void Rebuild()
    {
        var screen = AdViews.Screen(_rewarded ? "network rewarded ad" : "network interstitial", _rewarded ? AdViews.Backdrop : new ColorF(0.93f, 0.95f, 0.99f, 1f));
        View = screen.gameObject;
        bool test = _network.IsTestAd(_ad);
        var ink = _rewarded ? AdViews.Light : AdViews.Ink;
        AdViews.AdBadge(View, test ? "Test Ad" : "Ad", new Vector2(test ? 86 : 60, -314));
        var card = UiKit.Node<Panel>("ad card", View, Anchor.Center, new Vector2(0, -10), new Vector2(720, 400));
        card.Color = _rewarded ? AdViews.Stage : AdViews.Paper;
        card.Roundness = 0.06f;
        AdViews.Text("ad title", card.gameObject, _rewarded ? "SAMPLE REWARDED AD" : "SAMPLE INTERSTITIAL", Label.Large, Anchor.Center, new Vector2(0, -30), new Vector2(700, 80), ink);
        AdViews.Text("ad unit", card.gameObject, "ad network unit " + _ad.UnitId, Label.Small, Anchor.Center, new Vector2(0, 40), new Vector2(700, 30), _rewarded ? new ColorF(0.85f, 0.82f, 0.95f, 1f) : AdViews.InkDim);
        string line = !_rewarded ? "Close the ad to return to the game" : RewardEarned ? EarnedLine : "";
        _line = AdViews.Text("ad line", View, line, Label.Medium, Anchor.Center, new Vector2(0, 250), new Vector2(700, 44), ink);
        _shownSeconds = -1;
        CloseButton = AdViews.Button("ad close", View, "Close", Anchor.TopRight, new Vector2(-110, 50), new Vector2(150, 52), AdViews.Quiet, Close);
    }

    internal void Tick(double now)
    {
        if (!_rewarded || RewardEarned) return;
        if (now >= _skipAt)
        {
            Close();
            return;
        }

        if (now >= _endsAt)
        {
            RewardEarned = true;
            ((SimulatedRewardedAd)_ad).Earned();
            if (_line is not null) _line.text = EarnedLine;
            return;
        }

        int whole = (int)Math.Ceiling(_endsAt - now);
        if (whole == _shownSeconds || _line is null) return;
        _shownSeconds = whole;
        _line.text = "Reward in " + AdViews.Seconds(whole) + " s";
    }

    /// <summary>The close button: ends the show; an interstitial reports closed.</summary>
    public void Close()
    {
        if (_network.Showing != this) return;
        _network.EndShow(this);
        if (_ad is SimulatedInterstitialAd interstitial) interstitial.Closed();
    }
}
