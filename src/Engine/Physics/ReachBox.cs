/*
 * Holds a region as its low and high corners, so growing, merging and contact tests work axis by
 * axis, and each operation returns a new box.
 */
using System.Numerics;

namespace Gridfall.Engine;

/// <summary>An axis-aligned box; the empty box meets nothing.</summary>
internal readonly record struct ReachBox(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Inverted extremes make this the neutral start for Union: the first real box merged in
    /// supplies both corners.
    /// </summary>
    public static readonly ReachBox Empty = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    public bool IsEmpty => Min.X > Max.X;

    /// <summary>A cube of half width <paramref name="reach"/> around <paramref name="center"/>.</summary>
    public static ReachBox Around(Vector3 center, float reach)
    {
        var extent = new Vector3(reach);
        return new ReachBox(center - extent, center + extent);
    }

    public ReachBox Grown(float by)
    {
        var extent = new Vector3(by);
        return new ReachBox(Min - extent, Max + extent);
    }

    /// <summary>The box around this box's corners taken through <paramref name="m"/>.</summary>
    public ReachBox Transformed(in Matrix4x4 m)
    {
        // Without this exit, corners mixing both extremes would turn the empty box into an
        // enormous one.
        if (IsEmpty) return this;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the high x, y and z: i = 5 gives (Max.X, Min.Y, Max.Z).
            var corner = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            var at = Vector3.Transform(corner, m);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }

        return new ReachBox(min, max);
    }

    public ReachBox Union(in ReachBox other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>
    /// Bounds are inclusive, so x ranges 0 to 1 and 1 to 2 meet.
    /// </summary>
    public static bool Meets(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X
        && minA.Y <= maxB.Y && maxA.Y >= minB.Y
        && minA.Z <= maxB.Z && maxA.Z >= minB.Z;
}
