namespace Gridfall;

/// <summary>Runs the game in a window; the seam between the command line and the window host.</summary>
public static class WindowLauncher
{
    /// <summary>The game's one typeface, shipped beside the program.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "GridfallSans-Regular.ttf");

    /// <summary>Runs until the window closes; returns the process exit code. A replay viewer brings its pacer and overlay.</summary>
    public static int Run(Runtime runtime, LaunchOptions options, TextWriter error, IFramePacer? pacer = null, Runtime? overlay = null)
    {
        _ = error;
        return WindowHost.Run(runtime, new WindowOptions
        {
            Fps = options.Fps,
            Screenshot = options.Screenshot,
            Frames = options.Frames ?? 60,
            QuitAfterFrames = options.Screenshot is null ? options.Frames : null,
            FontPath = File.Exists(FontPath) ? FontPath : null,
            Pacer = pacer,
            Overlay = overlay,
        });
    }
}
