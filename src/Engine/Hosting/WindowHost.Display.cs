using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>The window's place and size on the desktop, as it stands when not fullscreen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);

/// <remarks>The window's display state: fullscreen, frame-rate cap, vsync, and where the window stands.</remarks>
public sealed partial class WindowHost
{
    private int _fps;
    private WindowPlacement _placement;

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
        FullscreenChanged?.Invoke(Fullscreen);
    }

    /// <summary>Puts the window where <paramref name="options"/> asks, if that place is on a monitor shown now.</summary>
    private void Place(WindowOptions options)
    {
        if (options.Position is { } at && OnAMonitor(at, options.Width, options.Height)) Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        if (options.Vsync) Vsync = true;
        NotePlacement();
        if (options.Fullscreen) ToggleFullscreen();
    }

    /// <summary>A window whose title bar corner (and a little of it) lies on some monitor can be grabbed there.</summary>
    private static bool OnAMonitor(Vector2 at, int width, int height)
    {
        const int Grip = 48;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m);
            int h = Raylib.GetMonitorHeight(m);
            bool inside = at.X + Math.Min(width, Grip) > origin.X && at.X + Grip < origin.X + w
                && at.Y >= origin.Y && at.Y + Math.Min(height, Grip) <= origin.Y + h;
            if (inside) return true;
        }

        return false;
    }

    private void NotePlacement()
    {
        if (Fullscreen) return;
        var at = Raylib.GetWindowPosition();
        _placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
