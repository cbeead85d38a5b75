namespace Gridfall.Engine;

/// <remarks>
/// Which waiting static bodies a step syncs. The rule was a walk over the whole waiting set, a body found near
/// taken out with the last one moved into its place and tested next; so the bodies synced are the near ones,
/// each time the one at the lowest place. Near or not stays as it is through the walk (a sync moves no other
/// waiting body and changes no reach), so the near bodies are found through the cells their boxes cover
/// (<see cref="WaitingCells"/>) and synced in that same order: lowest place first, and the last waiting body,
/// when near, next after the one whose place it takes.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<PhysicsBody> ByWaitingIndex = static (a, b) => a.WaitingIndex.CompareTo(b.WaitingIndex);

    private const int MaxSpareCells = 4;

    private readonly WaitingCells _worldCells = new();

    // Beside each waiting body: the cells its entries are in, in the world and in its group's space.
    private CellPlace[] _waitingCells = new CellPlace[64];
    private readonly List<WaitingCells> _spareCells = new();
    private readonly List<PhysicsBody> _nearWaiting = new();
    private int _cellQuery;

    /// <summary>
    /// A waiting body's boxes were worked out: it goes into the cells of both, unless it is in just those
    /// cells already (a tile rising or sinking stays in its own).
    /// </summary>
    private void EnterCells(PhysicsBody body, in ReachBox world, in ReachBox local)
    {
        ref var place = ref _waitingCells[body.WaitingIndex];
        var worldRange = WaitingCells.RangeOf(world);
        var group = local.IsEmpty ? null : body.Group;
        var localRange = group is null ? default : WaitingCells.RangeOf(local);
        if (place.WorldEntries + place.LocalEntries > 0 && worldRange == place.World && localRange == place.Local && group == place.Group) return;
        LeaveCells(body, ref place);
        place = new CellPlace(worldRange, localRange, group, _worldCells.Add(body, worldRange), group?.Cells.Add(body, localRange) ?? 0);
    }

    /// <summary>The body's cell entries turn stale: it stops waiting, or its boxes are about to change.</summary>
    private void LeaveCells(PhysicsBody body, ref CellPlace place)
    {
        body.CellStamp++;
        _worldCells.Left(place.WorldEntries);
        place.Group?.Cells.Left(place.LocalEntries);
        place = default;
    }

    /// <summary>Syncs the waiting bodies a dynamic body could meet in this step (needs the reach built), in the walk's order.</summary>
    private void SyncNearWaiting()
    {
        var near = _nearWaiting;
        int query = ++_cellQuery;
        for (int r = 0; r < _reachBoxes.Count; r++) _worldCells.Collect(_reachBoxes[r], query, near);
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (!group.HasReach) continue;
            for (int r = 0; r < _reachBoxes.Count; r++) group.Cells.Collect(_reachBoxes[r].Transformed(group.FromWorld), query, near);
        }

        int count = 0;
        for (int i = 0; i < near.Count; i++)
        {
            var body = near[i];
            int at = body.WaitingIndex;
            if (IsNear(body, _waitingBoxes[at], _waitingLocal[at])) near[count++] = body;
        }

        near.RemoveRange(count, near.Count - count);
        if (count > 1) near.Sort(ByWaitingIndex);
        int lo = 0;
        int hi = count - 1;
        while (lo <= hi)
        {
            var body = near[lo];
            // The last waiting body takes this one's place; when it is near, it is the next to go.
            bool lastIsNear = hi > lo && near[hi].WaitingIndex == _waitingCount - 1;
            StopWaiting(body);
            Refresh(body);
            if (lastIsNear) near[lo] = near[hi--];
            else lo++;
        }

        near.Clear();
        _worldCells.Trim();
        for (int g = 0; g < _groups.Count; g++) _groups[g].Cells.Trim();
    }

    /// <summary>
    /// A gone group's cells for the next group (a reloaded arena's anchor), so a reload makes no new ones. Taken
    /// only once every entry is stale (its members gone too), and emptied then.
    /// </summary>
    private WaitingCells SpareCells()
    {
        while (_spareCells.Count > 0)
        {
            var cells = _spareCells[^1];
            _spareCells.RemoveAt(_spareCells.Count - 1);
            cells.DropStale();
            if (cells.IsEmpty) return cells;
        }

        return new WaitingCells();
    }

    private void KeepCells(PhysicsGroup group)
    {
        if (_spareCells.Count < MaxSpareCells) _spareCells.Add(group.Cells);
    }

    /// <summary>After an unload: the cells let go of the bodies that stopped waiting with it.</summary>
    private void DropStaleCells()
    {
        _worldCells.DropStale();
        for (int g = 0; g < _groups.Count; g++) _groups[g].Cells.DropStale();
        for (int i = _spareCells.Count - 1; i >= 0; i--)
        {
            _spareCells[i].DropStale();
            if (!_spareCells[i].IsEmpty) _spareCells.RemoveAt(i);
        }
    }

    private readonly record struct CellPlace(WaitingCells.CellRange World, WaitingCells.CellRange Local, PhysicsGroup? Group, int WorldEntries, int LocalEntries);
}
