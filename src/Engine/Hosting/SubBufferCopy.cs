using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>
/// Puts part of the window's back buffer on the screen without swapping buffers (GLX's
/// <c>glXCopySubBufferMESA</c>, which Mesa's drivers offer). The back buffer keeps its picture, where after a
/// swap it is undefined: a frame that changed only a box of the last one can draw just that box and show
/// just that box. Where the window's context is not a GLX one that offers the copy, <see cref="Open"/> says no.
/// </summary>
internal static unsafe class SubBufferCopy
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private static delegate* unmanaged<nint> _currentDisplay;
    private static delegate* unmanaged<nuint> _currentDrawable;
    private static delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;

    /// <summary>
    /// Looks for the copy in the GL library and the window's current context (call it with the window's context
    /// current): true when every frame may show itself with <see cref="Show"/>.
    /// </summary>
    public static bool Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var address)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
        {
            return false;
        }

        _currentDisplay = (delegate* unmanaged<nint>)display;
        _currentDrawable = (delegate* unmanaged<nuint>)drawable;
        // An EGL context (or none) leaves GLX without a current display.
        nint dpy = _currentDisplay();
        if (dpy == 0 || _currentDrawable() == 0) return false;
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(dpy);
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)extensions)(dpy, screen));
        if (names is null || !names.Split(' ').Contains(Extension)) return false;

        var copy = GetProcAddress((delegate* unmanaged<byte*, nint>)address, "glXCopySubBufferMESA");
        _copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy;
        return copy != 0;
    }

    /// <summary>Flushes what was drawn and shows the box <paramref name="box"/> (window pixels, y down) of the back buffer.</summary>
    public static void Show(PixelBox box, int height)
    {
        if (box.Area == 0) return;
        // GLX counts rows from the bottom.
        _copy(_currentDisplay(), _currentDrawable(), box.X0, height - box.Y1, box.X1 - box.X0, box.Y1 - box.Y0);
    }

    private static nint GetProcAddress(delegate* unmanaged<byte*, nint> lookup, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return lookup(p);
    }
}
