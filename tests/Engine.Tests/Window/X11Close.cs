using System.Runtime.InteropServices;

namespace Gridfall.Engine.Tests;

/// <summary>
/// Asks a window to close the way a window manager does when its close button is pressed: a
/// WM_DELETE_WINDOW client message (xdotool of this Debian release has no command for it).
/// </summary>
public static partial class X11Close
{
    private const int ClientMessage = 33;

    public static void Request(long window)
    {
        nint display = XOpenDisplay(0);
        Assert.True(display != 0, "no X display to send the close request through");
        try
        {
            long protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            long delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent on a 64-bit system, inside the 192-byte XEvent union.
            Span<long> e = stackalloc long[24];
            e.Clear();
            e[0] = ClientMessage;
            e[2] = 1;
            e[3] = display;
            e[4] = window;
            e[5] = protocols;
            e[6] = 32;
            e[7] = delete;
            unsafe
            {
                fixed (long* ev = e) Assert.NotEqual(0, XSendEvent(display, window, 0, 0, ev));
            }

            _ = XFlush(display);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial long XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(nint display, long window, int propagate, long eventMask, long* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);
}
