namespace Gridfall;

/// <summary>How the player set the game up: sound, display, comfort. Kept apart from the save's keys.</summary>
/// <remarks>
/// One instance per runtime, a service of it (<see cref="Of"/>). A change applies at once: whoever changes a
/// value raises <see cref="Changed"/>, and what depends on it (music, the window, the palette) follows.
/// A runtime without the service sees the defaults, so tests and headless runs need nothing set up.
/// </remarks>
public sealed class PlayerSettings
{
    /// <summary>Frame-rate caps offered on the settings screen; 0 means unlimited.</summary>
    public static readonly int[] FpsCaps = [60, 120, 144, 0];

    /// <summary>Music loudness, 0 to 1. Sound effects keep the save's "volume" key.</summary>
    public float MusicVolume { get; set; } = 0.6f;

    public bool Fullscreen { get; set; }

    /// <summary>Frames per second, one of <see cref="FpsCaps"/>; 0 is unlimited.</summary>
    public int FpsCap { get; set; } = 60;

    public bool Vsync { get; set; }

    /// <summary>Off skips only the camera's visual shake; no rule's timing changes.</summary>
    public bool ScreenShake { get; set; } = true;

    /// <summary>A new game in the window holds time until the player's first steering input.</summary>
    public bool StartOnFirstMove { get; set; } = true;

    /// <summary>Warning and lethal colours that stay apart for the common colour-vision deficiencies.</summary>
    public bool ColorAssist { get; set; }

    /// <summary>Where the window stood and how big it was, when not fullscreen; null lets the system place it.</summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>Raised after any value changed.</summary>
    public event Action? Changed;

    public void NotifyChanged() => Changed?.Invoke();

    /// <summary>The runtime's settings, made with the defaults the first time they are asked for.</summary>
    public static PlayerSettings Of(Runtime runtime)
    {
        var settings = runtime.GetService<PlayerSettings>();
        if (settings is null)
        {
            settings = new PlayerSettings();
            runtime.SetService(settings);
        }

        return settings;
    }
}
