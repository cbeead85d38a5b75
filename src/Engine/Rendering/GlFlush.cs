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
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Find("glFlush");

    public static void Now()
    {
        if (Flush != null) Flush();
    }
}
