using System.Diagnostics;
using Gridfall.Engine;

namespace Gridfall.Bench;

/// <summary>
/// The real play scene in the window host, unthrottled, with the autopilot steering from a late score, in its
/// three phases: steady play (after 12 s of play, when the hazards have piled up); game over, from the
/// avatar's death while the arena falls away; and the restart (the frame that reloads the scene and the
/// frames after it). The avatar cannot be hit until the probe ends steady play, so every run measures its
/// full steady seconds whatever the autopilot meets. The phases are driven from the host's render phase, so
/// the probe survives the reload. On a fixed step every frame advances the game 1/60 s, so two builds play
/// the same frames (the same hazards on screen) and the steady phase lasts its seconds of game time; the
/// real-time default lets a faster build play more of the game in the same wall time.
/// </summary>
public sealed class PlayScenario
{
    private const int RestartFrames = 60;
    private const double WarmupSeconds = 12;

    private readonly int _arena;
    private readonly double _steadySeconds;
    private readonly int _warmupFrames;
    private readonly int _seed;
    private readonly bool _fixedStep;

    private readonly bool _sliceLoads;

    public PlayScenario(int arena, double steadySeconds, int warmupFrames, int seed, bool fixedStep = false, bool sliceLoads = true)
    {
        _sliceLoads = sliceLoads;
        _fixedStep = fixedStep;
        _arena = arena;
        _steadySeconds = steadySeconds;
        _warmupFrames = warmupFrames;
        _seed = seed;
    }

    /// <summary>
    /// What the restart costs the player: <see cref="Restart"/> holds every host frame from the one that ran the
    /// load on (the load's slices, then the new scene's game frames); <see cref="RestartWaitMs"/> is the wall time
    /// from the last picture of the old scene to the first of the new; <see cref="LoadFrames"/> the host frames
    /// the load took (its slices up to its last gap; a load in one go is one, with the new scene's first frame
    /// up to its drawing), <see cref="LongestLoadFrameMs"/> the longest of them.
    /// </summary>
    public sealed record Result(FrameTimes Steady, FrameTimes Falling, FrameTimes Restart, double SteadyBytesPerFrame, int Gen0InSteady, int Triangles, int Exceptions,
        double RestartWaitMs, int LoadFrames, double LongestLoadFrameMs);

    public Result Run()
    {
        var options = new SceneOptions { Arena = _arena, StartScore = 450, Autopilot = true };
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = _seed,
            Log = new Log { ToStandardError = false },
            OnStart = r => GameScenes.Register(r, options),
        });
        runtime.Scenes.LoadNow(GameScene.Name);
        var probe = new Probe(runtime, _steadySeconds, _warmupFrames, _fixedStep);
        var window = new WindowOptions
        {
            Fps = 0,
            Audio = false,
            Title = "render bench: play",
            FontPath = FontPath(),
            FixedFrameSeconds = _fixedStep ? 1 / 60.0 : null,
            SliceLoads = _sliceLoads,
        };
        WindowHost.Run(runtime, window,
            host =>
            {
                probe.Host = host;
                var render = runtime.RenderPhase;
                runtime.RenderPhase = () =>
                {
                    probe.Tick();
                    render?.Invoke();
                    probe.Presented();
                };
                var slices = runtime.Scenes.Slices;
                if (slices.Between is { } between)
                {
                    slices.Between = () =>
                    {
                        probe.LoadGap();
                        between();
                    };
                }
            });
        if (runtime.Log.ExceptionCount > 0) Console.Error.WriteLine($"play{_arena}: {runtime.Log.ExceptionCount} exceptions logged");
        return new Result(probe.Steady, probe.Falling, probe.Restart, probe.SteadyBytesPerFrame, probe.Gen0InSteady, probe.Triangles, runtime.Log.ExceptionCount,
            probe.RestartWaitMs, probe.LoadFrames, probe.LongestLoadFrameMs);
    }

    /// <summary>What a fatal hit does: the game-over call and the avatar gone (the autopilot restarts 5 s later).</summary>
    public static void Die(gameControl? c) => Probe.Die(c);

    public static string? FontPath() => File.Exists(WindowLauncher.FontPath) ? WindowLauncher.FontPath : null;

    private enum Phase { Warmup, Steady, Falling, Restart }

    private sealed class Probe(Runtime runtime, double steadySeconds, int warmupFrames, bool gameTime)
    {
        private readonly Stopwatch _phaseClock = new();
        private Phase _phase = Phase.Warmup;
        private long _last;
        private int _frames;
        private int _loads = -1;
        private int _restartFrames;
        private double _steadyStart;
        private long _bytesAtSteady;
        private int _gen0AtSteady;
        private long _presented;
        private long _loadFrom;
        private bool _loading;
        private bool _awaitingPicture;

        public WindowHost? Host { get; set; }

        public FrameTimes Steady { get; } = new();

        public FrameTimes Falling { get; } = new();

        public FrameTimes Restart { get; } = new();

        public double SteadyBytesPerFrame { get; private set; }

        public int Gen0InSteady { get; private set; }

        public int Triangles { get; private set; }

        public double RestartWaitMs { get; private set; }

        public int LoadFrames { get; private set; }

        public double LongestLoadFrameMs { get; private set; }

        /// <summary>After each frame's drawing: the picture is on its way to the screen.</summary>
        public void Presented()
        {
            _presented = Stopwatch.GetTimestamp();
            if (!_awaitingPicture) return;
            _awaitingPicture = false;
            RestartWaitMs = Ms(_presented - _loadFrom);
        }

        /// <summary>A gap between two slices of a load: the host frame since the last one belongs to the restart.</summary>
        public void LoadGap()
        {
            long now = Stopwatch.GetTimestamp();
            if (_phase == Phase.Falling) BeginRestart();
            // The new scene's first frame is cut as its load was: its slices are restart frames, not load frames.
            if (_loading && runtime.Scenes.Slices.InFirstFrame) Restart.Add(now - _last);
            else if (_loading) LoadFrame(now - _last);
            _last = now;
        }

        private void BeginRestart()
        {
            _phase = Phase.Restart;
            _restartFrames = 0;
            _loading = true;
            _loadFrom = _presented;
        }

        private void LoadFrame(long interval)
        {
            Restart.Add(interval);
            LoadFrames++;
            LongestLoadFrameMs = Math.Max(LongestLoadFrameMs, Ms(interval));
        }

        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        /// <summary>At each frame's render phase: the interval since the last one belongs to the phase the frame is in.</summary>
        public void Tick()
        {
            long now = Stopwatch.GetTimestamp();
            long interval = now - _last;
            bool hadLast = _last != 0;
            _last = now;
            _frames++;
            bool reloaded = _loads >= 0 && runtime.Scenes.LoadCount != _loads;
            _loads = runtime.Scenes.LoadCount;
            // The autopilot loses a 99 x 99 game within seconds at this score: kept from harm until the probe
            // kills it, the avatar lives through the warm-up and every second of steady play.
            if (_phase is Phase.Warmup or Phase.Steady) player.enable = false;
            switch (_phase)
            {
                case Phase.Warmup:
                    // Hazards pile up over the first seconds of a game; steady play is measured once they have.
                    if (_frames < warmupFrames || runtime.Clock.UnscaledTime < WarmupSeconds) return;
                    _phase = Phase.Steady;
                    _phaseClock.Start();
                    _steadyStart = runtime.Clock.UnscaledTime;
                    _bytesAtSteady = GC.GetAllocatedBytesForCurrentThread();
                    _gen0AtSteady = GC.CollectionCount(0);
                    return;
                case Phase.Steady:
                    if (!hadLast) return;
                    Steady.Add(interval);
                    var c = gameControl.control;
                    double played = gameTime ? runtime.Clock.UnscaledTime - _steadyStart : _phaseClock.Elapsed.TotalSeconds;
                    if (played < steadySeconds && c is { gameOver: false }) return;
                    SteadyBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _bytesAtSteady) / (double)Steady.Count;
                    Gen0InSteady = GC.CollectionCount(0) - _gen0AtSteady;
                    Triangles = Host?.RenderSystem.TrianglesDrawn ?? 0;
                    _phase = Phase.Falling;
                    Die(c);
                    return;
                case Phase.Falling:
                    if (!reloaded)
                    {
                        Falling.Add(interval);
                        return;
                    }

                    // A load in one go: its one host frame ends here.
                    BeginRestart();
                    goto default;
                default:
                    if (_loading)
                    {
                        // A load in one go ran on into the new scene's first frame; a sliced one ended with a gap.
                        _loading = false;
                        _awaitingPicture = true;
                        if (LoadFrames == 0) LoadFrame(interval);
                        else Restart.Add(interval);
                    }
                    else
                    {
                        Restart.Add(interval);
                    }

                    if (++_restartFrames >= RestartFrames) runtime.Quit();
                    return;
            }
        }

        /// <summary>What a fatal hit does: the game-over call and the avatar gone (the autopilot restarts 5 s later).</summary>
        public static void Die(gameControl? c)
        {
            if (c is null || c.gameOver) return;
            c.GameOver();
            if (c.player_pos.IsAlive())
            {
                var avatar = c.player_pos!;
                GameObject.Destroy(avatar.parent is { } root ? root.gameObject : avatar.gameObject);
            }
        }
    }
}
