namespace Gridfall.Engine;

/// <summary>
/// Waiting static bodies by the cells of the XZ plane their boxes cover, in one space (the world's, or a
/// group's anchor space): a step collects only the bodies in the cells a dynamic body's reach covers, so a
/// large arena's tiles far from every hazard cost nothing, where testing each of them cost a third of a
/// millisecond a step. What it collects is a superset; the exact test stays the caller's.
/// </summary>
/// <remarks>
/// An entry holds the body's <see cref="PhysicsBody.CellStamp"/> as it was when it went in; the body moves on
/// to a new stamp whenever its boxes change or it stops waiting, which turns its old entries stale at once.
/// Stale entries are dropped from the cells a step looks at, and from every cell once they outnumber the live.
/// </remarks>
internal sealed class WaitingCells
{
    private const float CellSize = 4f;

    /// <summary>A box over more cells than this is kept aside and collected every time.</summary>
    private const int MaxCells = 64;

    // Past this the cell numbers would not fit an int; such a box is kept aside too.
    private const float MaxCoordinate = 1e8f;

    private readonly Dictionary<long, List<Entry>> _cells = new();
    private readonly List<Entry> _wide = new();
    // Lists of cells that emptied, for the cells a hazard's static body moves into next.
    private readonly Stack<List<Entry>> _spare = new();
    private int _entries;
    private int _live;

    /// <summary>The cells <paramref name="box"/> covers (a wide range when too many, or none with a finite place).</summary>
    public static CellRange RangeOf(in ReachBox box)
    {
        if (box.IsEmpty) return default;
        if (!CellsOf(box, out int x0, out int x1, out int z0, out int z1) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCells) return CellRange.Wide;
        return new CellRange(x0, x1, z0, z1, CellRange.Cells);
    }

    /// <summary>No entry left, live or stale.</summary>
    public bool IsEmpty => _entries == 0;

    /// <summary>Puts the body in every cell of <paramref name="range"/>; returns the entries made.</summary>
    public int Add(PhysicsBody body, in CellRange range)
    {
        var entry = new Entry(body, body.CellStamp);
        if (range.Kind == CellRange.None) return 0;
        if (range.Kind == CellRange.WideKind)
        {
            _wide.Add(entry);
            _entries++;
            _live++;
            return 1;
        }

        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int z = range.Z0; z <= range.Z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spare.Count > 0 ? _spare.Pop() : new List<Entry>();
                    _cells.Add(key, list);
                }
                else if (list.Count == list.Capacity)
                {
                    // A full list drops its stale entries before it grows: a cell holds about what lives in it.
                    _entries -= list.Count - Compact(list);
                }

                list.Add(entry);
            }
        }

        int made = (range.X1 - range.X0 + 1) * (range.Z1 - range.Z0 + 1);
        _entries += made;
        _live += made;
        return made;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> each waiting body with an entry in a cell <paramref name="reach"/> covers
    /// (or kept aside), once per <paramref name="query"/>.
    /// </summary>
    public void Collect(in ReachBox reach, int query, List<PhysicsBody> into)
    {
        Collect(_wide, query, into);
        if (_cells.Count == 0) return;
        if (!CellsOf(reach, out int x0, out int x1, out int z0, out int z1) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
        {
            foreach (var (key, list) in _cells) Collect(key, list, query, into);
            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (_cells.TryGetValue(key, out var list)) Collect(key, list, query, into);
            }
        }
    }

    /// <summary>A body's <paramref name="count"/> entries here turned stale.</summary>
    public void Left(int count) => _live -= count;

    /// <summary>Drops every stale entry once they are many more than the live ones, so the lists stay small.</summary>
    public void Trim()
    {
        if (_entries > 2 * _live + 256) DropStale();
    }

    /// <summary>Drops every stale entry: nothing that stopped waiting is held any longer.</summary>
    public void DropStale()
    {
        _entries = 0;
        foreach (var (key, list) in _cells)
        {
            _entries += Compact(list);
            Release(key, list);
        }

        _entries += Compact(_wide);
    }

    private void Collect(List<Entry> list, int query, List<PhysicsBody> into)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            var body = entry.Body;
            if (!entry.IsLive) continue;
            list[kept++] = entry;
            if (body.CellQuery == query) continue;
            body.CellQuery = query;
            into.Add(body);
        }

        _entries -= list.Count - kept;
        list.RemoveRange(kept, list.Count - kept);
    }

    private void Collect(long key, List<Entry> list, int query, List<PhysicsBody> into)
    {
        Collect(list, query, into);
        Release(key, list);
    }

    /// <summary>A cell left empty goes, its list kept for another (removing while walking the cells is allowed).</summary>
    private void Release(long key, List<Entry> list)
    {
        if (list.Count > 0) return;
        _cells.Remove(key);
        _spare.Push(list);
    }

    private static int Compact(List<Entry> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsLive) list[kept++] = list[i];
        }

        list.RemoveRange(kept, list.Count - kept);
        return kept;
    }

    /// <summary>The cells a box covers; false when it has no finite place (it is then kept aside).</summary>
    private static bool CellsOf(in ReachBox box, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        var min = box.Min;
        var max = box.Max;
        if (!(MathF.Abs(min.X) < MaxCoordinate && MathF.Abs(max.X) < MaxCoordinate && MathF.Abs(min.Z) < MaxCoordinate && MathF.Abs(max.Z) < MaxCoordinate)) return false;
        // Floors never decrease as the coordinate grows, so two ranges that meet share a cell.
        x0 = (int)MathF.Floor(min.X / CellSize);
        x1 = (int)MathF.Floor(max.X / CellSize);
        z0 = (int)MathF.Floor(min.Z / CellSize);
        z1 = (int)MathF.Floor(max.Z / CellSize);
        return x0 <= x1 && z0 <= z1;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The cells a box covers: none (no box), a block of cells, or kept aside.</summary>
    internal readonly record struct CellRange(int X0, int X1, int Z0, int Z1, int Kind)
    {
        public const int None = 0;
        public const int Cells = 1;
        public const int WideKind = 2;

        public static CellRange Wide => new(0, 0, 0, 0, WideKind);
    }

    private readonly record struct Entry(PhysicsBody Body, int Stamp)
    {
        public bool IsLive => Body.WaitingIndex >= 0 && Body.CellStamp == Stamp;
    }
}
