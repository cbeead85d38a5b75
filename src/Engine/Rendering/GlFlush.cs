using System.Runtime.InteropServices;

namespace Gridfall.Engine;

/// <summary>
/// OpenGL's glFlush, which raylib does not expose: hands the driver what was drawn so far without waiting
/// for it. Under Mesa's software rasteriser (llvmpipe) nothing is filled until the frame is flushed, and
/// then all of it at once while this thread waits at the swap; a flush after the opaque scene lets the
/// rasteriser's threads fill it while this thread goes on to the see-through objects and the widgets.
/// A GPU driver only submits its commands a little earlier. Where the GL library cannot be found it does
/// nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "glFlush", out var flush) ? (delegate* unmanaged<void>)flush : null;
    }
}
