namespace Gridfall;

/// <summary>Runs the game in a window; the seam between the command line and the window host.</summary>
public static class WindowLauncher
{
    /// <summary>The game's one typeface, shipped beside the program.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "GridfallSans-Regular.ttf");

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public static int Run(Runtime runtime, LaunchOptions options, TextWriter error)
    {
        _ = error;
        var tour = options.Tour is { } folder ? new ScreenTour(runtime, GameSetup.SceneOptionsOf(options), folder) : null;
        return WindowHost.Run(runtime, new WindowOptions
        {
            Width = options.Width ?? 1280,
            Height = options.Height ?? 720,
            // A tour on its fixed step runs as fast as the machine draws.
            Fps = tour is null ? options.Fps : 0,
            Screenshot = options.Screenshot,
            Frames = options.Frames ?? 60,
            QuitAfterFrames = options.Screenshot is null ? options.Frames : null,
            FontPath = File.Exists(FontPath) ? FontPath : null,
            // A tour runs on a fixed step, so each picture shows the same moment on any machine.
            FixedFrameSeconds = tour is null ? null : 1.0 / 60,
            AfterFrame = tour is null ? null : tour.AfterFrame,
            // A tour takes pictures only; it leaves the sound device alone.
            Audio = tour is null,
        });
    }
}
