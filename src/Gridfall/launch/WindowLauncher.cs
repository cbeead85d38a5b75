namespace Gridfall;

/// <summary>Runs the game in a window; the seam between the command line and the window host.</summary>
/// <remarks>
/// The window opens as the player left it (size, place, fullscreen) with the chosen frame-rate cap and
/// vsync, follows every later change of those settings at once, and tells the settings when F11 flips
/// fullscreen. Its place and size are kept when the window closes.
/// </remarks>
public static class WindowLauncher
{
    /// <summary>Prints what the window tests follow: focus, screens and display state, one line each as it changes.</summary>
    public const string ProbeSetting = "Test:Probe";

    /// <summary>The game's one typeface, shipped beside the program.</summary>
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "GridfallSans-Regular.ttf");

    /// <summary>Runs until the window closes; returns the process exit code. A replay viewer brings its pacer and overlay.</summary>
    public static int Run(Runtime runtime, LaunchOptions options, TextWriter error, IFramePacer? pacer = null, Runtime? overlay = null)
    {
        _ = error;
        var tour = options.Tour is { } folder ? new ScreenTour(runtime, GameSetup.SceneOptionsOf(options), folder) : null;
        var settings = PlayerSettings.Of(runtime);
        // A tour draws at the size it was given, windowed, and leaves the player's window where it was.
        var placement = tour is null ? settings.Window : null;
        WindowHost? opened = null;
        Action? follow = null;
        int code = WindowHost.Run(runtime, new WindowOptions
        {
            // A tour on its fixed step runs as fast as the machine draws.
            Fps = tour is not null ? 0 : options.Fps ?? settings.FpsCap,
            Width = options.Width ?? placement?.Width ?? 1280,
            Height = options.Height ?? placement?.Height ?? 720,
            Position = placement is { } p ? new Vector2(p.X, p.Y) : null,
            Fullscreen = tour is null && settings.Fullscreen,
            Vsync = tour is null && settings.Vsync,
            Screenshot = options.Screenshot,
            Frames = options.Frames ?? 60,
            QuitAfterFrames = options.Screenshot is null ? options.Frames : null,
            FontPath = File.Exists(FontPath) ? FontPath : null,
            Pacer = pacer,
            Overlay = overlay,
            // A tour runs on a fixed step, so each picture shows the same moment on any machine.
            FixedFrameSeconds = tour is null ? null : 1.0 / 60,
            AfterFrame = tour is null ? null : tour.AfterFrame,
            // A tour takes pictures only; it leaves the sound device alone.
            Audio = tour is null,
        }, host =>
        {
            opened = host;
            if (tour is not null) return;
            follow = Follow(host, settings, fixedFps: options.Fps is not null);
            if (string.Equals(options.Settings[ProbeSetting], "true", StringComparison.OrdinalIgnoreCase)) WindowProbe.Attach(runtime, host, Console.Out);
        });

        if (follow is not null) settings.Changed -= follow;
        if (tour is null && opened is not null && opened.Placement.Width > 0)
        {
            settings.Window = opened.Placement;
            settings.NotifyChanged();
        }

        return code;
    }

    /// <summary>Applies each change of the settings to the window; returns the handler, to be let go with the window.</summary>
    private static Action Follow(WindowHost host, PlayerSettings settings, bool fixedFps)
    {
        void Apply()
        {
            host.Fullscreen = settings.Fullscreen;
            host.Vsync = settings.Vsync;
            // A rate given on the command line holds for the whole run.
            if (!fixedFps) host.Fps = settings.FpsCap;
        }

        settings.Changed += Apply;
        host.FullscreenChanged += on =>
        {
            if (settings.Fullscreen == on) return;
            settings.Fullscreen = on;
            settings.NotifyChanged();
        };
        return Apply;
    }
}
