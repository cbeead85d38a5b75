using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gridfall.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Jitter rejects a mass of zero; a rigid body given none keeps this much.</summary>
    private const float MinMass = 1e-6f;

    private readonly List<PhysicsBody> _dirty = new();
    private readonly List<PhysicsBody> _dynamic = new();
    private int _nextShapeId;

    internal void EnqueueDirty(PhysicsBody body) => _dirty.Add(body);

    /// <summary>
    /// Sync, before the step: dirty dynamic bodies follow their objects (in the order they were marked, which is
    /// also the order new dynamic bodies are created in) and every dynamic body takes its rigid body's state;
    /// dirty static bodies join those waiting, and the waiting ones that a dynamic body could meet in this step
    /// follow their objects.
    /// </summary>
    private void Push(float dt)
    {
        TakeMovedGroups();
        // Refreshing reads transforms and never writes them, so no body is marked dirty while this runs.
        for (int i = 0; i < _dirty.Count; i++)
        {
            var body = _dirty[i];
            body.Dirty = false;
            if (body.Removed) continue;
            if (body.Rigid is null)
            {
                Wait(body);
                continue;
            }

            if (body.WaitingIndex >= 0) StopWaiting(body);
            Refresh(body);
        }

        _dirty.Clear();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            if (body.Simulated) PushMotion(body, dt);
        }

        SyncNearStatics(dt);
        SettleBroadphase(dt);
    }

    private void Refresh(PhysicsBody body)
    {
        NoteChanged(body);
        var obj = body.Object;
        var transform = obj.transform;
        bool active = obj.ActiveInHierarchyState && !obj.IsDestroyed;
        var handle = body.Handle;
        if (handle is null || body.IsDynamic != body.Rigid is not null)
        {
            handle = Create(body);
        }
        else if (transform.Version != body.SyncedVersion)
        {
            body.SyncedVersion = transform.Version;
            Teleport(body, handle, transform.position, transform.rotation);
        }

        bool simulated = active && body.IsDynamic;
        if (simulated != body.Simulated)
        {
            body.Simulated = simulated;
            // An inactive rigid body keeps its place; shown again, it takes its rigid body's velocity.
            body.Velocity = new Vector3(float.NaN);
            if (!simulated)
            {
                handle.Velocity = JVector.Zero;
                handle.AngularVelocity = JVector.Zero;
            }
        }

        bool shapesChanged = false;
        var scale = transform.lossyScale;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (active && shape.Collider.enabled)
            {
                bool resized = shape.Resize(scale);
                if (!shape.Attached)
                {
                    handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
                    shape.Attached = true;
                    shapesChanged = true;
                }
                else if (resized)
                {
                    Moved(body, shape);
                    shapesChanged = true;
                }
            }
            else if (shape.Attached)
            {
                handle.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                shape.Attached = false;
                shapesChanged = true;
            }
        }

        if (shapesChanged) body.AppliedMass = float.NaN;
        if (body.IsDynamic) return;
        body.SyncedReach = AttachedReach(body);
        NoteHeld(body);
    }

    /// <summary>
    /// Makes the object's Jitter body, or makes it anew when a rigid body was added to an object that had only
    /// colliders: a body switched from static to dynamic would join contacts only a step later.
    /// </summary>
    private JBody Create(PhysicsBody body)
    {
        if (body.Handle is { } old)
        {
            _world.Remove(old);
            BodyCount--;
            foreach (var shape in body.Shapes) shape.Attached = false;
        }

        var transform = body.Object.transform;
        var handle = _world.CreateRigidBody();
        body.Handle = handle;
        BodyCount++;
        body.IsDynamic = body.Rigid is not null;
        body.Simulated = false;
        body.AppliedFreeze = false;
        body.SyncedVersion = transform.Version;
        body.Position = transform.position;
        body.Orientation = transform.rotation;
        // Placed while it has no shapes, so nothing is inserted twice; made static only after placing, since a
        // move wakes a body and a static body should fall asleep at once.
        handle.Position = body.Position;
        handle.Orientation = body.Orientation;
        handle.Damping = (0f, handle.Damping.angular);
        if (body.IsDynamic)
        {
            // Never asleep, so gravity switched back on moves it at once.
            handle.DeactivationTime = TimeSpan.MaxValue;
        }
        else
        {
            handle.MotionType = MotionType.Static;
            handle.DeactivationTime = TimeSpan.Zero;
        }

        return handle;
    }

    private void PushMotion(PhysicsBody body, float dt)
    {
        var rigid = body.Rigid!;
        var handle = body.Handle!;
        float mass = rigid.mass > MinMass ? rigid.mass : MinMass;
        if (mass != body.AppliedMass)
        {
            body.AppliedMass = mass;
            handle.SetMassInertia(mass);
        }

        bool freeze = rigid.FreezeRotation;
        if (freeze != body.AppliedFreeze)
        {
            body.AppliedFreeze = freeze;
            handle.AllowedMotion = freeze ? MotionAxes.Linear : MotionAxes.All;
        }

        // Gravity and forces go straight into the velocity, so a change acts in this very step.
        var velocity = rigid.velocity;
        var force = rigid.TakeForce();
        if (force != Vector3.Zero) velocity += force * (dt / mass);
        if (rigid.useGravity) velocity += Gravity * dt;
        if (velocity != body.Velocity) handle.Velocity = velocity;
    }

    /// <summary>Pull, after the step: dynamic bodies write their pose and velocity back.</summary>
    private void Pull()
    {
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i];
            if (!body.Simulated) continue;
            var handle = body.Handle!;
            var transform = body.Object.transform;
            JVector position = handle.Position;
            JQuaternion orientation = handle.Orientation;
            // Writing an unchanged pose would still bump the transform and drag every child's body along.
            if (position != body.Position)
            {
                body.Position = position;
                transform.position = position;
            }

            if (!body.AppliedFreeze && orientation != body.Orientation)
            {
                body.Orientation = orientation;
                transform.rotation = orientation;
            }

            body.SyncedVersion = transform.Version;
            Vector3 velocity = handle.Velocity;
            body.Velocity = velocity;
            body.Rigid!.velocity = velocity;
        }
    }
}
