namespace Gridfall.Replays;

/// <summary>
/// Records every game played on its runtime: how it began, each frame's delta and input snapshot (the
/// runtime's <see cref="IFrameJournal"/>), and every platform event that reached the game (its
/// <see cref="IPlatformGate"/>). A game begins when the play scene is built and ends one frame after the first frame that
/// finds the game-over panel up, or when the game is left: restart, menu or quit. Each finished game goes to
/// the <see cref="ReplayLibrary"/>, when there is one.
/// </summary>
/// <remarks>
/// Per frame it only copies into buffers that grow by doubling, so a game's frames allocate nothing once the
/// buffers have reached its length. Platform events are rare, and noted as they come.
/// </remarks>
public sealed class ReplayRecorder : IFrameJournal, IPlatformGate
{
    private readonly Runtime _runtime;
    private readonly SceneOptions _scene;
    private readonly ReplayLibrary? _library;
    private readonly List<ReplayEvent> _events = new();
    private double[] _deltas = new double[1024];
    private byte[] _inputs = new byte[1024 * InputState.SnapshotSize];
    private float[] _canvas = new float[2 * 1024];
    private int _frames;
    private ReplayStart? _start;
    private bool _overSeen;

    private ReplayRecorder(Runtime runtime, SceneOptions scene, ReplayLibrary? library)
    {
        _runtime = runtime;
        _scene = scene;
        _library = library;
    }

    /// <summary>Where finished games are saved; null keeps only <see cref="Last"/>.</summary>
    public ReplayLibrary? Library => _library;

    /// <summary>A game is being recorded.</summary>
    public bool Recording => _start is not null;

    /// <summary>The last game recorded, and where it was saved (null without a library, or if the write failed).</summary>
    public Replay? Last { get; private set; }

    public string? LastPath { get; private set; }

    /// <summary>Records every game on <paramref name="runtime"/> from now on; finished games go to <paramref name="library"/>.</summary>
    public static ReplayRecorder Install(Runtime runtime, SceneOptions scene, ReplayLibrary? library)
    {
        var recorder = new ReplayRecorder(runtime, scene, library);
        runtime.SetService(recorder);
        runtime.SetService<IPlatformGate>(recorder);
        runtime.Journal = recorder;
        return recorder;
    }

    public static ReplayRecorder? Of(Runtime runtime) => runtime.GetService<ReplayRecorder>();

    /// <summary>The play scene is being built: a game in progress ends as restarted, and a new one begins.</summary>
    public void BeginGame()
    {
        if (Recording) EndGame("restart");
        var settings = PlayerSettings.Of(_runtime);
        var ads = _runtime.GetService<AdSettings>();
        _start = new ReplayStart
        {
            Seed = _runtime.Random.Seed,
            Mark = _runtime.Mark,
            Arena = _scene.Arena,
            StartScore = _scene.StartScore,
            Autopilot = _scene.Autopilot,
            FirstMoveWait = _scene.FirstMoveWait,
            LiveInput = _runtime.Ui.LiveInput,
            AdsOn = Advertisement.Service is not null,
            AdOutcome = ads?.Outcome.ToString() ?? "",
            GameId = ads?.GameId ?? "",
            StartOnFirstMove = settings.StartOnFirstMove,
            ScreenShake = settings.ScreenShake,
            ColorAssist = settings.ColorAssist,
            Loaded = gameControl.loaded,
            DeathsBefore = SessionStats.Of(_runtime).Deaths,
            Ints = _runtime.Store is MemoryStore ints ? ints.IntEntries() : [],
            Floats = _runtime.Store is MemoryStore floats ? floats.FloatEntries() : [],
        };
        _frames = 0;
        _overSeen = false;
        _events.Clear();
    }

    /// <summary>Ends the game being recorded (if any) and saves it; <paramref name="endedBy"/> says how it ended.</summary>
    public Replay? EndGame(string endedBy)
    {
        if (_start is not { } start) return null;
        _start = null;
        var panel = gameControl.control?.gameOver_panel;
        var replay = new Replay
        {
            GameVersion = Replay.CurrentVersion,
            RecordedUtc = DateTime.UtcNow,
            Start = start,
            Result = new ReplayResult
            {
                Score = gameControl.score,
                Deaths = SessionStats.Of(_runtime).Deaths - start.DeathsBefore,
                Money = _runtime.Store.GetInt("money", 0),
                GameOver = panel.IsAlive() && panel!.activeSelf,
                EndedBy = endedBy,
            },
            Deltas = _deltas.AsSpan(0, _frames).ToArray(),
            Inputs = _inputs.AsSpan(0, _frames * InputState.SnapshotSize).ToArray(),
            Canvas = _canvas.AsSpan(0, 2 * _frames).ToArray(),
            Events = _events.ToArray(),
        };
        Last = replay;
        LastPath = _library?.Save(replay, _runtime.Log);
        return replay;
    }

    double IFrameJournal.Clock(double unscaledDelta)
    {
        if (!Recording) return unscaledDelta;
        if (_overSeen)
        {
            EndGame("game over");
            return unscaledDelta;
        }

        // One more frame after the panel is up, so the counts that follow the death (the session's deaths) are in.
        _overSeen = GameOverShown();

        if (_frames == _deltas.Length)
        {
            Array.Resize(ref _deltas, _deltas.Length * 2);
            Array.Resize(ref _inputs, _inputs.Length * 2);
            Array.Resize(ref _canvas, _canvas.Length * 2);
        }

        // The window host turns live input on after the first scene is built, so it is read at the first frame.
        if (_frames == 0 && _start is { } start && start.LiveInput != _runtime.Ui.LiveInput) _start = start with { LiveInput = _runtime.Ui.LiveInput };
        _deltas[_frames++] = FrameClock.Clamp(unscaledDelta);
        return unscaledDelta;
    }

    void IFrameJournal.Input(InputState input)
    {
        if (!Recording || _frames == 0) return;
        int frame = _frames - 1;
        input.WriteSnapshot(_inputs.AsSpan(frame * InputState.SnapshotSize));
        // The host sets the canvas in the input phase; the widgets' places follow it.
        var size = _runtime.Ui.View.Size;
        (_canvas[2 * frame], _canvas[2 * frame + 1]) = (size.X, size.Y);
    }

    private static bool GameOverShown()
    {
        var panel = gameControl.control?.gameOver_panel;
        return panel.IsAlive() && panel!.activeSelf;
    }

    private void Note(ReplayEventKind kind, byte code, int value, string text)
    {
        if (Recording) _events.Add(new ReplayEvent(Math.Max(0, _frames - 1), kind, code, value, text));
    }

    bool IPlatformGate.Replaying => false;

    bool IPlatformGate.PassVideoAd(AdsNotice kind, string text, ShowResult result)
    {
        Note(ReplayEventKind.VideoAd, (byte)kind, (int)result, text);
        return true;
    }

    bool IPlatformGate.NextVideoAd(out AdsNotice kind, out string text, out ShowResult result)
    {
        (kind, text, result) = (default, "", default);
        return false;
    }

    bool IPlatformGate.Ready(string placementId, bool live)
    {
        Note(ReplayEventKind.VideoReady, 0, live ? 1 : 0, placementId);
        return live;
    }

    bool IPlatformGate.PassNetwork(int adIndex, string name)
    {
        Note(ReplayEventKind.Network, 0, adIndex, name);
        return true;
    }

    bool IPlatformGate.NextNetwork(out int adIndex, out string name)
    {
        (adIndex, name) = (-1, "");
        return false;
    }

    bool IPlatformGate.Online(bool live)
    {
        Note(ReplayEventKind.Online, 0, live ? 1 : 0, "");
        return live;
    }
}
