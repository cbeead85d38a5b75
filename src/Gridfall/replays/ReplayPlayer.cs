namespace Gridfall.Replays;

/// <summary>
/// Plays a replay back on a runtime of its own: hands each recorded delta and input snapshot to the frame
/// that first ran on them, and in place of the platform's live events delivers the recorded ones at their
/// frames and gives the recorded answers, in the order they were asked. A question the recording cannot
/// answer (the game went another way) marks the replay as diverged.
/// </summary>
public sealed class ReplayPlayer : IFrameJournal, IPlatformGate
{
    private readonly Replay _replay;
    private int _frame;
    private int _nextEvent;
    private int _nextReady;
    private int _nextOnline;

    private ReplayPlayer(Replay replay, Runtime runtime)
    {
        _replay = replay;
        Runtime = runtime;
    }

    public Runtime Runtime { get; }

    public Replay Replay => _replay;

    /// <summary>Recorded frames run so far.</summary>
    public int Frame => _frame;

    public bool Finished => _frame >= _replay.FrameCount;

    /// <summary>The game asked the platform something the recording does not hold.</summary>
    public bool Diverged { get; private set; }

    /// <summary>
    /// Makes the runtime the recorded game ran on: the same seed and settings, its store in memory seeded
    /// from the recorded values, the clock and generator where they stood, and the play scene built.
    /// </summary>
    public static ReplayPlayer Start(Replay replay, Log? log = null)
    {
        var start = replay.Start;
        var store = new MemoryStore();
        foreach (var (key, value) in start.Ints) store.SetInt(key, value);
        foreach (var (key, value) in start.Floats) store.SetFloat(key, value);

        store.Flush();
        ReplayPlayer? player = null;
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = start.Seed,
            Store = store,
            Log = log ?? new Log(),
            OnStart = r => Configure(r, replay),
        });
        player = new ReplayPlayer(replay, runtime);
        runtime.SetService(player);
        runtime.SetService<IPlatformGate>(player);
        runtime.Journal = player;
        runtime.Ui.LiveInput = start.LiveInput;
        runtime.ResumeFrom(start.Mark);
        gameControl.loaded = start.Loaded;
        runtime.Scenes.LoadNow(GameScene.Name);
        return player;
    }

    public static ReplayPlayer? Of(Runtime runtime) => runtime.GetService<ReplayPlayer>();

    private static void Configure(Runtime runtime, Replay replay)
    {
        var start = replay.Start;
        if (start.AdsOn)
        {
            var settings = new AdSettings
            {
                GameId = start.GameId,
                Outcome = Enum.TryParse<SimulatedOutcome>(start.AdOutcome, out var outcome) ? outcome : SimulatedOutcome.Finished,
            };
            // What the network said comes from the recording; the services' own view of it is never asked for by the game.
            AdServices.Install(runtime, settings, new FixedReachability(true));
        }
        else
        {
            runtime.SetService<IReachability>(new FixedReachability(true));
        }

        var player = PlayerSettings.Of(runtime);
        player.StartOnFirstMove = start.StartOnFirstMove;
        player.ScreenShake = start.ScreenShake;
        player.ColorAssist = start.ColorAssist;
        GameScenes.Register(runtime, new SceneOptions { Arena = start.Arena, StartScore = start.StartScore, Autopilot = start.Autopilot, FirstMoveWait = start.FirstMoveWait });
    }

    /// <summary>Runs the rest of the recorded frames.</summary>
    public void RunToEnd()
    {
        while (!Finished) Runtime.Frame(0);
    }

    /// <summary>The replayed game ended as the recorded one did: score, deaths, coins, and the game-over panel.</summary>
    public bool Matches()
    {
        var panel = gameControl.control?.gameOver_panel;
        var r = _replay.Result;
        return Finished && !Diverged && !Undelivered()
            && gameControl.score == r.Score
            && SessionStats.Of(Runtime).Deaths == r.Deaths
            && Runtime.Store.GetInt("money", 0) == r.Money
            && (panel.IsAlive() && panel!.activeSelf) == r.GameOver;
    }

    /// <summary>A recorded delivery never reached the game (the service that brought it is not there to ask).</summary>
    private bool Undelivered()
    {
        var events = _replay.Events;
        for (int i = _nextEvent; i < events.Count; i++)
        {
            if (events[i].Kind is ReplayEventKind.VideoAd or ReplayEventKind.Network) return true;
        }

        return false;
    }

    double IFrameJournal.Clock(double unscaledDelta)
    {
        if (Finished) return 0;
        return _replay.Deltas[_frame++];
    }

    void IFrameJournal.Input(InputState input)
    {
        // A window host turns live input on for its own runs; the recording says whether keys fed the joystick.
        Runtime.Ui.LiveInput = _replay.Start.LiveInput;
        if (_frame == 0) return;
        if (!input.ReadSnapshot(_replay.InputOf(_frame - 1))) Diverged = true;
        // The widgets stand where the recorded window put them; a viewer's window draws them at its own scale.
        var size = _replay.CanvasOf(_frame - 1);
        if (Runtime.Ui.View.Size != size) Runtime.Ui.View = Runtime.Ui.View with { Size = size };
    }

    bool IPlatformGate.Replaying => true;

    bool IPlatformGate.PassVideoAd(AdsNotice kind, string text, ShowResult result) => false;

    bool IPlatformGate.NextVideoAd(out AdsNotice kind, out string text, out ShowResult result)
    {
        if (NextDue(ReplayEventKind.VideoAd) is { } e)
        {
            (kind, text, result) = ((AdsNotice)e.Code, e.Text, (ShowResult)e.Value);
            return true;
        }

        (kind, text, result) = (default, "", default);
        return false;
    }

    bool IPlatformGate.PassNetwork(int adIndex, string name) => false;

    bool IPlatformGate.NextNetwork(out int adIndex, out string name)
    {
        if (NextDue(ReplayEventKind.Network) is { } e)
        {
            (adIndex, name) = (e.Value, e.Text);
            return true;
        }

        (adIndex, name) = (-1, "");
        return false;
    }

    bool IPlatformGate.Ready(string placementId, bool live) => Answer(ReplayEventKind.VideoReady, ref _nextReady, placementId);

    bool IPlatformGate.Online(bool live) => Answer(ReplayEventKind.Online, ref _nextOnline, "");

    /// <summary>The next recorded delivery of <paramref name="kind"/> due by this frame, taken in recorded order.</summary>
    private ReplayEvent? NextDue(ReplayEventKind kind)
    {
        var events = _replay.Events;
        int now = Math.Max(0, _frame - 1);
        for (int i = _nextEvent; i < events.Count && events[i].Frame <= now; i++)
        {
            var e = events[i];
            if (e.Kind is ReplayEventKind.VideoReady or ReplayEventKind.Online) continue;
            if (e.Kind != kind) break;
            // Deliveries are taken in order: everything before this one has been delivered or was an answer.
            _nextEvent = i + 1;
            if (e.Frame < now) Diverged = true;
            return e;
        }

        return null;
    }

    private bool Answer(ReplayEventKind kind, ref int next, string text)
    {
        var events = _replay.Events;
        while (next < events.Count && events[next].Kind != kind) next++;
        if (next >= events.Count || events[next].Text != text)
        {
            Diverged = true;
            return false;
        }

        return events[next++].Value != 0;
    }

    /// <summary>A network state that never changes: the recording holds the one the game saw.</summary>
    private sealed class FixedReachability(bool online) : IReachability
    {
        public bool IsOnline => online;
    }
}
