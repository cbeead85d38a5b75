/*
 * Builds a synthetic scene of tickers, box tiles and one falling ball, and measures what stepping
 * it costs without a window. Run reads the options, registers Build as a scene, loads it and hands
 * the host's Step to FrameSampler, which does the timing. The report reads the runtime's counters
 * after the last frame, so they describe the state at the end and not an average. Any logged
 * exception turns the exit code to 1.
 */
using System.Globalization;
using System.Numerics;
using Gridfall.Engine;

namespace Gridfall.Bench;

/// <summary>
/// The runtime's own frame cost, headless: 10,000 objects each with an every-frame hook and a sequence
/// waiting 0.1 s in a loop, 2,000 kinematic box colliders and one dynamic body, at 60 frames a second.
/// The behaviours allocate nothing, so every byte counted is the runtime's.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";

    public string Summary => "runtime frame cost: 10,000 ticking objects with sequences, 2,000 box colliders, one body " +
        "[--frames N (2000)] [--warmup N (600)] [--objects N] [--colliders N] [--aligned]";

    public int Run(BenchOptions options)
    {
        int objects = options.Int("objects", 10_000);
        int colliders = options.Int("colliders", 2_000);
        int frames = options.Int("frames", 2_000);
        int warmup = options.Int("warmup", 600);
        int seed = options.Int("seed", 1);
        bool aligned = options.Flag("aligned");

        using var runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Log { ToStandardError = false } });
        runtime.Scenes.Register("bench", () => Build(objects, colliders, aligned));
        runtime.Scenes.LoadNow("bench");
        var host = new HeadlessHost(runtime);

        var figures = FrameSampler.Measure(host.Step, warmup, frames);

        var c = CultureInfo.InvariantCulture;
        var output = Console.Out;
        output.WriteLine("runtime frame benchmark (headless, 60 fps)");
        output.WriteLine(string.Create(c, $"objects              {runtime.Objects.Count} ({objects} ticking, {colliders} box colliders, 1 body)"));
        output.WriteLine(string.Create(c, $"sequences running    {runtime.Scheduler.RunningCount}{(aligned ? " (all due in the same frames)" : " (due spread over the frames)")}"));
        // The ball started at height 3, so a printed 3.00 would mean that physics never moved it.
        // First throws if no object has that name.
        var ball = runtime.Objects.All.First(o => o.name == "ball");
        output.WriteLine(string.Create(c, $"physics steps        {runtime.Physics.StepCount} (the body fell from 3 to {ball.transform.position.Y:0.00})"));
        figures.Print(output);
        if (runtime.Log.ExceptionCount > 0)
        {
            Console.Error.WriteLine($"{runtime.Log.ExceptionCount} exceptions logged");
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// With aligned set, all tickers first wait 0.1 s and fall due together. Otherwise i % 6 adds 0
    /// to 5 frames of 1/60 s: ticker 4 first waits about 0.167 s. Since the loop's 0.1 s is six
    /// frames, the six groups stay spread over the frames.
    /// </summary>
    private static void Build(int objects, int colliders, bool aligned)
    {
        for (int i = 0; i < objects; i++)
        {
            var obj = new GameObject("ticker");
            // Integer division makes rows of 100: ticker 250 stands at x 50, z 2.
            obj.transform.position = new Vector3(i % 100, 0, i / 100);
            // Spread the first waits over six frames, as objects made at different times would be.
            obj.AddComponent<Ticker>().FirstWait = aligned ? 0.1 : 0.1 + (i % 6) / 60.0;
        }

        // Tiles per row of the smallest square that holds them all: 2,000 colliders give
        // ceil(44.7) = 45. With no colliders it is 0, but the loop that divides by it is then not
        // entered.
        int side = (int)Math.Ceiling(Math.Sqrt(colliders));
        for (int i = 0; i < colliders; i++)
        {
            var tile = new GameObject("tile");
            tile.transform.position = new Vector3(i % side * 1.1f, 0, i / side * 1.1f);
            tile.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        }

        var ball = new GameObject("ball");
        // Half of side * 1.1f, which puts the ball over the middle of the grid: 24.75 for 45 tiles
        // a row, whose centres run from 0 to 48.4.
        ball.transform.position = new Vector3(side * 0.55f, 3, side * 0.55f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<RigidBody>();
    }

    /// <summary>An every-frame hook and a looping 0.1 s sequence that allocate nothing.</summary>
    private sealed class Ticker : Behaviour
    {
        private double _elapsed;
        private int _beats;

        /// <summary>
        /// Must be set before the sequence first runs, as Beat reads it once, for its first wait;
        /// later waits are a fixed 0.1 s.
        /// </summary>
        public double FirstWait { get; set; } = 0.1;

        public int Beats => _beats;

        protected internal override void Start() => StartSequence(Beat());

        protected internal override void Update() => _elapsed += Time.deltaTime;

        /// <summary>
        /// The loop has no exit, so a ticker's sequence still counts as running when Run prints the
        /// scheduler's figure.
        /// </summary>
        private IEnumerator<Wait> Beat()
        {
            yield return Wait.Seconds(FirstWait);
            while (true)
            {
                _beats++;
                yield return Wait.Seconds(0.1);
            }
        }
    }
}
