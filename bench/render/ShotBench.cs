using Gridfall.Engine;

namespace Gridfall.Bench;

/// <summary>
/// One picture of the play scene on a fixed 1/60 s step, so two builds can be compared pixel for pixel: the
/// same seed, arena and frame give the same moment. With <c>--fall-at K</c> the avatar dies at frame K, so a
/// later frame shows the arena falling away.
/// </summary>
public sealed class ShotBench : IBenchmark
{
    public string Name => "shot";

    public string Summary => "a screenshot of the play scene on a fixed step, to compare builds " +
        "--out PATH [--arena N (9)] [--seed N (1)] [--frames N (600)] [--fall-at K] [--score N (450)] " +
        "[--pause-at K (the pause button pressed at frame K)] [--menu (the menu instead)] [--live (never show a still picture again)] " +
        "[--fps N (0: unpaced)]";

    public int Run(BenchOptions options)
    {
        var path = options.Text("out") ?? throw new ArgumentException("--out PATH is needed");
        int fallAt = options.Int("fall-at", -1);
        int pauseAt = options.Int("pause-at", -1);
        var scene = new SceneOptions { Arena = options.Int("arena", 9), StartScore = options.Int("score", 450), Autopilot = true };
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Int("seed", 1),
            Log = new Log { ToStandardError = false },
            OnStart = r => GameScenes.Register(r, scene),
        });
        runtime.Scenes.LoadNow(options.Flag("menu") ? MenuScene.Name : GameScene.Name);
        int frame = 0;
        int code = WindowHost.Run(runtime, new WindowOptions
        {
            Fps = options.Int("fps", 0),
            Audio = false,
            FixedFrameSeconds = 1 / 60.0,
            Screenshot = path,
            Frames = options.Int("frames", 600),
            FontPath = PlayScenario.FontPath(),
            ReuseStillPictures = !options.Flag("live"),
        }, _ =>
        {
            var render = runtime.RenderPhase;
            runtime.RenderPhase = () =>
            {
                if (++frame == fallAt) PlayScenario.Die(gameControl.control);
                if (frame == pauseAt) MenuScenario.Pause(runtime);
                render?.Invoke();
            };
        });
        return code;
    }
}
