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

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public static int Run(Runtime runtime, LaunchOptions options, TextWriter error)
    {
        _ = error;
        var settings = PlayerSettings.Of(runtime);
        var placement = settings.Window;
        WindowHost? opened = null;
        Action? follow = null;
        int code = WindowHost.Run(runtime, new WindowOptions
        {
            Fps = options.Fps ?? settings.FpsCap,
            Width = placement?.Width ?? 1280,
            Height = placement?.Height ?? 720,
            Position = placement is { } p ? new Vector2(p.X, p.Y) : null,
            Fullscreen = settings.Fullscreen,
            Vsync = settings.Vsync,
            Screenshot = options.Screenshot,
            Frames = options.Frames ?? 60,
            QuitAfterFrames = options.Screenshot is null ? options.Frames : null,
            FontPath = File.Exists(FontPath) ? FontPath : null,
        }, host =>
        {
            opened = host;
            follow = Follow(host, settings, fixedFps: options.Fps is not null);
            if (string.Equals(options.Settings[ProbeSetting], "true", StringComparison.OrdinalIgnoreCase)) WindowProbe.Attach(runtime, host, Console.Out);
        });

        if (follow is not null) settings.Changed -= follow;
        if (opened is not null && opened.Placement.Width > 0)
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
