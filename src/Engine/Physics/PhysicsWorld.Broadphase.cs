using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gridfall.Engine;

/// <remarks>
/// Moving bodies without re-inserting them. Jitter's position setters re-insert a body's shapes into its
/// broadphase tree on every call (a few microseconds each with ten thousand tiles), so bodies that follow
/// their transforms are moved through their raw data instead: their shapes' bounds are refreshed and marked
/// for the tree, and one batched tree update before the step re-inserts only those that left their margin.
/// A static body's shapes stay tracked by the tree until it has been still for <see cref="IdleSteps"/>.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private const int IdleSteps = 50;

    private readonly List<PhysicsBody> _awake = new();
    private bool _treeStale;

    /// <summary>
    /// Pairs only shapes of two different bodies of which one is dynamic: nothing else ever collides, and pairs
    /// of touching static tiles would otherwise fill the tree's pair set.
    /// </summary>
    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is ColliderShape { Body: var bodyA } && b is ColliderShape { Body: var bodyB } && bodyA != bodyB
        && (bodyA.IsDynamic || bodyB.IsDynamic);

    private void Teleport(PhysicsBody body, JBody handle, JVector position, JQuaternion orientation)
    {
        bool moved = position != body.Position;
        bool turned = orientation != body.Orientation;
        if (!moved && !turned) return;
        body.Position = position;
        body.Orientation = orientation;
        if (body.IsDynamic && turned)
        {
            // The setters also turn the body's inertia; rare enough for their cost.
            handle.Position = position;
            handle.Orientation = orientation;
            return;
        }

        ref var data = ref handle.Data;
        data.Position = position;
        data.Orientation = orientation;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Attached) Moved(body, shapes[i]);
        }
    }

    /// <summary>The shape's bounds changed: refresh them and let the batched tree update see it.</summary>
    private void Moved(PhysicsBody body, ColliderShape shape)
    {
        shape.UpdateWorldBoundingBox();
        _treeStale = true;
        if (body.IsDynamic) return;
        _world.DynamicTree.ActivateProxy(shape);
        body.LastMovedStep = StepCount;
        if (body.Awake) return;
        body.Awake = true;
        _awake.Add(body);
    }

    /// <summary>Before the step: one tree update for everything moved, then still static bodies leave the tree's watch.</summary>
    private void SettleBroadphase(float dt)
    {
        if (_treeStale)
        {
            _treeStale = false;
            _world.DynamicTree.Update(false, dt);
        }

        var tree = _world.DynamicTree;
        for (int i = _awake.Count - 1; i >= 0; i--)
        {
            var body = _awake[i];
            if (!body.Removed && !body.IsDynamic && StepCount - body.LastMovedStep < IdleSteps) continue;
            body.Awake = false;
            _awake[i] = _awake[^1];
            _awake.RemoveAt(_awake.Count - 1);
            if (body.Removed || body.IsDynamic) continue;
            var shapes = body.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s].Attached) tree.DeactivateProxy(shapes[s]);
            }
        }
    }
}
