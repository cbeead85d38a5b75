/*
 * Compares the engine's window host with a hand-written raylib loop on identical tile fields and
 * prints one table row per arena size. Run builds the tiles once per size, then each round passes
 * the same array to MeasureEngine and MeasureBare, which open and close their own windows in turn.
 * The engine side is timed from inside the scene: TileChurn alters tiles each frame while
 * BenchClock counts frames, stores its figures and quits, which lets MeasureEngine read them. The
 * bare side keeps its own frame count and stopwatch, and its tiles stay still.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gridfall.Engine;
using Raylib_cs;

namespace Gridfall.Bench;

/// <summary>
/// Frames per second of the window host drawing an arena of 81 and of 9,801 tiles of individual colours
/// (one in ten raised, a few rising and flashing every frame, as strikes do), beside a bare raylib loop
/// that draws the same tiles with one DrawCube each, in one run, as a ratio. Both run unthrottled in a
/// 1280 × 720 window with the game's camera; under Xvfb that is Mesa's software renderer. Each figure
/// is the median of several rounds that alternate engine and bare loop, so a busy machine skews both
/// alike.
/// </summary>
public sealed class TileRenderBench : IBenchmark
{
    /// <summary>
    /// Both loops leave these frames out of their counts, so window start-up and first-use costs
    /// stay out of the rates.
    /// </summary>
    private const int WarmupFrames = 30;
    /// <summary>
    /// Slightly smaller than the 0.5 spacing Arena uses, which leaves a 0.04 gap between
    /// neighbouring tiles.
    /// </summary>
    private static readonly Vector3 TileSize = new(0.46f, 0.3f, 0.46f);
    /// <summary>
    /// Run overwrites this before either loop reads it, so the length in effect without --seconds
    /// is the 2 given there.
    /// </summary>
    private double _seconds = 3;

    public string Name => "tiles";

    public string Summary => "window fps for 81 and 9801 tiles beside a bare DrawCube loop, under a display (Xvfb) [--seconds N (2)] [--rounds N (3)]";

    public int Run(BenchOptions options)
    {
        _seconds = options.Int("seconds", 2);
        int rounds = Math.Max(1, options.Int("rounds", 3));
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return WindowHost.NoDisplayExitCode;
        }

        // One window closes before the next opens; holding a connection keeps Xvfb from resetting in between.
        using var display = DisplayProbe.Hold();
        int[] sizes = [9, 99];
        Console.WriteLine($"render benchmark: 1280x720 window, unthrottled, game camera; fps over {_seconds} s after {WarmupFrames} warm-up frames, median of {rounds} rounds");
        Console.WriteLine($"{"tiles",7} {"engine fps",11} {"DrawCube fps",13} {"ratio",6} {"triangles",10} {"bytes/frame",12}");
        foreach (int n in sizes)
        {
            var tiles = Arena(n);
            var engines = new List<EngineResult>();
            var bares = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                engines.Add(MeasureEngine(n, tiles));
                bares.Add(MeasureBare(n, tiles));
            }

            // The middle of the sorted rounds: index 1 of 3, or the upper of the two middle values
            // when the count is even. Triangles come from this same round, while the bytes column
            // takes the worst of all rounds.
            var engine = engines.OrderBy(e => e.Fps).ElementAt(rounds / 2);
            double bare = bares.Order().ElementAt(rounds / 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n * n,7} {engine.Fps,11:0.0} {bare,13:0.0} {engine.Fps / bare,6:0.00} {engine.Triangles,10} {engines.Max(e => e.BytesPerFrame),12:0}"));
        }

        return 0;
    }

    private readonly record struct Tile(Vector3 Position, ColorF Color);

    private readonly record struct EngineResult(double Fps, int Triangles, double BytesPerFrame);

    /// <summary>Tiles at the game's pitch, warm off-white with a little individual variation, one in ten raised and red.</summary>
    private static Tile[] Arena(int n)
    {
        // Seeding with the arena size gives the same heights and colours on every run, so results
        // from different runs describe the same field.
        var random = new System.Random(n);
        var tiles = new Tile[n * n];
        int half = n / 2;
        for (int i = 0; i < tiles.Length; i++)
        {
            // Centres the grid on the origin: for n = 9, half is 4, so index 0 becomes (-4, -4)
            // and lands at (-2, -2) in world units.
            int x = i % n - half, z = i / n - half;
            bool raised = random.Next(10) == 0;
            float shade = 0.9f + 0.1f * (float)random.NextDouble();
            var color = raised ? new ColorF(0.92f, 0.18f, 0.2f) : new ColorF(0.93f * shade, 0.9f * shade, 0.84f * shade);
            tiles[i] = new Tile(new Vector3(x * 0.5f, raised ? 0.25f : 0, z * 0.5f), color);
        }

        return tiles;
    }

    /// <summary>
    /// The pitch matches the offset: atan(13 / 7) is about 61.7 degrees, so the view points at the
    /// origin. Scaling the position by reach keeps that angle while backing away for larger arenas;
    /// n = 99 gives 11 and a camera at (0, 143, -77).
    /// </summary>
    private static (Vector3 Position, Vector3 Euler, float Fov) GameCamera(int n)
    {
        float reach = Math.Max(1f, n / 9f);
        return (new Vector3(0, 13, -7) * reach, new Vector3(61.7f, 0, 0), 24f);
    }

    private EngineResult MeasureEngine(int n, Tile[] tiles)
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Log.ToStandardError = false;
        BenchClock? clock = null;
        runtime.Scenes.Register("bench", () =>
        {
            var (position, euler, fov) = GameCamera(n);
            var camera = new GameObject("camera") { tag = Tags.MainCamera };
            camera.transform.position = position;
            camera.transform.eulerAngles = euler;
            camera.AddComponent<Camera>().FieldOfView = fov;
            // At n = 99 the camera is about 162 units from the centre and further from the back
            // corners, so the far plane has to lie well beyond that.
            camera.GetComponent<Camera>()!.Far = 400;
            var sun = new GameObject("light");
            sun.transform.eulerAngles = new Vector3(55, -35, 0);
            sun.AddComponent<Light>();
            var parent = new GameObject("zeroPoint");
            var renderers = new Renderer[tiles.Length];
            for (int i = 0; i < tiles.Length; i++)
            {
                var tile = new GameObject("box");
                tile.transform.SetParent(parent.transform, false);
                tile.transform.localPosition = tiles[i].Position;
                var r = tile.AddComponent<Renderer>();
                r.MeshScale = TileSize;
                // Each tile gets a material of its own, because TileChurn recolours through
                // sharedMaterial and would otherwise change every tile holding the same one.
                r.sharedMaterial = new Gridfall.Engine.Material(tiles[i].Color);
                renderers[i] = r;
            }

            var churn = new GameObject("churn").AddComponent<TileChurn>();
            churn.Tiles = renderers;
            clock = new GameObject("clock").AddComponent<BenchClock>();
            clock.Seconds = _seconds;
        });
        // Loading runs the builder above, which assigns clock; it must come before WindowHost.Run,
        // whose callback dereferences it.
        runtime.Scenes.LoadNow("bench");
        int triangles = 0;
        WindowHost.Run(runtime, new WindowOptions { Fps = 0, Audio = false, Title = "render bench" }, host => clock!.Host = host);
        triangles = clock!.Triangles;
        return new EngineResult(clock.Fps, triangles, clock.BytesPerFrame);
    }

    private double MeasureBare(int n, Tile[] tiles)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render bench: DrawCube");
        Raylib.SetTargetFPS(0);
        var (position, euler, fov) = GameCamera(n);
        var forward = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(euler));
        var camera = new Camera3D(position, position + forward, Vector3.UnitY, fov, CameraProjection.Perspective);
        // Converted ahead of the loop so that the timed frames pay only for drawing.
        var colors = tiles.Select(t => RenderSystem.ToColor(t.Color)).ToArray();
        var clock = new Stopwatch();
        int measured = 0;
        for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == WarmupFrames) clock.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(28, 36, 51, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < tiles.Length; i++) Raylib.DrawCube(tiles[i].Position, TileSize.X, TileSize.Y, TileSize.Z, colors[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (frame >= WarmupFrames) measured++;
            // Elapsed stays at zero until the warm-up ends, so a positive _seconds cannot stop the
            // loop early.
            if (clock.Elapsed.TotalSeconds >= _seconds) break;
        }

        Raylib.CloseWindow();
        return measured / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Raises or lowers a few tiles and flashes their colour every frame, as strikes do in a game.</summary>
    private sealed class TileChurn : Behaviour
    {
        private int _next;

        public Renderer[] Tiles { get; set; } = Array.Empty<Renderer>();

        protected internal override void Update()
        {
            // One tile a frame for 81 tiles, 19 for 9,801. Tiles must be filled before the first
            // Update, since the modulo below fails on an empty array.
            int count = Math.Max(1, Tiles.Length / 500);
            for (int k = 0; k < count; k++)
            {
                // 7919 shares no factor with 81 or 9,801, so the stride reaches every tile before
                // repeating one, and successive picks are scattered: 62, 43, 24 and so on for 81.
                _next = (_next + 7919) % Tiles.Length;
                var tile = Tiles[_next];
                var p = tile.transform.localPosition;
                // The threshold lies between the two heights, 0 and 0.25, so each visit flips the
                // tile. One that Arena raised goes down on its first visit.
                bool up = p.Y < 0.1f;
                tile.transform.localPosition = p with { Y = up ? 0.25f : 0f };
                tile.sharedMaterial.color = up ? new ColorF(0.92f, 0.18f, 0.2f) : new ColorF(0.93f, 0.9f, 0.84f);
            }
        }
    }

    /// <summary>Times the frames after the warm-up for <see cref="Seconds"/>, then quits.</summary>
    private sealed class BenchClock : Behaviour
    {
        private readonly Stopwatch _clock = new();
        private long _frames;
        private long _bytesAtStart;

        public WindowHost? Host { get; set; }

        public double Seconds { get; set; }

        public double Fps { get; private set; }

        public double BytesPerFrame { get; private set; }

        public int Triangles { get; private set; }

        protected internal override void Update()
        {
            _frames++;
            if (_frames == WarmupFrames)
            {
                _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
                _clock.Start();
                // Returning here means at least one frame follows the start of the clock, so
                // measured is never zero in the divisions below.
                return;
            }

            if (_frames < WarmupFrames || _clock.Elapsed.TotalSeconds < Seconds) return;
            long measured = _frames - WarmupFrames;
            Fps = measured / _clock.Elapsed.TotalSeconds;
            // The counter covers only the calling thread, and both readings are taken in Update,
            // so allocations on other threads are not included.
            BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart) / (double)measured;
            Triangles = Host?.RenderSystem.TrianglesDrawn ?? 0;
            Application.Quit();
        }
    }
}
