namespace Gridfall.Engine;

internal sealed partial class BoxOcclusion
{
    /// <summary>How dark a top corner gets at most under a taller neighbour: 1 would be black.</summary>
    public const float ShadeStrength = 0.42f;

    /// <summary>A neighbour this much taller than the box (as a fraction of its narrower side) shades it fully.</summary>
    private const float FullShadeRise = 0.5f;

    /// <summary>A neighbour that only touches a corner shades it less than one along a whole edge.</summary>
    private const float DiagonalShare = 0.6f;

    private const int Apart = 2;

    /// <summary>
    /// How much the taller neighbours standing beside <paramref name="box"/> darken each corner of its top,
    /// a byte each (0 open sky, 255 fully shaded), in corner order −X−Z, +X−Z, −X+Z, +X+Z from the low byte:
    /// a cheap ambient occlusion that the batch bakes into the top's vertex colours, so a raised tile casts a
    /// soft shade across the tiles around it. Only boxes that reach up past its top from beside it count.
    /// </summary>
    public uint TopShade(int box)
    {
        if (!_registered[box]) return 0;
        var bMin = _min[box];
        var bMax = _max[box];
        float narrow = MathF.Min(bMax.X - bMin.X, bMax.Z - bMin.Z);
        float gap = MathF.Max(Eps, GapFraction * narrow);
        float full = FullShadeRise * narrow;
        // Per corner: the strongest shade across its X edge, across its Z edge, and from its diagonal.
        Span<float> acrossX = stackalloc float[4];
        Span<float> acrossZ = stackalloc float[4];
        Span<float> diagonal = stackalloc float[4];
        acrossX.Clear();
        acrossZ.Clear();
        diagonal.Clear();
        bool any = false;
        for (int ix = CellOf(bMin.X - gap); ix <= CellOf(bMax.X + gap); ix++)
        {
            for (int iz = CellOf(bMin.Z - gap); iz <= CellOf(bMax.Z + gap); iz++)
            {
                if (!_cellHead.TryGetValue(Key(ix, iz), out int e)) continue;
                for (; e >= 0; e = _entryNextInCell[e])
                {
                    int other = _entryBox[e];
                    if (other == box) continue;
                    var oMin = _min[other];
                    var oMax = _max[other];
                    // A box counts when it stands beside the top and rises past it.
                    if (oMax.Y <= bMax.Y + Eps || oMin.Y >= bMax.Y - Eps) continue;
                    int sideX = Side(oMin.X, oMax.X, bMin.X, bMax.X, gap);
                    int sideZ = Side(oMin.Z, oMax.Z, bMin.Z, bMax.Z, gap);
                    if (sideX == Apart || sideZ == Apart || (sideX == 0 && sideZ == 0)) continue;
                    float shade = MathF.Min(1f, (oMax.Y - bMax.Y) / full);
                    for (int corner = 0; corner < 4; corner++)
                    {
                        int cx = (corner & 1) != 0 ? 1 : -1;
                        int cz = (corner & 2) != 0 ? 1 : -1;
                        float x = cx > 0 ? bMax.X : bMin.X;
                        float z = cz > 0 ? bMax.Z : bMin.Z;
                        bool nearX = x >= oMin.X - gap && x <= oMax.X + gap;
                        bool nearZ = z >= oMin.Z - gap && z <= oMax.Z + gap;
                        if (sideX == cx && sideZ == cz) diagonal[corner] = MathF.Max(diagonal[corner], shade);
                        else if (sideX == cx && sideZ == 0 && nearZ) acrossX[corner] = MathF.Max(acrossX[corner], shade);
                        else if (sideZ == cz && sideX == 0 && nearX) acrossZ[corner] = MathF.Max(acrossZ[corner], shade);
                        else continue;
                        any = true;
                    }
                }
            }
        }

        if (!any) return 0;
        uint packed = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Shades from several sides stack the way light that gets past each of them does.
            float open = (1f - acrossX[corner]) * (1f - acrossZ[corner]) * (1f - DiagonalShare * diagonal[corner]);
            packed |= (uint)MathF.Round((1f - open) * 255f) << (8 * corner);
        }

        return packed;
    }

    /// <summary>Brightness of a top corner under <see cref="TopShade"/>: 1 open, lower shaded.</summary>
    public static float CornerLight(uint shade, int corner) => 1f - ShadeStrength * ((shade >> (8 * corner)) & 0xFF) / 255f;

    /// <summary>
    /// Which side of [min, max] the range [oMin, oMax] lies on along one axis, within <paramref name="gap"/>:
    /// 1 above, −1 below, 0 overlapping, <see cref="Apart"/> too far to shade.
    /// </summary>
    private static int Side(float oMin, float oMax, float min, float max, float gap)
    {
        if (oMin >= max - Eps) return oMin <= max + gap ? 1 : Apart;
        if (oMax <= min + Eps) return oMax >= min - gap ? -1 : Apart;
        return 0;
    }
}
