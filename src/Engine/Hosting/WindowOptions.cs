namespace Gridfall.Engine;

/// <summary>How the window host runs: window size, frame rate, font, and an optional screenshot run.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Gridfall";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Where the window's top-left corner goes on the desktop; null (or a place on no monitor) lets the system choose.</summary>
    public System.Numerics.Vector2? Position { get; init; }

    /// <summary>Open fullscreen (borderless, on the window's monitor).</summary>
    public bool Fullscreen { get; init; }

    public bool Vsync { get; init; }

    /// <summary>
    /// Shrink the first size, keeping its shape, to what the screen's work area holds (the game does; a
    /// test that needs an exact size does not).
    /// </summary>
    public bool FitWorkArea { get; init; } = true;

    /// <summary>Frames per second to hold; 0 runs as fast as the machine can draw.</summary>
    public int Fps { get; init; } = 60;

    /// <summary>With a path, the host runs <see cref="Frames"/> frames, writes the window's picture there as PNG and quits.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before the screenshot.</summary>
    public int Frames { get; init; } = 60;

    /// <summary>
    /// Advance the game by this many seconds each frame instead of by the real clock, so a screenshot run
    /// shows the same moment every time; null (the default) runs on the real clock.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Quit after this many frames (for scripted runs); null runs until the window closes or the game quits.</summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>The TrueType font for all text; without one raylib's small built-in font stands in.</summary>
    public string? FontPath { get; init; }

    /// <summary>Open the sound device (when there is one).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Runs after each frame (a scripted run drives the game and asks for pictures from here).</summary>
    public Action<WindowHost>? AfterFrame { get; init; }

    /// <summary>Start with the frame-time overlay shown (F3 toggles it).</summary>
    public bool ShowFrameTime { get; init; }

    /// <summary>
    /// Decides, each tick, how many frames run (a replay viewer: pause, slow and fast play); null runs one frame
    /// a tick. With a pacer the game's frames take no input of their own: the runtime's journal supplies it.
    /// </summary>
    public IFramePacer? Pacer { get; init; }

    /// <summary>Widgets of another runtime drawn over the game's own (a viewer's controls); they take no input.</summary>
    public Runtime? Overlay { get; init; }

    /// <summary>
    /// Show the last picture again while nothing in it changed (a paused game, a still menu) instead of drawing
    /// it anew; off draws every frame in full (for comparing the two).
    /// </summary>
    public bool ReuseStillPictures { get; init; } = true;

    /// <summary>
    /// Cut a scene load at the end of a frame into slices, with the window polled between them (see
    /// <see cref="LoadSlices"/>); off loads in one go (for comparing the two).
    /// </summary>
    public bool SliceLoads { get; init; } = true;
}

/// <summary>Paces a window run frame by frame, from the input the player gives it now.</summary>
public interface IFramePacer
{
    /// <summary>Before each tick: frames to run (0 holds the picture, a negative number ends the run).</summary>
    int FramesThisTick(InputState live);
}
