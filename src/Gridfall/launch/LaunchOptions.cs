using Microsoft.Extensions.Configuration;

namespace Gridfall;

/// <summary>What the command line asked for, once parsed and checked.</summary>
public sealed record LaunchOptions
{
    public const int DefaultHeadlessFrames = 600;
    public const int DefaultFps = 60;
    public const int MaxFps = 1000;
    public const int MaxArena = 99;
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxSide = 7680;

    /// <summary>Run with no window, audio or input, then print a one-line JSON report.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run; null lets a headless run take <see cref="DefaultHeadlessFrames"/> and a window run until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>The random seed; null takes one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The data folder for saves and the log, before the environment and per-user defaults.</summary>
    public string? DataDir { get; init; }

    /// <summary>The first scene by name; null starts the game's usual first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The window's frame rate; null takes the player's chosen cap.</summary>
    public int? Fps { get; init; }

    /// <summary>Where the window host saves a screenshot.</summary>
    public string? Screenshot { get; init; }

    /// <summary>A starting score.</summary>
    public int? Score { get; init; }

    /// <summary>The arena's side in tiles: odd, from 1 to <see cref="MaxArena"/>.</summary>
    public int? Arena { get; init; }

    /// <summary>Let the game steer the avatar itself.</summary>
    public bool Autopilot { get; init; }

    /// <summary>A replay file to play instead of a game.</summary>
    public string? Replay { get; init; }

    /// <summary>The window's size in pixels; null keeps the 1280 × 720 default.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>A folder to visit every screen in, saving a screenshot of each, before quitting.</summary>
    public string? Tour { get; init; }

    /// <summary>
    /// A run that plays by itself (headless, the autopilot, the hazard showcase): it keeps nothing in the
    /// player's save unless a data folder is named.
    /// </summary>
    public bool IsSimulation => Headless || Autopilot || Scene == HazardShowcase.Name;

    /// <summary>The <c>--Section:Key=value</c> tokens, in command-line order, for the settings.</summary>
    public IReadOnlyList<string> SettingOverrides { get; init; } = [];

    /// <summary>The settings: appsettings.json, then GRIDFALL_ variables, then <see cref="SettingOverrides"/>.</summary>
    public IConfiguration Settings { get; init; } = new ConfigurationBuilder().Build();
}
