using System.Globalization;

namespace Gridfall.Replays;

/// <summary>
/// Plays a replay in the window: the recorded frames at 0.5×, 1×, 2× or 4× (Left and Right, or Down and Up,
/// change the speed), paused and resumed with Space or P, left with Esc. A bar along the bottom shows the
/// time played and the controls; it lives on a runtime of its own, so the replayed game never sees it.
/// </summary>
public sealed class ReplayViewer : IFramePacer, IDisposable
{
    public static readonly double[] Speeds = [0.5, 1, 2, 4];

    private readonly Runtime _overlay;
    private readonly Slider _bar;
    private readonly Label _time;
    private readonly Label _state;
    private readonly double _length;
    private ReplayPlayer? _player;
    private int _speed = 1;
    private double _credit;

    private ReplayViewer(Replay replay)
    {
        _length = replay.Deltas.Sum();
        _overlay = new Runtime(new RuntimeOptions { Log = new Log { ToStandardError = false } });
        var card = UiKit.Card("replay bar", null, Anchor.Bottom, new Vector2(0, -30), new Vector2(1240, 48));
        // Opaque: the game's own bottom line (the control hint) would show through.
        card.Color = Palette.Card with { A = 1f };
        var strip = card.gameObject;
        _bar = UiKit.Node<Slider>("replay time bar", strip, Anchor.Left, new Vector2(520, 0), new Vector2(460, 12));
        _bar.MinValue = 0;
        _bar.MaxValue = 1;
        _bar.Interactable = false;
        _bar.TrackColor = new ColorF(1, 1, 1, 0.16f);
        _bar.FillColor = Palette.Accent;
        UiKit.Text("replay title", strip, "REPLAY", Label.Small, Anchor.Left, new Vector2(80, 0), new Vector2(120, 40), Palette.Coin, TextAlign.Left);
        _time = UiKit.Text("replay time", strip, "", Label.Small, Anchor.Left, new Vector2(210, 0), new Vector2(130, 40), align: TextAlign.Left);
        _state = UiKit.Text("replay controls", strip, "", Label.Small, Anchor.Right, new Vector2(-250, 0), new Vector2(460, 40), Palette.TextDim, TextAlign.Right);
    }

    public bool Paused { get; private set; }

    public double Speed => Speeds[_speed];

    /// <summary>
    /// Plays <paramref name="replay"/> in a window until Esc or the window closes; the exit code. Watched from the
    /// game, the window and the colours follow the watcher's <paramref name="display"/> settings.
    /// </summary>
    public static int Run(Replay replay, LaunchOptions options, TextWriter error, PlayerSettings? display = null)
    {
        using var viewer = new ReplayViewer(replay);
        // The replay's runtime is made last, so it is the current one while its window runs.
        viewer._player = ReplayPlayer.Start(replay);
        using var runtime = viewer._player.Runtime;
        if (display is not null)
        {
            // Only what is seen: the rules' own settings stay as recorded.
            var seen = PlayerSettings.Of(runtime);
            (seen.Fullscreen, seen.Window, seen.Vsync, seen.FpsCap, seen.MusicVolume, seen.ColorAssist) =
                (display.Fullscreen, display.Window, display.Vsync, display.FpsCap, display.MusicVolume, display.ColorAssist);
        }

        viewer.Show();
        return WindowLauncher.Run(runtime, options, error, viewer, viewer._overlay);
    }

    int IFramePacer.FramesThisTick(InputState live)
    {
        var player = _player!;
        if (live.WasPressed(Key.Escape)) return -1;
        if (live.WasPressed(Key.Space) || live.WasPressed(Key.P)) Paused = !Paused;
        if (live.WasPressed(Key.Right) || live.WasPressed(Key.Up)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (live.WasPressed(Key.Left) || live.WasPressed(Key.Down)) _speed = Math.Max(0, _speed - 1);

        int frames = 0;
        if (!Paused && !player.Finished)
        {
            _credit += Speed;
            frames = Math.Min((int)_credit, player.Replay.FrameCount - player.Frame);
            _credit -= (int)_credit;
        }

        Show(frames);
        return frames;
    }

    /// <summary>The bar as it will stand after <paramref name="ahead"/> more frames.</summary>
    private void Show(int ahead = 0)
    {
        var player = _player!;
        var replay = player.Replay;
        double played = 0;
        int upTo = Math.Min(replay.FrameCount, player.Frame + ahead);
        for (int i = 0; i < upTo; i++) played += replay.Deltas[i];
        _bar.value = _length > 0 ? (float)(played / _length) : 1;
        _time.text = Clock(played) + " / " + Clock(_length);
        string speed = Speed.ToString("0.#", CultureInfo.InvariantCulture) + "x";
        _state.text = upTo >= replay.FrameCount ? "END  ·  score " + replay.Result.Score.ToString(CultureInfo.InvariantCulture) + "  ·  Esc leaves"
            : Paused ? "PAUSED  ·  " + speed + "  ·  Space plays  ·  Esc leaves"
            : speed + "  ·  Left/Right speed  ·  Space pauses  ·  Esc leaves";
    }

    private static string Clock(double seconds) =>
        TimeSpan.FromSeconds(Math.Floor(seconds)).ToString(@"m\:ss", CultureInfo.InvariantCulture);

    public void Dispose() => _overlay.Dispose();
}
