using System.Diagnostics;
using System.Globalization;
using Gridfall.Engine;
using Gridfall.Replays;

namespace Gridfall.Bench;

/// <summary>
/// What recording costs: the play scene on a 9 × 9 arena at score 600 with the autopilot steering, frame for
/// frame with and without the recorder (mean milliseconds and bytes allocated per frame), the recorder's own
/// calls timed alone against a 60 fps frame, and the size of the compressed file for the game played.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";

    public string Summary => "recording's cost per frame and the file of a long game [--frames N (36000: ten minutes)] [--score N (600)]";

    public int Run(BenchOptions options)
    {
        int frames = options.Int("frames", 36_000);
        int score = options.Int("score", 600);
        // Both ways once first, so neither pays for the JIT's tiering in the figures.
        Play(frames / 4, score, record: false);
        Play(frames / 4, score, record: true);
        // Whole-frame means swing with the order of the runs (garbage left by the one before): each way is run
        // three times, alternating, and the quickest kept. The recorder's own calls are timed alone as well.
        var plain = Play(frames, score, record: false);
        var recorded = Play(frames, score, record: true);
        for (int i = 0; i < 2; i++)
        {
            var p = Play(frames, score, record: false);
            var r = Play(frames, score, record: true);
            if (p.Mean < plain.Mean) plain = p;
            if (r.Mean < recorded.Mean) recorded = r;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game without recording: mean {plain.Mean:0.0000} ms, {plain.Bytes:0.0} B allocated per frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game while recording:   mean {recorded.Mean:0.0000} ms, {recorded.Bytes:0.0} B allocated per frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the recorder's own calls: {recorded.JournalNs:0} ns and {recorded.JournalBytes:0.00} B a frame (buffer growth and each finished game's copy), {recorded.JournalNs / 1e6 / (1000.0 / 60) * 100:0.000} % of a 60 fps frame, {recorded.JournalNs / 1e4 / recorded.Mean:0.00} % of this game's frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"file for {frames} frames ({frames / 3600.0:0.0} min at 60 fps, frame times jittered as a real clock's): {recorded.FileBytes / 1024.0:0.0} KB in {recorded.Games} games"));
        return 0;
    }

    private static (double Mean, double Bytes, double JournalNs, double JournalBytes, long FileBytes, int Games) Play(int frames, int score, bool record)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1234,
            Log = new Log { ToStandardError = false },
            OnStart = r => GameScenes.Register(r, new SceneOptions { StartScore = score, Autopilot = true }),
        });
        runtime.Ui.LiveInput = true;
        var recorder = record ? ReplayRecorder.Install(runtime, new SceneOptions { StartScore = score, Autopilot = true }, null) : null;
        // The recorder is timed alone on the same frames: the journal's calls are what recording adds to a frame.
        var timed = recorder is null ? null : new TimedJournal(recorder);
        runtime.Journal = timed;
        var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(GameScene.Name);

        var games = new List<Replay>();
        var jitter = new System.Random(5);
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Input changes now and then, as a player's does; a game over starts the next game.
            runtime.Input.ClearEdges();
            runtime.Input.SetKey(Key.Left, i / 45 % 3 == 0);
            host.FrameSeconds = 1.0 / 60 + (jitter.NextDouble() - 0.5) * 0.002;
            host.Step();
            var panel = gameControl.control?.gameOver_panel;
            if (panel.IsAlive() && panel!.activeSelf)
            {
                host.Step();
                if (recorder?.Last is { } last) games.Add(last);
                runtime.Scenes.LoadNow(GameScene.Name);
            }
        }

        double mean = watch.Elapsed.TotalMilliseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        if (recorder?.EndGame("quit") is { } end) games.Add(end);
        long file = games.Count == 0 ? 0 : ReplayFile.Write(OneGame(games)).Length;
        return (mean, bytes, timed?.Nanoseconds / frames ?? 0, timed?.Bytes / (double)frames ?? 0, file, games.Count);
    }

    /// <summary>The games played, end to end, as one long game: the file a game of that length would make.</summary>
    private static Replay OneGame(List<Replay> games) => games[0] with
    {
        Deltas = games.SelectMany(g => g.Deltas).ToArray(),
        Inputs = games.SelectMany(g => g.Inputs).ToArray(),
        Canvas = games.SelectMany(g => g.Canvas).ToArray(),
        Events = games.SelectMany(g => g.Events).ToArray(),
    };

    /// <summary>Times the recorder's two calls of each frame and counts what they allocate.</summary>
    private sealed class TimedJournal(IFrameJournal inner) : IFrameJournal
    {
        private readonly Stopwatch _watch = new();

        public double Nanoseconds => _watch.Elapsed.TotalMilliseconds * 1e6;

        public long Bytes { get; private set; }

        public double Clock(double unscaledDelta)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _watch.Start();
            double d = inner.Clock(unscaledDelta);
            _watch.Stop();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            return d;
        }

        public void Input(InputState input)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _watch.Start();
            inner.Input(input);
            _watch.Stop();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
