using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Finds the sides of axis-aligned opaque boxes that a neighbouring box hides, so they need not be
/// drawn: an arena of tiles then costs about one quad per tile instead of three, which is what keeps a
/// 99 × 99 arena smooth on a software renderer.
/// </summary>
/// <remarks>
/// A face is hidden when another box's facing side lies against it and covers it whole. For the four
/// upright sides the two may stand a narrow gap apart (up to a quarter of the face's smaller edge):
/// what shows through such a gap is then the background, read as a grout line, instead of a sliver of
/// the neighbour's side. Top and bottom faces are hidden only by touching boxes. Boxes are kept in a
/// hash of square cells on the XZ plane; a box wider than <see cref="MaxCellsPerAxis"/> cells hides
/// nothing and is never hidden. Changing, adding or removing a box marks every box that comes within
/// the widest gap allowance of it (before and after the change) for a new look at its faces.
/// </remarks>
internal sealed partial class BoxOcclusion
{
    public const int MaxCellsPerAxis = 4;
    private const float Eps = 1e-3f;
    private const float GapFraction = 0.25f;

    private readonly float _cell;
    private readonly Dictionary<long, int> _cellHead = new();
    private readonly List<int> _dirty = new();
    private Vector3[] _min = Array.Empty<Vector3>();
    private Vector3[] _max = Array.Empty<Vector3>();
    private bool[] _registered = Array.Empty<bool>();
    private int[] _firstEntry = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _generation = 1;
    private float _reach = Eps;

    // Entries: one per (box, cell); chained per cell and per box.
    private int[] _entryBox = new int[256];
    private int[] _entryNextInCell = new int[256];
    private int[] _entryNextOfBox = new int[256];
    private long[] _entryCell = new long[256];
    private int _entryUsed;
    private int _entryFree = -1;

    public BoxOcclusion(float cellSize = 1f) => _cell = cellSize;

    /// <summary>Boxes whose faces may have changed since <see cref="ClearDirty"/>.</summary>
    public List<int> Dirty => _dirty;

    public void ClearDirty()
    {
        _dirty.Clear();
        _generation++;
    }

    public void EnsureCapacity(int boxes)
    {
        if (boxes <= _min.Length) return;
        int size = Math.Max(boxes, _min.Length * 2);
        Array.Resize(ref _min, size);
        Array.Resize(ref _max, size);
        Array.Resize(ref _registered, size);
        Array.Resize(ref _stamp, size);
        int old = _firstEntry.Length;
        Array.Resize(ref _firstEntry, size);
        for (int i = old; i < size; i++) _firstEntry[i] = -1;
    }

    /// <summary>Places box <paramref name="box"/> at [min, max]; it then hides and can be hidden.</summary>
    public void Set(int box, Vector3 min, Vector3 max)
    {
        if (_registered[box])
        {
            if (min == _min[box] && max == _max[box]) return;
            Unregister(box);
        }

        _min[box] = min;
        _max[box] = max;
        Mark(box);
        var size = max - min;
        if (size.X > MaxCellsPerAxis * _cell || size.Z > MaxCellsPerAxis * _cell) return;
        Register(box);
    }

    /// <summary>Takes every box out at once: as new, but keeping the storage it has grown.</summary>
    public void Clear()
    {
        _cellHead.Clear();
        Array.Clear(_registered);
        Array.Fill(_firstEntry, -1);
        _entryUsed = 0;
        _entryFree = -1;
        _reach = Eps;
    }

    /// <summary>Takes the box out: it no longer hides anything.</summary>
    public void Remove(int box)
    {
        if (_registered[box]) Unregister(box);
        Mark(box);
    }

    /// <summary>Bits (in the cube's face order) of the faces of <paramref name="box"/> that neighbours hide.</summary>
    public int HiddenFaces(int box)
    {
        if (!_registered[box]) return 0;
        var bMin = _min[box];
        var bMax = _max[box];
        int hidden = 0;
        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2;
            bool positive = face % 2 == 0;
            float tolerance = axis == 1 ? Eps : MathF.Max(Eps, GapFraction * SmallerEdge(bMin, bMax, axis));
            float plane = positive ? Get(bMax, axis) : Get(bMin, axis);
            float lo = positive ? plane - Eps : plane - tolerance;
            float hi = positive ? plane + tolerance : plane + Eps;
            var regionMin = With(bMin, axis, lo);
            var regionMax = With(bMax, axis, hi);
            if (IsCovered(box, axis, positive, lo, hi, regionMin, regionMax)) hidden |= 1 << face;
        }

        return hidden;
    }

    private bool IsCovered(int box, int axis, bool positive, float lo, float hi, Vector3 regionMin, Vector3 regionMax)
    {
        var bMin = _min[box];
        var bMax = _max[box];
        int x0 = CellOf(regionMin.X), x1 = CellOf(regionMax.X);
        int z0 = CellOf(regionMin.Z), z1 = CellOf(regionMax.Z);
        for (int ix = x0; ix <= x1; ix++)
        {
            for (int iz = z0; iz <= z1; iz++)
            {
                if (!_cellHead.TryGetValue(Key(ix, iz), out int e)) continue;
                for (; e >= 0; e = _entryNextInCell[e])
                {
                    int other = _entryBox[e];
                    if (other == box) continue;
                    var oMin = _min[other];
                    var oMax = _max[other];
                    float near = positive ? Get(oMin, axis) : Get(oMax, axis);
                    if (near < lo || near > hi) continue;
                    if (Covers(oMin, oMax, bMin, bMax, axis)) return true;
                }
            }
        }

        return false;
    }

    /// <summary>The other box spans this one on both axes other than <paramref name="axis"/>.</summary>
    private static bool Covers(Vector3 oMin, Vector3 oMax, Vector3 bMin, Vector3 bMax, int axis)
    {
        for (int a = 0; a < 3; a++)
        {
            if (a == axis) continue;
            if (Get(oMin, a) > Get(bMin, a) + Eps || Get(oMax, a) < Get(bMax, a) - Eps) return false;
        }

        return true;
    }

    private void Register(int box)
    {
        _registered[box] = true;
        var min = _min[box];
        var max = _max[box];
        // A neighbour's faces can depend on this box only within the largest gap allowance of any box.
        var size = max - min;
        _reach = MathF.Max(_reach, GapFraction * MathF.Max(size.X, MathF.Max(size.Y, size.Z)) + Eps);
        for (int ix = CellOf(min.X); ix <= CellOf(max.X); ix++)
        {
            for (int iz = CellOf(min.Z); iz <= CellOf(max.Z); iz++)
            {
                long key = Key(ix, iz);
                int e = NewEntry();
                _entryBox[e] = box;
                _entryCell[e] = key;
                _entryNextInCell[e] = _cellHead.TryGetValue(key, out int head) ? head : -1;
                _cellHead[key] = e;
                _entryNextOfBox[e] = _firstEntry[box];
                _firstEntry[box] = e;
            }
        }

        MarkAround(min, max);
    }

    private void Unregister(int box)
    {
        MarkAround(_min[box], _max[box]);
        for (int e = _firstEntry[box]; e >= 0;)
        {
            int next = _entryNextOfBox[e];
            UnlinkFromCell(e);
            _entryNextInCell[e] = _entryFree;
            _entryFree = e;
            e = next;
        }

        _firstEntry[box] = -1;
        _registered[box] = false;
    }

    private void UnlinkFromCell(int entry)
    {
        long key = _entryCell[entry];
        int head = _cellHead[key];
        if (head == entry)
        {
            _cellHead[key] = _entryNextInCell[entry];
            return;
        }

        for (int e = head; e >= 0; e = _entryNextInCell[e])
        {
            if (_entryNextInCell[e] != entry) continue;
            _entryNextInCell[e] = _entryNextInCell[entry];
            return;
        }
    }

    private void MarkAround(Vector3 min, Vector3 max)
    {
        min -= new Vector3(_reach);
        max += new Vector3(_reach);
        for (int ix = CellOf(min.X); ix <= CellOf(max.X); ix++)
        {
            for (int iz = CellOf(min.Z); iz <= CellOf(max.Z); iz++)
            {
                if (!_cellHead.TryGetValue(Key(ix, iz), out int e)) continue;
                for (; e >= 0; e = _entryNextInCell[e])
                {
                    int other = _entryBox[e];
                    if (Overlaps(_min[other], _max[other], min, max)) Mark(other);
                }
            }
        }
    }

    private static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private void Mark(int box)
    {
        if (_stamp[box] == _generation) return;
        _stamp[box] = _generation;
        _dirty.Add(box);
    }

    private int NewEntry()
    {
        if (_entryFree >= 0)
        {
            int e = _entryFree;
            _entryFree = _entryNextInCell[e];
            return e;
        }

        if (_entryUsed == _entryBox.Length)
        {
            int size = _entryBox.Length * 2;
            Array.Resize(ref _entryBox, size);
            Array.Resize(ref _entryNextInCell, size);
            Array.Resize(ref _entryNextOfBox, size);
            Array.Resize(ref _entryCell, size);
        }

        return _entryUsed++;
    }

    private int CellOf(float v) => (int)MathF.Floor(v / _cell);

    private static long Key(int ix, int iz) => ((long)ix << 32) | (uint)iz;

    private static float SmallerEdge(Vector3 min, Vector3 max, int axis)
    {
        var size = max - min;
        return axis switch
        {
            0 => MathF.Min(size.Y, size.Z),
            1 => MathF.Min(size.X, size.Z),
            _ => MathF.Min(size.X, size.Y),
        };
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };
}
