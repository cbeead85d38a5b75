using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// A copy of what the window's frame holds so far, kept in a texture and put back pixel for pixel: a framebuffer
/// blit both ways, with no shader, filtering or blending in between, so the picture shown again is exactly the
/// picture taken. Showing it costs one copy, where drawing the scene again costs the whole pass.
/// </summary>
internal sealed partial class PictureCopy : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _texture;
    private int _width;
    private int _height;

    /// <summary>A picture is kept.</summary>
    public bool IsTaken { get; private set; }

    /// <summary>Copies <paramref name="box"/> of the window's frame into the kept picture, which was taken at this size.</summary>
    public void Take(PixelBox box)
    {
        int y0 = _height - box.Y1, y1 = _height - box.Y0;
        Copy(0, _texture.Id, box.X0, y0, box.X1, y1);
    }

    /// <summary>Copies the window's frame as drawn so far (everything sent to raylib before this call).</summary>
    public void Take()
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (width <= 0 || height <= 0)
        {
            IsTaken = false;
            return;
        }

        if (width != _width || height != _height) Resize(width, height);
        Copy(0, _texture.Id, 0, 0, width, height);
        IsTaken = true;
    }

    /// <summary>Puts the kept picture back over the whole frame (the window has not changed size since it was taken).</summary>
    public void Show() => Copy(_texture.Id, 0, 0, 0, _width, _height);

    /// <summary>The size the picture was taken at (framebuffer pixels).</summary>
    public (int Width, int Height) Size => (_width, _height);

    /// <summary>Lets the picture go: the next <see cref="IsTaken"/> is false until a new one is taken.</summary>
    public void Drop() => IsTaken = false;

    private static void Copy(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(ReadFramebuffer, from);
        BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ColorBufferBit);
        BindFramebuffer(ReadFramebuffer, 0);
        BindFramebuffer(DrawFramebuffer, 0);
    }

    private void Resize(int width, int height)
    {
        Unload();
        _texture = Raylib.LoadRenderTexture(width, height);
        _width = width;
        _height = height;
    }

    private void Unload()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_texture);
        _width = _height = 0;
        IsTaken = false;
    }

    public void Dispose() => Unload();

    // raylib's own entry points; the binding's declaration of the blit carries no arguments.
    [LibraryImport("raylib", EntryPoint = "rlBindFramebuffer")]
    private static partial void BindFramebuffer(uint target, uint framebuffer);

    // Takes the source and target rectangles as corners (x0, y0, x1, y1), as glBlitFramebuffer does.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
