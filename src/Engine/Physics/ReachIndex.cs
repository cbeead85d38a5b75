using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The boxes the dynamic bodies can reach in one step, sorted by their low x for a sweep: a query looks only at
/// boxes whose x range can meet its own. Rebuilt every step into arrays that only ever grow, so a step with as
/// many dynamic bodies as before allocates nothing.
/// </summary>
internal sealed class ReachIndex
{
    private static readonly Comparison<ReachBox> ByMinX = static (a, b) => a.Min.X.CompareTo(b.Min.X);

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
    }

    /// <summary>Whether <paramref name="query"/> meets any box in the index.</summary>
    public bool Overlaps(in ReachBox query)
    {
        var min = query.Min;
        var max = query.Max;
        if (!ReachBox.Meets(min, max, _unionMin, _unionMax)) return false;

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
