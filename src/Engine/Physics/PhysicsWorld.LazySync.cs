using System.Numerics;
using Jitter2.LinearMath;

namespace Gridfall.Engine;

/// <remarks>
/// Static bodies wait to be synced until a dynamic body could meet them (the rule is in the class remarks).
/// The waiting bodies' boxes sit side by side in one array and are tested against a sweep over the dynamic
/// bodies' reaches; a box is worked out again only after its body was marked, and only in a step in which
/// some dynamic body has a reach. Both waiting sets swap their last entry into a freed place, so every change
/// costs the same however many tiles wait.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Slack around a dynamic body's reach, for the solver's pushes and for rounding.</summary>
    private const float SyncMargin = 0.5f;

    private readonly ReachIndex _reach = new();
    private readonly List<ReachBox> _reachBoxes = new();
    private PhysicsBody[] _waiting = new PhysicsBody[64];
    private ReachBox[] _waitingBoxes = new ReachBox[64];

    // A group member's box in its anchor's space (empty for the others).
    private ReachBox[] _waitingLocal = new ReachBox[64];
    private int _waitingCount;
    private bool _reachBuilt;

    private readonly List<PhysicsGroup> _groups = new();
    private readonly List<PhysicsGroup> _movedGroups = new();
    private static readonly Comparison<PhysicsBody> ByCreation = static (a, b) => a.Object.Id.CompareTo(b.Object.Id);

    /// <summary>Waiting bodies marked since their box was last worked out (each knows its place here).</summary>
    private readonly List<PhysicsBody> _staleBoxes = new();

    /// <summary>A dirty static body waits; its box is worked out once some dynamic body could need it.</summary>
    private void Wait(PhysicsBody body)
    {
        if (body.StaleIndex < 0)
        {
            body.StaleIndex = _staleBoxes.Count;
            _staleBoxes.Add(body);
        }

        if (body.WaitingIndex >= 0) return;
        if (_waitingCount == _waiting.Length)
        {
            Array.Resize(ref _waiting, _waitingCount * 2);
            Array.Resize(ref _waitingBoxes, _waitingCount * 2);
            Array.Resize(ref _waitingLocal, _waitingCount * 2);
            Array.Resize(ref _waitingCells, _waitingCount * 2);
        }

        body.WaitingIndex = _waitingCount;
        _waiting[_waitingCount] = body;
        _waitingBoxes[_waitingCount] = ReachBox.Empty;
        _waitingLocal[_waitingCount] = ReachBox.Empty;
        _waitingCells[_waitingCount] = default;
        _waitingCount++;
    }

    /// <summary>Takes the body out of the waiting set; the last waiting body fills its place.</summary>
    private void StopWaiting(PhysicsBody body)
    {
        int stale = body.StaleIndex;
        if (stale >= 0)
        {
            var last = _staleBoxes[^1];
            _staleBoxes[stale] = last;
            last.StaleIndex = stale;
            _staleBoxes.RemoveAt(_staleBoxes.Count - 1);
            body.StaleIndex = -1;
        }

        int index = body.WaitingIndex;
        LeaveCells(body, ref _waitingCells[index]);
        int end = --_waitingCount;
        if (index != end)
        {
            var moved = _waiting[end];
            _waiting[index] = moved;
            _waitingBoxes[index] = _waitingBoxes[end];
            _waitingLocal[index] = _waitingLocal[end];
            _waitingCells[index] = _waitingCells[end];
            moved.WaitingIndex = index;
        }

        _waiting[end] = null!;
        _waitingCells[end] = default;
        body.WaitingIndex = -1;
    }

    /// <summary>After the dynamic bodies are synced: the waiting static bodies within their reach follow their objects.</summary>
    private void SyncNearStatics(float dt)
    {
        if (_waitingCount == 0 || !BuildReach(dt)) return;
        for (int i = 0; i < _staleBoxes.Count; i++)
        {
            var body = _staleBoxes[i];
            body.StaleIndex = -1;
            var (world, local) = WaitingBoxes(body);
            // A body that can touch nothing where Jitter has it nor where it is now needs no sync at all.
            if (world.IsEmpty && local.IsEmpty)
            {
                StopWaiting(body);
                continue;
            }

            _waitingBoxes[body.WaitingIndex] = world;
            _waitingLocal[body.WaitingIndex] = local;
            EnterCells(body, world, local);
        }

        _staleBoxes.Clear();
        SyncNearWaiting();
    }

    /// <summary>Whether a dynamic body could meet a waiting body of these boxes in this step (needs the reach built).</summary>
    private bool IsNear(PhysicsBody body, in ReachBox world, in ReachBox local) =>
        _reach.Overlaps(world) || (body.Group is { HasReach: true } group && !local.IsEmpty && group.Reach.Overlaps(local));

    /// <summary>Gathers the reach of every simulated dynamic body for one step of <paramref name="dt"/>; false when none has any.</summary>
    private bool BuildReach(float dt)
    {
        _reach.Clear();
        _reachBoxes.Clear();
        _reachBuilt = false;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            if (!body.Simulated) continue;
            var handle = body.Handle!;
            JQuaternion orientation = handle.Orientation;
            JVector position = handle.Position;
            var box = ReachBox.Empty;
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (!shapes[s].Attached) continue;
                shapes[s].CalculateBoundingBox(orientation, position, out var bounds);
                box = box.Union(new ReachBox(bounds.Min, bounds.Max));
            }

            if (box.IsEmpty) continue;
            Vector3 velocity = handle.Velocity;
            var reach = box.Grown(velocity.Length() * dt + SyncMargin);
            _reach.Add(reach);
            _reachBoxes.Add(reach);
        }

        if (_reach.IsEmpty)
        {
            for (int i = 0; i < _groups.Count; i++) _groups[i].HasReach = false;
            return false;
        }

        _reach.Build();
        _reachBuilt = true;
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            var group = _groups[i];
            if (group.Anchor.gameObject.IsDestroyed)
            {
                group.HasReach = false;
                _groups.RemoveAt(i);
                continue;
            }

            BringReachInto(group);
        }

        return true;
    }

    /// <summary>The dynamic bodies' reach of this step, in the group's anchor's space.</summary>
    private void BringReachInto(PhysicsGroup group)
    {
        Matrix4x4.Invert(group.Anchor.WorldMatrix, out var fromWorld);
        group.FromWorld = fromWorld;
        var reach = group.Reach;
        reach.Clear();
        for (int i = 0; i < _reachBoxes.Count; i++) reach.Add(_reachBoxes[i].Transformed(fromWorld));
        reach.Build();
        group.HasReach = _reachBoxes.Count > 0;
    }

    /// <summary>
    /// A static body's boxes while it waits: where Jitter has its shapes and, for a body outside any group or
    /// one Jitter holds (whose old place does not move with the anchor), where its colliders are now, both in
    /// the world; for a group member that Jitter does not hold, where its colliders are now in its anchor's space.
    /// </summary>
    private (ReachBox World, ReachBox Local) WaitingBoxes(PhysicsBody body)
    {
        var world = ReachBox.Empty;
        bool held = IsHeld(body);
        if (held) world = ReachBox.Around(body.Position, body.SyncedReach);

        var obj = body.Object;
        var group = GroupOf(body);
        if (!held && TakeNoted(body, group, out var noted)) return noted;
        if (!obj.ActiveInHierarchyState || obj.IsDestroyed) return (world, ReachBox.Empty);
        var transform = obj.transform;
        float reach = ReachOfEnabled(body, transform.lossyScale);

        if (reach < 0) return (world, ReachBox.Empty);
        if (group is null || held) return (world.Union(ReachBox.Around(transform.position, reach)), ReachBox.Empty);
        return (world, ReachBox.Around(Vector3.Transform(transform.position, group.FromWorld), reach));
    }

    /// <summary>How far the body's enabled colliders reach at <paramref name="scale"/>; negative when none is enabled.</summary>
    private static float ReachOfEnabled(PhysicsBody body, Vector3 scale)
    {
        float reach = -1f;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var collider = shapes[i].Collider;
            if (collider.enabled) reach = MathF.Max(reach, ColliderShape.ReachOf(collider, scale));
        }

        return reach;
    }

    /// <summary>
    /// The group of the nearest transform above the body's that moves as one, at unit world scale (the
    /// transform cascade leaves static bodies alone below exactly such an anchor); null for none.
    /// </summary>
    private PhysicsGroup? GroupOf(PhysicsBody body)
    {
        PhysicsGroup? group = null;
        if (AnchorOf(body) is { } at)
        {
            group = at.PhysicsGroup;
            if (group is null)
            {
                group = new PhysicsGroup(this, at) { Cells = SpareCells() };
                at.PhysicsGroup = group;
                _groups.Add(group);
                if (_reachBuilt) BringReachInto(group);
                else group.FromWorld = Inverse(at.WorldMatrix);
            }
        }

        body.Group = group;
        if (group is not null && body.ListedIn != group)
        {
            body.ListedIn = group;
            body.ListedInStep = false;
            group.Members.Add(body);
        }

        return group;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return inverse;
    }

    /// <summary>An anchor is gone: its members are gone with it or were told when they left.</summary>
    private void DropGroup(PhysicsGroup group)
    {
        _groups.Remove(group);
        _movedGroups.Remove(group);
        group.HasReach = false;
        group.Members.Clear();
        group.Held.Clear();
        KeepCells(group);
    }

    /// <summary>The transform cascade tells of an anchor's move (see <see cref="PhysicsGroup.Moved"/>).</summary>
    internal void GroupMoved(PhysicsGroup group) => _movedGroups.Add(group);

    /// <summary>
    /// Before the dirty bodies: the members of moved groups that Jitter holds are out of step now and wait
    /// again, in creation order, as they would had the move marked each; the other members' boxes hold.
    /// </summary>
    private void TakeMovedGroups()
    {
        for (int g = 0; g < _movedGroups.Count; g++)
        {
            var group = _movedGroups[g];
            if (!group.TakeMoved()) continue;
            var held = HeldOf(group);
            for (int i = 0; i < held.Count; i++) Wait(held[i]);
        }

        _movedGroups.Clear();
    }

    /// <summary>The members Jitter holds, in creation order, without those gone or moved to another group.</summary>
    private List<PhysicsBody> HeldOf(PhysicsGroup group)
    {
        var held = group.Held;
        if (!group.HasMoved)
        {
            group.HasMoved = true;
            var members = group.Members;
            for (int i = 0; i < members.Count; i++)
            {
                var body = members[i];
                if (body.Removed || body.ListedIn != group || body.ListedInStep || !IsHeld(body)) continue;
                body.ListedInStep = true;
                held.Add(body);
            }

            group.HeldInOrder = held.Count < 2;
        }

        for (int i = held.Count - 1; i >= 0; i--)
        {
            var body = held[i];
            if (!body.Removed && body.ListedIn == group) continue;
            if (body.ListedIn == group) body.ListedInStep = false;
            held.RemoveAt(i);
        }

        if (!group.HeldInOrder)
        {
            held.Sort(ByCreation);
            group.HeldInOrder = true;
        }

        return held;
    }

    private bool IsHeld(PhysicsBody body) => body.Handle is not null && body.SyncedReach >= 0;

    /// <summary>After a static body's sync: a group member that Jitter now holds is looked at again whenever its anchor moves.</summary>
    private void NoteHeld(PhysicsBody body)
    {
        // Until its anchor first moves, a group finds its held members when it does (an arena holds still all game).
        if (GroupOf(body) is not { HasMoved: true } group || body.ListedInStep || !IsHeld(body)) return;
        body.ListedInStep = true;
        var held = group.Held;
        if (held.Count > 0 && held[^1].Object.Id > body.Object.Id) group.HeldInOrder = false;
        held.Add(body);
    }

    /// <summary>How far the body's attached shapes reach from its position; negative when none is attached.</summary>
    private static float AttachedReach(PhysicsBody body)
    {
        float reach = -1f;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Attached) reach = MathF.Max(reach, shapes[i].Reach);
        }

        return reach;
    }
}
