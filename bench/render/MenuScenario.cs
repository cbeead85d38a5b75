using System.Diagnostics;
using System.Numerics;
using Gridfall.Engine;
using Raylib_cs;

namespace Gridfall.Bench;

/// <summary>
/// The menu in the window host beside a minimal raylib window: how long the first frame takes to reach the
/// screen from opening the window, and the CPU time per wall-clock second at the default 60 frames a second
/// (all threads of the process), the idle cost of a game sitting on its menu.
/// </summary>
public static class MenuScenario
{
    public readonly record struct Result(double FirstFrameMs, double CpuPerSecond);

    public static Result Menu(double seconds, int seed) => Idle(MenuScene.Name, seconds, seed, null);

    /// <summary>
    /// The play scene paused from its pause button half a second in (time stopped, the pause menu up), measured
    /// like the menu from the frame after.
    /// </summary>
    public static Result Paused(double seconds, int seed) => Idle(GameScene.Name, seconds, seed, PauseAtFrame);

    private const int PauseAtFrame = 30;

    private static Result Idle(string scene, double seconds, int seed, int? pauseAt)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Log = new Log { ToStandardError = false },
            OnStart = r => GameScenes.Register(r, new SceneOptions()),
        });
        runtime.Scenes.LoadNow(scene);
        var opened = Stopwatch.StartNew();
        double firstFrame = 0;
        var cpu = new CpuMeter();
        long frames = 0;
        long measureFrom = (pauseAt ?? 0) + 30;
        WindowHost.Run(runtime, new WindowOptions { Fps = 60, Audio = false, Title = $"render bench: {scene}", FontPath = PlayScenario.FontPath() },
            host =>
            {
                var render = runtime.RenderPhase;
                runtime.RenderPhase = () =>
                {
                    render?.Invoke();
                    frames++;
                    if (frames == 1) firstFrame = opened.Elapsed.TotalMilliseconds;
                    if (frames == pauseAt) Pause(runtime);
                    if (frames == measureFrom) cpu.Start();
                    if (frames > measureFrom && cpu.WallSeconds >= seconds) runtime.Quit();
                };
            });
        return new Result(firstFrame, cpu.PerWallSecond());
    }

    /// <summary>Presses the play scene's pause button.</summary>
    public static void Pause(Runtime runtime)
    {
        foreach (var o in runtime.Objects.All)
        {
            if (o.GetComponent<pause>() is { Paused: false } button)
            {
                button.paus();
                return;
            }
        }

        throw new InvalidOperationException("the play scene has no pause button");
    }

    /// <summary>A bare raylib window: clear, one rounded card and two lines of text, paced by raylib at 60 fps.</summary>
    public static Result Bare(double seconds, string? fontPath)
    {
        var opened = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render bench: bare 60 fps");
        Raylib.SetTargetFPS(60);
        var font = LimitLoop.LoadHudFont(fontPath);
        double firstFrame = 0;
        var cpu = new CpuMeter();
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 36, 51, 255));
            Raylib.DrawRectangleRounded(new Rectangle(440, 160, 400, 400), 0.1f, 8, new Color(20, 24, 34, 220));
            Raylib.DrawTextEx(font, "450", new Vector2(600, 200), 64, 0, Color.White);
            LimitLoop.DrawHud(font);
            Raylib.EndDrawing();
            if (frame == 1) firstFrame = opened.Elapsed.TotalMilliseconds;
            if (frame == 30) cpu.Start();
            if (frame > 30 && cpu.WallSeconds >= seconds) break;
        }

        if (fontPath is not null) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return new Result(firstFrame, cpu.PerWallSecond());
    }

    /// <summary>The first frame of a minimal raylib window: open, clear, one line in the built-in font, shown.</summary>
    public static double MinimalFirstFrameMs()
    {
        var opened = Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render bench: minimal");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(28, 36, 51, 255));
        Raylib.DrawText("Gridfall", 600, 340, 40, Color.White);
        Raylib.EndDrawing();
        double ms = opened.Elapsed.TotalMilliseconds;
        Raylib.CloseWindow();
        return ms;
    }

    /// <summary>
    /// Milliseconds the mixer takes, on the thread that feeds the sound device, to fill one second of sound:
    /// the menu's music alone, and with every one-shot voice sounding over it (clips restarted as they end).
    /// </summary>
    public static (double Music, double AllVoices) MixerMsPerSecond()
    {
        const int Seconds = 20;
        var buffer = new float[DeviceAudio.BufferFrames];
        var clips = new[] { Synth.Explosion(), Synth.Laser(), Synth.Coin(), Synth.Death() };
        double Measure(int voices)
        {
            var mixer = new Mixer();
            mixer.SetMusic(Music.Loops.Menu, 1f);
            int blocks = Seconds * mixer.SampleRate / buffer.Length;
            double best = double.MaxValue;
            for (int pass = 0; pass < 3; pass++)
            {
                var clock = Stopwatch.StartNew();
                for (int b = 0; b < blocks; b++)
                {
                    for (int v = mixer.ActiveVoices; v < voices; v++) mixer.Play(clips[v % clips.Length], 0.5f);
                    mixer.Render(buffer);
                }

                best = Math.Min(best, clock.Elapsed.TotalMilliseconds / Seconds);
            }

            return best;
        }

        return (Measure(0), Measure(Mixer.MaxVoices));
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private sealed class CpuMeter
    {
        private readonly Stopwatch _wall = new();
        private TimeSpan _cpuAtStart;

        public double WallSeconds => _wall.Elapsed.TotalSeconds;

        public void Start()
        {
            _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            _wall.Start();
        }

        public double PerWallSecond() =>
            _wall.Elapsed.TotalSeconds <= 0 ? 0 : (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart).TotalSeconds / _wall.Elapsed.TotalSeconds;
    }
}
