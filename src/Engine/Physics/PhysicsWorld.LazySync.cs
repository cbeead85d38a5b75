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
    private PhysicsBody[] _waiting = new PhysicsBody[64];
    private ReachBox[] _waitingBoxes = new ReachBox[64];
    private int _waitingCount;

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
        }

        body.WaitingIndex = _waitingCount;
        _waiting[_waitingCount] = body;
        _waitingBoxes[_waitingCount] = ReachBox.Empty;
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
        int end = --_waitingCount;
        if (index != end)
        {
            var moved = _waiting[end];
            _waiting[index] = moved;
            _waitingBoxes[index] = _waitingBoxes[end];
            moved.WaitingIndex = index;
        }

        _waiting[end] = null!;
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
            var box = WaitingBox(body);
            // A body that can touch nothing where Jitter has it nor where it is now needs no sync at all.
            if (box.IsEmpty) StopWaiting(body);
            else _waitingBoxes[body.WaitingIndex] = box;
        }

        _staleBoxes.Clear();
        int next = 0;
        while (next < _waitingCount)
        {
            if (!_reach.Overlaps(_waitingBoxes[next]))
            {
                next++;
                continue;
            }

            // The last waiting body moves into this place and is tested next.
            var near = _waiting[next];
            StopWaiting(near);
            Refresh(near);
        }
    }

    /// <summary>Gathers the reach of every simulated dynamic body for one step of <paramref name="dt"/>; false when none has any.</summary>
    private bool BuildReach(float dt)
    {
        _reach.Clear();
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
            _reach.Add(box.Grown(velocity.Length() * dt + SyncMargin));
        }

        if (_reach.IsEmpty) return false;
        _reach.Build();
        return true;
    }

    /// <summary>The box around a static body's two places: where Jitter has its shapes, and where its object's colliders are now.</summary>
    private static ReachBox WaitingBox(PhysicsBody body)
    {
        var box = ReachBox.Empty;
        if (body.Handle is not null && body.SyncedReach >= 0) box = ReachBox.Around(body.Position, body.SyncedReach);

        var obj = body.Object;
        if (!obj.ActiveInHierarchyState || obj.IsDestroyed) return box;
        var transform = obj.transform;
        var scale = transform.lossyScale;
        float reach = -1f;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var collider = shapes[i].Collider;
            if (collider.enabled) reach = MathF.Max(reach, ColliderShape.ReachOf(collider, scale));
        }

        return reach < 0 ? box : box.Union(ReachBox.Around(transform.position, reach));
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
