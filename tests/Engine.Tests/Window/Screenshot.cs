/*
 * Decodes an image file once into a managed array stored row by row, so pixels can be sampled
 * after the native image is freed. Load is the one way to get an instance, and it fails the test
 * on an unreadable file. The sampling methods only read the array, but treat the borders
 * differently: At clamps its coordinates, while Count leaves out whatever lies outside.
 */
using Raylib_cs;

namespace Gridfall.Engine.Tests;

/// <summary>A PNG read into memory (raylib's image loader needs no window).</summary>
public sealed class Screenshot
{
    private readonly Color[] _pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // LoadImage reports failure through an empty image rather than an exception, so the
            // size is what tells.
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} could not be read as an image");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            }

            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Coordinates outside the picture read the nearest border pixel: At(-5, 10) gives pixel (0,
    /// 10).
    /// </summary>
    public Color At(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Pixels within <paramref name="radius"/> (a square) of a point that satisfy <paramref name="match"/>.</summary>
    public int Count(int x, int y, int radius, Func<Color, bool> match)
    {
        int n = 0;
        // Both ends are included, so radius 18 covers 37 × 37 = 1369 pixels away from the borders.
        for (int j = y - radius; j <= y + radius; j++)
        {
            for (int i = x - radius; i <= x + radius; i++)
            {
                if (i >= 0 && j >= 0 && i < Width && j < Height && match(_pixels[j * Width + i])) n++;
            }
        }

        return n;
    }

    /// <summary>Different colours among every fourth pixel of every fourth row.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < Height; y += 4)
        {
            for (int x = 0; x < Width; x += 4)
            {
                var c = _pixels[y * Width + x];
                // Alpha is left out, so colours differing only in opacity count once.
                seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
            }
        }

        return seen.Count;
    }
}
