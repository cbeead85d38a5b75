using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Clears colour, depth and stencil in one call where raylib's ClearBackground clears colour and depth only.
/// Nothing draws with the stencil, so what is left on screen is the same; but a window's depth and stencil
/// share one buffer, and clearing only the depth part of it makes the software rasteriser (llvmpipe) read,
/// mask and write back every pixel of it instead of filling it.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x100;
    private const uint StencilBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");

    /// <summary>Fills the frame with <paramref name="color"/> and clears depth and stencil (as ClearBackground where glClear is not found).</summary>
    public static void All(Color color)
    {
        if (Clear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }

        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBit | DepthBit | StencilBit);
    }
}
