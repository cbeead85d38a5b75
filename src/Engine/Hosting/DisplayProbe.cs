using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>
/// Says whether a window can be opened. On Linux raylib's window layer speaks X11 only (a Wayland
/// desktop provides X through XWayland and sets DISPLAY), and opening a window without a reachable X
/// server, or on one that offers no OpenGL, ends the process inside native code; so the host asks the X
/// and GL libraries first. An X server that has just lost its last client resets and refuses connections
/// for a moment, so a refusal is retried for about half a second before the answer is no; but a server
/// that turns this user away (no authority) is told at once, in words, instead of after ten of Xlib's lines.
/// </summary>
public static partial class DisplayProbe
{
    private const int Attempts = 10;
    private const int RetryMilliseconds = 50;

    // glXChooseVisual's attributes: an RGBA, double-buffered visual with some of each colour; none ends the list.
    private const int GlxRgba = 4;
    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;

    public static bool HasDisplay() => Problem() is null;

    /// <summary>Null when a window can be opened; otherwise what is missing, as one line for the player.</summary>
    public static string? Problem()
    {
        var problem = Problem(out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// As <see cref="Problem()"/>, keeping the connection it asked on open when a window can be opened: held until
    /// the window is up, the GL driver it loaded stays loaded for the window instead of being loaded again.
    /// </summary>
    internal static string? Problem(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return WindowHost.NoDisplayMessage;
        try
        {
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                if (attempt > 0) Thread.Sleep(RetryMilliseconds);
                nint display = XOpenDisplay(0);
                if (display == 0)
                {
                    if (RefusesStrangers(name)) return $"the X server at {name} refused the connection: this user has no authority to use it (check XAUTHORITY, or allow the user with xhost)";
                    continue;
                }

                string? problem;
                try
                {
                    problem = OpenGlProblem(display, name);
                }
                catch
                {
                    _ = XCloseDisplay(display);
                    throw;
                }

                if (problem is null) connection = new Connection(display);
                else _ = XCloseDisplay(display);
                return problem;
            }

            return WindowHost.NoDisplayMessage;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return WindowHost.NoDisplayMessage;
        }
    }

    private static string? OpenGlProblem(nint display, string name)
    {
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
            return $"the display {name} offers no OpenGL: its X server has no GLX extension";
        int screen = XDefaultScreen(display);
        nint visual;
        try
        {
            Span<int> attributes = [GlxRgba, GlxDoubleBuffer, GlxRedSize, 1, GlxGreenSize, 1, GlxBlueSize, 1, 0];
            visual = GlXChooseVisual(display, screen, ref attributes[0]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "OpenGL is not installed: libGL.so.1 was not found (Mesa's libgl1 provides it)";
        }

        if (visual == 0)
            return $"the display {name} offers no OpenGL visual in colour (its screen has {XDefaultDepth(display, screen)}-bit colour; the game needs 24)";
        _ = XFree(visual);
        return null;
    }

    /// <summary>
    /// Whether the server of a local display name (":0", "unix:0.1") is up but turns away a client with no
    /// credentials: asked in the X protocol's own opening exchange, which Xlib does not get to print about.
    /// </summary>
    private static bool RefusesStrangers(string name)
    {
        int colon = name.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && name[..colon] != "unix")) return false;
        string number = name[(colon + 1)..].Split('.')[0];
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 500, SendTimeout = 500 };
            socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
            // Little-endian, protocol 11.0, no authorisation name or data.
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            var status = new byte[1];
            // 0 is "failed", 2 "authenticate"; 1 would let anyone in, so the refusal was something else.
            return socket.Receive(status) == 1 && status[0] != 1;
        }
        catch (SocketException)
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseVisual")]
    private static partial nint GlXChooseVisual(nint display, int screen, ref int attributes);
}
