using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>
/// Says whether a window can be opened. On Linux raylib's window layer speaks X11 only (a Wayland
/// desktop provides X through XWayland and sets DISPLAY), and opening a window without a reachable X
/// server ends the process inside native code, so the host asks the X library first. An X server that
/// has just lost its last client resets and refuses connections for a moment, so a refusal is retried
/// for about half a second before the answer is no.
/// </summary>
public static partial class DisplayProbe
{
    private const int Attempts = 10;
    private const int RetryMilliseconds = 50;

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                if (attempt > 0) Thread.Sleep(RetryMilliseconds);
                nint display = XOpenDisplay(0);
                if (display == 0) continue;
                _ = XCloseDisplay(display);
                return true;
            }

            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Holds a connection to the X server until disposed, so that a server which resets when its last
    /// client leaves (Xvfb does) stays up between windows opened one after another; null without X.
    /// </summary>
    public static IDisposable? Hold()
    {
        if (!OperatingSystem.IsLinux() || !HasDisplay()) return null;
        try
        {
            nint display = XOpenDisplay(0);
            return display == 0 ? null : new Connection(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display == 0) return;
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
