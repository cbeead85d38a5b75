using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The boxes the dynamic bodies can reach in one step, sorted by their low x for a sweep: a query looks only at
/// boxes whose x range can meet its own. Rebuilt every step into arrays that only ever grow, so a step with as
/// many dynamic bodies as before allocates nothing. A coarse map of where the boxes lie on the XZ plane answers
/// most queries first: a query whose cells hold no box cannot meet one, and one wide box (a beam across a large
/// arena) would otherwise put every box in each query's sweep.
/// </summary>
internal sealed class ReachIndex
{
    private static readonly Comparison<ReachBox> ByMinX = static (a, b) => a.Min.X.CompareTo(b.Min.X);

    /// <summary>Cells a side of the map: a row of them is one 64-bit word.</summary>
    private const int MapCells = 64;

    private readonly ulong[] _rows = new ulong[MapCells];
    private Vector2 _mapOrigin;
    private Vector2 _mapScale;
    private bool _mapped;
    private ReachBox[] _boxes = new ReachBox[16];
    private int _count;
    private float _widest;
    private Vector3 _unionMin;
    private Vector3 _unionMax;

    public bool IsEmpty => _count == 0;

    public void Clear()
    {
        _count = 0;
        _widest = 0;
        _unionMin = new Vector3(float.MaxValue);
        _unionMax = new Vector3(float.MinValue);
    }

    public void Add(in ReachBox box)
    {
        if (_count == _boxes.Length) Array.Resize(ref _boxes, _count * 2);
        _boxes[_count++] = box;
        _widest = MathF.Max(_widest, box.Max.X - box.Min.X);
        _unionMin = Vector3.Min(_unionMin, box.Min);
        _unionMax = Vector3.Max(_unionMax, box.Max);
    }

    /// <summary>Sorts the boxes added since <see cref="Clear"/>; call before querying.</summary>
    public void Build()
    {
        if (_count > 1) _boxes.AsSpan(0, _count).Sort(ByMinX);
        BuildMap();
    }

    /// <summary>Marks every cell of the map that a box covers, the map spread over the boxes' union.</summary>
    private void BuildMap()
    {
        Array.Clear(_rows);
        var size = new Vector2(_unionMax.X - _unionMin.X, _unionMax.Z - _unionMin.Z);
        _mapped = _count > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y);
        if (!_mapped) return;
        _mapOrigin = new Vector2(_unionMin.X, _unionMin.Z);
        // A cell a little larger than a 64th of the union, so the union's far edge still falls in the last cell.
        _mapScale = new Vector2(MapCells / MathF.Max(size.X * 1.001f, 1e-3f), MapCells / MathF.Max(size.Y * 1.001f, 1e-3f));
        for (int i = 0; i < _count; i++)
        {
            ref readonly var box = ref _boxes[i];
            ulong bits = Bits(Cell(box.Min.X, 0), Cell(box.Max.X, 0));
            for (int z = Cell(box.Min.Z, 1), z1 = Cell(box.Max.Z, 1); z <= z1; z++) _rows[z] |= bits;
        }
    }

    /// <summary>
    /// The map cell of a coordinate on axis 0 (x) or 1 (z), clamped to the map. The cell never decreases as the
    /// coordinate grows, so two ranges that overlap cover at least one cell in common.
    /// </summary>
    private int Cell(float value, int axis)
    {
        float at = axis == 0 ? (value - _mapOrigin.X) * _mapScale.X : (value - _mapOrigin.Y) * _mapScale.Y;
        if (!(at >= 0)) return 0;
        return at >= MapCells - 1 ? MapCells - 1 : (int)at;
    }

    // A range turned inside out (an empty box) covers no cell.
    private static ulong Bits(int from, int to) =>
        to < from ? 0 : (to - from == MapCells - 1 ? ulong.MaxValue : ((1UL << (to - from + 1)) - 1)) << from;

    /// <summary>Whether some box covers a cell of the query's XZ range (needed for it to meet any box).</summary>
    private bool MapHolds(Vector3 min, Vector3 max)
    {
        if (!_mapped) return true;
        ulong bits = Bits(Cell(min.X, 0), Cell(max.X, 0));
        for (int z = Cell(min.Z, 1), z1 = Cell(max.Z, 1); z <= z1; z++)
        {
            if ((_rows[z] & bits) != 0) return true;
        }

        return false;
    }

    /// <summary>Whether <paramref name="query"/> meets any box in the index.</summary>
    public bool Overlaps(in ReachBox query)
    {
        var min = query.Min;
        var max = query.Max;
        if (!ReachBox.Meets(min, max, _unionMin, _unionMax) || !MapHolds(min, max)) return false;

        // The first box starting right of the query; every box before it that starts no further left than the
        // widest box allows may reach into the query's x range.
        int lo = 0;
        int hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_boxes[mid].Min.X <= max.X) lo = mid + 1;
            else hi = mid;
        }

        float leftmost = min.X - _widest;
        for (int i = lo - 1; i >= 0; i--)
        {
            ref readonly var box = ref _boxes[i];
            if (box.Min.X < leftmost) break;
            if (ReachBox.Meets(min, max, box.Min, box.Max)) return true;
        }

        return false;
    }
}
