using Raylib_cs;

namespace Gridfall.Engine;

/// <remarks>The window's size: a first size that fits the screen's work area, and the size it really has.</remarks>
public sealed partial class WindowHost
{
    private const int MinWidth = 320;
    private const int MinHeight = 180;

    private ScreenArea.Screen? _screen;
    private (int Width, int Height) _resyncedTo;
    private nint _windowHandle;

    /// <summary>The size to open at: the asked size, shrunk to its own shape where the work area is smaller.</summary>
    private (int Width, int Height) FirstSize()
    {
        int width = Math.Max(160, _options.Width), height = Math.Max(90, _options.Height);
        if (!_options.FitWorkArea) return (width, height);
        _screen = ScreenArea.Primary();
        return _screen is { } screen ? ScreenArea.Fit(width, height, screen, MinWidth, MinHeight) : (width, height);
    }

    /// <summary>raylib centres on the whole monitor; a managed window goes to the middle of the work area instead.</summary>
    private void PlaceInWorkArea(int width, int height)
    {
        _windowHandle = OperatingSystem.IsWindows() ? NativeHandle() : 0;
        if (_screen is not { FrameHeight: > 0 } screen) return;
        var work = screen.Work;
        int left = work.X + Math.Max(0, (work.Width - width - screen.FrameWidth) / 2) + screen.FrameWidth / 2;
        int top = work.Y + Math.Max(0, (work.Height - height - screen.FrameHeight) / 2) + screen.FrameHeight - screen.FrameWidth / 2;
        Raylib.SetWindowPosition(left, top);
    }

    private static unsafe nint NativeHandle() => (nint)Raylib.GetWindowHandle();

    /// <summary>
    /// Where the system knows the window's drawing area better than raylib (a window manager that shrank
    /// the window while it was being made told no size handler), asks for one row less than the window got:
    /// asking for the size it already has would change nothing, and so reach no handler either, while a
    /// real change brings raylib's viewport and screen size in line. Runs before each frame is drawn.
    /// </summary>
    private void KeepRealSize()
    {
        if (ScreenArea.ClientSize(_windowHandle) is not { Width: > 0, Height: > 1 } real) return;
        if (real == (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) || real == _resyncedTo) return;
        _resyncedTo = real;
        Raylib.SetWindowSize(real.Width, real.Height - 1);
    }
}
