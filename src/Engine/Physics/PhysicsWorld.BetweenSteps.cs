using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gridfall.Engine;

/// <remarks>
/// Contact tests in frames that fall between two steps. Steps come every 0.02 s of scaled time, so at 60 frames
/// a second one frame in six has none, and at higher rates most frames have none: a trigger that game code
/// grows, moves or shows for a single frame (a blast at its full size, a beam at its full length) would then
/// never meet a contact test in the pose the player saw.
/// The rule: <b>every frame in which time runs tests the trigger colliders changed since the last test, so each
/// is seen at its shown size and place by at least one contact test before it shrinks or hides</b>. A frame with
/// a step gets that from the step; a frame without one gets <see cref="TestBetweenSteps"/>: the bodies marked
/// since the last test are synced (a static one only where a dynamic body could meet it), and each pair that
/// one of their trigger colliders makes and that was not touching gets its trigger begin now. Nothing moves
/// and no time passes in it: no physics-step hooks, no motion or forces, no solid contacts, no trigger stays
/// (those come once per step), and a solid collider that moved (a rising tile) waits for the step as before.
/// A pair begun here counts as touching at the next step, which sees it last or not at all, as any pair.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _changed = new();
    private readonly List<IDynamicTreeProxy> _near = new();
    private bool _collectChanged;

    /// <summary>Runs in a frame in which time ran but no step fell (the rule is in these remarks).</summary>
    internal void TestBetweenSteps()
    {
        if (_disposed || (_dirty.Count == 0 && _movedGroups.Count == 0)) return;
        bool anyReach = BuildReach(FrameClock.FixedDeltaTime);
        _collectChanged = true;
        try
        {
            // A moved anchor's colliders first, where the marks of the move would have come.
            for (int g = 0; g < _movedGroups.Count; g++)
            {
                var group = _movedGroups[g];
                if (!group.TakeMoved()) continue;
                HeldOf(group);
                var members = group.Members;
                int kept = 0;
                for (int i = 0; i < members.Count; i++)
                {
                    var body = members[i];
                    if (body.Removed || body.ListedIn != group) continue;
                    members[kept++] = body;
                    if (body.Dirty) continue;
                    if (IsHeld(body)) Wait(body);
                    else if (body.WaitingIndex < 0) continue;
                    if (!anyReach) continue;
                    // A box worked out since the body was last marked holds: a member's box lies in its
                    // anchor's space, which the move leaves alone (the step looks at it the same way).
                    int at = body.WaitingIndex;
                    var (world, local) = body.StaleIndex >= 0 ? WaitingBoxes(body) : (_waitingBoxes[at], _waitingLocal[at]);
                    if (!IsNear(body, world, local)) continue;
                    StopWaiting(body);
                    Refresh(body);
                }

                members.RemoveRange(kept, members.Count - kept);
            }

            _movedGroups.Clear();
            for (int i = 0; i < _dirty.Count; i++)
            {
                var body = _dirty[i];
                body.Dirty = false;
                if (body.Removed) continue;
                if (body.Rigid is not null)
                {
                    if (body.WaitingIndex >= 0) StopWaiting(body);
                    Refresh(body);
                    continue;
                }

                // Only the changed bodies are looked at: one that no dynamic body can meet waits for the step.
                Wait(body);
                if (!anyReach) continue;
                var (world, local) = WaitingBoxes(body);
                if (!IsNear(body, world, local)) continue;
                StopWaiting(body);
                Refresh(body);
            }

            _dirty.Clear();
            SettleBroadphase(FrameClock.FixedDeltaTime);
        }
        finally
        {
            _collectChanged = false;
        }

        for (int i = 0; i < _changed.Count; i++) FindNewTriggerPairs(_changed[i]);
        _changed.Clear();
        if (_touching.Count == 0) return;
        if (_touching.Count > 1) _touching.Sort(ByKey);
        for (int i = 0; i < _touching.Count; i++) _current.Add(_touching[i].Key);
        for (int i = 0; i < _touching.Count; i++) Deliver(_touching[i], TriggerEnterHook, "OnTriggerEnter");
        _touching.Clear();
    }

    /// <summary>Called by <see cref="Refresh"/>: while testing between steps, the bodies it syncs are the changed ones.</summary>
    private void NoteChanged(PhysicsBody body)
    {
        if (_collectChanged) _changed.Add(body);
    }

    private void FindNewTriggerPairs(PhysicsBody body)
    {
        if (body.Removed || body.Handle is not { } handle) return;
        var shapes = body.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            if (!shape.Attached || !shape.IsTrigger) continue;
            _near.Clear();
            _world.DynamicTree.Query(_near, shape.WorldBoundingBox);
            for (int n = 0; n < _near.Count; n++)
            {
                if (_near[n] is not ColliderShape other || !other.Attached || other.Body == body) continue;
                if (!body.IsDynamic && !other.Body.IsDynamic) continue;
                var pair = new ContactPair(shape, other);
                // Both sides may have changed: a pair is found once.
                if (_current.Contains(pair.Key) || Found(pair.Key)) continue;
                var otherHandle = other.Body.Handle!;
                if (NarrowPhase.MprEpa(shape, other, handle.Orientation, otherHandle.Orientation, handle.Position, otherHandle.Position,
                        out JVector _, out JVector _, out JVector _, out float _))
                {
                    _touching.Add(pair);
                }
            }
        }

        _near.Clear();
    }

    private bool Found(long key)
    {
        for (int i = 0; i < _touching.Count; i++)
        {
            if (_touching[i].Key == key) return true;
        }

        return false;
    }
}
