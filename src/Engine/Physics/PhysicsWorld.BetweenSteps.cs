using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gridfall.Engine;

/// <remarks>
/// Contact tests in frames that fall between two steps. Steps come every 0.02 s of scaled time, so at 60 frames
/// a second one frame in six has none, and at higher rates most frames have none: a collider that game code
/// grows, moves or shows for a single frame would then never meet a contact test in the pose the player saw.
/// The rule: <b>every frame in which time runs tests the trigger contacts of the colliders that changed since
/// the last test</b>. A frame with a step gets it from the step; a frame without one gets
/// <see cref="TestBetweenSteps"/>, which syncs the changed bodies and, for each trigger pair they make that was
/// not touching, delivers a trigger begin. Nothing moves and no time passes in it: no physics-step hooks, no
/// motion, no forces, no solid contacts, no trigger stays (those stay once per step). A pair begun here is
/// touching as of the next step, which sees it last or not at all, as it would any pair.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _changed = new();
    private readonly List<IDynamicTreeProxy> _near = new();
    private bool _collectChanged;

    /// <summary>Runs in a frame in which time ran but no step fell (the rule is in these remarks).</summary>
    internal void TestBetweenSteps()
    {
        if (_disposed || _dirty.Count == 0) return;
        _collectChanged = true;
        try
        {
            for (int i = 0; i < _dirty.Count; i++)
            {
                var body = _dirty[i];
                body.Dirty = false;
                if (body.Removed) continue;
                if (body.Rigid is null) Wait(body);
                else
                {
                    if (body.WaitingIndex >= 0) StopWaiting(body);
                    Refresh(body);
                }
            }

            _dirty.Clear();
            SyncNearStatics(FrameClock.FixedDeltaTime);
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
            if (!shape.Attached) continue;
            _near.Clear();
            _world.DynamicTree.Query(_near, shape.WorldBoundingBox);
            for (int n = 0; n < _near.Count; n++)
            {
                if (_near[n] is not ColliderShape other || !other.Attached || other.Body == body) continue;
                if (!body.IsDynamic && !other.Body.IsDynamic) continue;
                if (!shape.IsTrigger && !other.IsTrigger) continue;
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
