using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>
/// The part of the primary screen a window may cover (the work area: the screen less task bars and
/// panels), and how much a window manager adds around a window's drawing area. Asked before the window
/// opens, so the first size already fits: a window manager that shrinks a window as it maps it can do
/// so before raylib listens for sizes, and raylib would then draw rows the window does not have.
/// </summary>
public static partial class ScreenArea
{
    /// <summary>A rectangle of screen pixels.</summary>
    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>The work area and the frame a managed window gets (0 × 0 with no window manager); null where unknown.</summary>
    public readonly record struct Screen(Area Work, int FrameWidth, int FrameHeight);

    /// <summary>
    /// The largest size of <paramref name="width"/> × <paramref name="height"/>'s shape, no larger than it,
    /// whose window (drawing area plus frame) fits the work area; never below <paramref name="minWidth"/> ×
    /// <paramref name="minHeight"/>.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, Screen screen, int minWidth, int minHeight)
    {
        int roomWidth = screen.Work.Width - screen.FrameWidth;
        int roomHeight = screen.Work.Height - screen.FrameHeight;
        if (roomWidth <= 0 || roomHeight <= 0 || (width <= roomWidth && height <= roomHeight)) return (width, height);
        double scale = Math.Min((double)roomWidth / width, (double)roomHeight / height);
        return (Math.Max(minWidth, (int)(width * scale)), Math.Max(minHeight, (int)(height * scale)));
    }

    /// <summary>The primary screen's work area and window frame, or null where the platform does not say.</summary>
    public static Screen? Primary()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return FromWindows();
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return FromX11();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return null;
    }

    private static Screen? FromWindows()
    {
        const uint GetWorkArea = 0x0030;
        const uint OverlappedWindow = 0x00CF0000;
        var work = default(Rect);
        if (!SystemParametersInfoW(GetWorkArea, 0, ref work, 0)) return null;
        var frame = default(Rect);
        if (!AdjustWindowRectEx(ref frame, OverlappedWindow, false, 0)) return null;
        return new Screen(new Area(work.Left, work.Top, work.Right - work.Left, work.Bottom - work.Top),
            frame.Right - frame.Left, frame.Bottom - frame.Top);
    }

    // The window manager publishes its work area on the root window; bare X (Xvfb) has none, and then the
    // whole screen is free and windows get no frame. A managed window's frame is only known once it is
    // mapped, so a title bar's worth is set aside.
    private static Screen? FromX11()
    {
        const int ManagedFrameWidth = 8;
        const int ManagedFrameHeight = 48;
        nint display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            int screen = XDefaultScreen(display);
            var whole = new Area(0, 0, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            nint atom = XInternAtom(display, "_NET_WORKAREA", true);
            if (atom == 0) return new Screen(whole, 0, 0);
            const nint Cardinal = 6;
            int status = XGetWindowProperty(display, XRootWindow(display, screen), atom, 0, 4, false, Cardinal,
                out _, out int format, out nint items, out _, out nint data);
            if (status != 0 || data == 0) return new Screen(whole, 0, 0);
            try
            {
                if (format != 32 || items < 4) return new Screen(whole, 0, 0);
                // Format 32 properties come back as C longs.
                int At(int i) => (int)Marshal.ReadIntPtr(data, i * IntPtr.Size);
                return new Screen(new Area(At(0), At(1), At(2), At(3)), ManagedFrameWidth, ManagedFrameHeight);
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [LibraryImport("user32.dll", EntryPoint = "SystemParametersInfoW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfoW(uint action, uint param, ref Rect rect, uint winIni);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AdjustWindowRectEx(ref Rect rect, uint style, [MarshalAs(UnmanagedType.Bool)] bool menu, uint exStyle);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(nint window, out Rect rect);

    /// <summary>The drawing area's size of the window <paramref name="handle"/> as the system has it (Windows only; null elsewhere).</summary>
    public static (int Width, int Height)? ClientSize(nint handle)
    {
        if (!OperatingSystem.IsWindows() || handle == 0) return null;
        try
        {
            return GetClientRect(handle, out var r) ? (r.Right - r.Left, r.Bottom - r.Top) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial nint XRootWindow(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nint requestedType, out nint actualType, out int actualFormat,
        out nint items, out nint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
