using System.Globalization;

namespace Gridfall.WindowDemo;

/// <summary>
/// A small scene with every mesh, particles, every widget and Korean text, run in the window host.
/// The window smoke and input tests start it as a child process, so a native crash cannot take the
/// test host down; it is also the quickest way to look at the presentation by eye.
/// </summary>
/// <remarks>
/// Arguments: --screenshot FILE, --frames N (before the screenshot, default 60), --fps N, --width N,
/// --height N, --quit-after N, --fixed-step (advance 1/60 s a frame, whatever the clock says), --probe (print
/// on standard output what the tests read: the sound device and font the host got, the sounds played,
/// input-driven state changes and the screen positions of the scene's landmarks; the play button's clicks
/// are also stored as "clicks"), --data-dir DIR (keep the store in a file there), --no-audio, --hold-from N
/// (the camera holds its view from frame N on, and the cube leaves the live scene), --slide (the small scene of
/// <see cref="DemoSlide"/> instead), --live (every frame drawn in full: no still picture shown again).
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new WindowOptions { FontPath = Path.Combine(AppContext.BaseDirectory, "fonts", "GridfallSans-Regular.ttf") };
        bool probe = false;
        bool slide = false;
        int holdFrom = 0;
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Number() => int.Parse(Value(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--screenshot": options = options with { Screenshot = Value() }; break;
                case "--frames": options = options with { Frames = Number() }; break;
                case "--fps": options = options with { Fps = Number() }; break;
                case "--width": options = options with { Width = Number(), FitWorkArea = false }; break;
                case "--height": options = options with { Height = Number(), FitWorkArea = false }; break;
                case "--quit-after": options = options with { QuitAfterFrames = Number() }; break;
                case "--no-audio": options = options with { Audio = false }; break;
                case "--fixed-step": options = options with { FixedFrameSeconds = 1.0 / 60 }; break;
                case "--overlay": options = options with { ShowFrameTime = true }; break;
                case "--probe": probe = true; break;
                case "--data-dir": dataDir = Value(); break;
                case "--hold-from": holdFrom = Number(); break;
                case "--slide": slide = true; break;
                case "--live": options = options with { ReuseStillPictures = false }; break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 64;
            }
        }

        var log = new Log();
        using var runtime = new Runtime(new RuntimeOptions { Seed = 7, Log = log, Store = dataDir is null ? null : new FileStore(dataDir, log) });
        runtime.Scenes.Register(DemoScene.Name, () =>
        {
            if (slide)
            {
                DemoSlide.Build();
                return;
            }

            DemoScene.Build(probe);
            if (holdFrom > 0) new GameObject("hold").AddComponent<DemoHold>().FromFrame = holdFrom;
        });
        runtime.Scenes.LoadNow(DemoScene.Name);
        DeviceAudio? audio = null;
        int code = WindowHost.Run(runtime, options, host =>
        {
            audio = host.Audio;
            if (!probe) return;
            Console.WriteLine(host.Audio is null ? "audio silent" : "audio device");
            Console.WriteLine($"font {host.Fonts.Codepoints.Count} {(host.Fonts.Source is null ? "built-in" : "file")}");
        });
        if (probe && audio is not null) Console.WriteLine($"audio played {audio.Started}");
        if (runtime.Log.ExceptionCount > 0)
        {
            Console.Error.WriteLine($"{runtime.Log.ExceptionCount} exceptions logged");
            return 1;
        }

        return code;
    }
}
