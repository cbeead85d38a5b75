using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>The window's place and size on the desktop, as it stands when not fullscreen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    // How much of the window's top-left corner must lie on a monitor for the player to grab it there.
    private const int Grip = 48;

    /// <summary>
    /// The window's top edge, and a grip's width of it from its left end, lie on one of
    /// <paramref name="monitors"/> (desktop rectangles): a window put here can be seen and dragged.
    /// </summary>
    public bool OnAny(IEnumerable<WindowPlacement> monitors)
    {
        foreach (var m in monitors)
        {
            int grip = Math.Min(Width, Grip);
            bool across = X + grip > m.X && X + Grip < m.X + m.Width;
            bool down = Y >= m.Y && Y + Math.Min(Height, Grip) <= m.Y + m.Height;
            if (across && down) return true;
        }

        return false;
    }
}

/// <remarks>The window's display state: fullscreen, frame-rate cap, vsync, and where the window stands.</remarks>
public sealed partial class WindowHost
{
    private int _fps;
    private WindowPlacement _placement;
    private bool _placeUnknown;

    /// <summary>Raised when fullscreen turns on or off, by F11 or by <see cref="Fullscreen"/>.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Borderless fullscreen on the window's monitor; off brings back the window as it was.</summary>
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) ToggleFullscreen();
        }
    }

    /// <summary>Frames per second held; 0 runs as fast as the machine (or vsync) allows.</summary>
    public int Fps
    {
        get => _fps;
        set => _fps = Math.Max(0, value);
    }

    /// <summary>Waits for the monitor's refresh before showing each frame.</summary>
    public bool Vsync
    {
        get => Raylib.IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>The window's size in pixels now.</summary>
    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The window's last place and size while it was not fullscreen: what a next run should open with.</summary>
    public WindowPlacement Placement => _placement;

    private void ToggleFullscreen()
    {
        NotePlacement();
        Raylib.ToggleBorderlessWindowed();
        _placeUnknown = true;
        FullscreenChanged?.Invoke(Fullscreen);
    }

    /// <summary>Puts the window where <paramref name="options"/> asks, if that place is on a monitor shown now.</summary>
    private void Place(WindowOptions options)
    {
        if (options.Position is { } at && new WindowPlacement((int)at.X, (int)at.Y, options.Width, options.Height).OnAny(Monitors()))
        {
            Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        }

        if (options.Vsync) Vsync = true;
        NotePlacement();
        if (options.Fullscreen) ToggleFullscreen();
    }

    private static IEnumerable<WindowPlacement> Monitors()
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            yield return new WindowPlacement((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
    }

    private void NotePlacement() => NotePlacement(Raylib.GetWindowPosition());

    /// <summary>
    /// After a frame: the place this frame's input read saw, as asking the X server again costs a round trip
    /// each frame; after fullscreen turned on or off in the frame, or before any input read, the window is
    /// asked where it is now.
    /// </summary>
    private void NoteFramePlacement()
    {
        if (_placeUnknown || _windowWas.W == 0) NotePlacement();
        else NotePlacement(_windowWas.At);
        _placeUnknown = false;
    }

    /// <summary>Notes the place the window stands at, <paramref name="at"/>, and its size now.</summary>
    private void NotePlacement(Vector2 at)
    {
        if (Fullscreen) return;
        _placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
