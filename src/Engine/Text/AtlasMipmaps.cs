using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Uploads a grey-and-alpha font atlas with its whole mipmap chain, each level the rounded mean of 2 × 2
/// texels of the one above (1 × 2 or 2 × 1 once a side is down to one), which is what the GPU's own
/// mipmap pass computes for a power-of-two atlas, made on the CPU in a millisecond.
/// </summary>
internal static unsafe class AtlasMipmaps
{
    public static Texture2D Upload(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data is null) return Raylib.LoadTextureFromImage(atlas);
        int w = atlas.Width, h = atlas.Height;
        int levels = 1;
        long bytes = (long)w * h * 2;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            bytes += (long)lw * lh * 2;
        }

        var chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            Buffer.MemoryCopy(atlas.Data, chain, bytes, (long)w * h * 2);
            byte* from = chain;
            int fw = w, fh = h;
            for (int level = 1; level < levels; level++)
            {
                byte* to = from + (long)fw * fh * 2;
                int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
                Halve(from, fw, fh, to, tw, th);
                from = to;
                fw = tw;
                fh = th;
            }

            uint id = Rlgl.LoadTexture(chain, w, h, atlas.Format, levels);
            return new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = atlas.Format };
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    internal static void Halve(byte* from, int fw, int fh, byte* to, int tw, int th)
    {
        // Down to one texel on a side, the pair on the other side is averaged alone.
        int dx = fw > 1 ? 2 : 0, dy = fh > 1 ? 1 : 0;
        int count = (dx > 0 ? 2 : 1) * (dy + 1);
        for (int y = 0; y < th; y++)
        {
            byte* top = from + (long)(y * 2) * fw * 2;
            byte* bottom = top + (long)dy * fw * 2;
            byte* outRow = to + (long)y * tw * 2;
            for (int x = 0; x < tw; x++)
            {
                int left = x * 4;
                for (int c = 0; c < 2; c++)
                {
                    int sum = top[left + c] + (dx > 0 ? top[left + dx + c] : 0);
                    if (dy > 0) sum += bottom[left + c] + (dx > 0 ? bottom[left + dx + c] : 0);
                    outRow[x * 2 + c] = (byte)((sum + count / 2) / count);
                }
            }
        }
    }
}
