using System.Numerics;

namespace Gridfall.Engine;

/// <summary>An axis-aligned box; the empty box meets nothing.</summary>
internal readonly record struct ReachBox(Vector3 Min, Vector3 Max)
{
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

    public ReachBox Union(in ReachBox other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public static bool Meets(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X
        && minA.Y <= maxB.Y && maxA.Y >= minB.Y
        && minA.Z <= maxB.Z && maxA.Z >= minB.Z;
}
