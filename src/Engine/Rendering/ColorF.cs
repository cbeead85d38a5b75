/*
 * An immutable RGBA value whose channels are stored unchecked, so scaling can take them outside
 * [0, 1]; the range is enforced only where GpuMesh.Channel clamps and rounds them to bytes for
 * drawing.
 */
using System.Globalization;

namespace Gridfall.Engine;

/// <summary>A colour of four floats. Blends clamp their fraction to [0, 1]; multiplying scales all four channels.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF Red = new(1, 0, 0, 1);
    public static readonly ColorF White = new(1, 1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0, 1);
    public static readonly ColorF Clear = new(0, 0, 0, 0);
    public static readonly ColorF Orange = new(1, 0.5f, 0, 1);

    public static ColorF Lerp(ColorF from, ColorF to, float t)
    {
        // Keeps the blend between its endpoints: Red to Black at 0.25 gives R = 0.75, and at 1.5
        // gives Black. A NaN fraction passes through the clamp into the channels.
        t = Math.Clamp(t, 0f, 1f);
        return new ColorF(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    /// <summary>
    /// White * 0.5f gives (0.5, 0.5, 0.5, 0.5); to darken without fading, restore alpha with
    /// WithAlpha.
    /// </summary>
    public static ColorF operator *(ColorF c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static ColorF operator *(float k, ColorF c) => c * k;

    /// <summary>A colour from 0-255 channels, for writing palettes.</summary>
    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// The invariant culture keeps the decimal point, so fractions can't be confused with the comma
    /// separators: Orange prints (1, 0.5, 0, 1).
    /// </summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
