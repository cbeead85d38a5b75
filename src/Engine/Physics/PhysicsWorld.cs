using System.Numerics;
using Jitter2;

namespace Gridfall.Engine;

/// <summary>
/// The physics world on Jitter2. One <see cref="Step"/>, called by the runtime after the physics-step hooks:
/// <list type="number">
/// <item>Sync: bodies marked dirty (new, or their transform, a collider or their activation changed) follow
/// their objects; dynamic bodies take velocity, gravity, forces, mass and rotation freeze from their
/// <see cref="RigidBody"/>. Dirty static bodies follow theirs only where a dynamic body could meet them (see
/// remarks).</item>
/// <item><c>World.Step(0.02f, false)</c>: deterministic solver, single-threaded.</item>
/// <item>Pull: dynamic bodies write position (and rotation unless frozen) into their transforms and
/// velocity into their rigid body.</item>
/// <item>Contacts: collision begins, trigger begins and trigger stays, to the behaviours of both objects.</item>
/// </list>
/// </summary>
/// <remarks>
/// Colliders of an object with a <see cref="RigidBody"/> form one dynamic body; colliders of any other object
/// form one static body for that object. A child's colliders belong to the child's own body. Contacts need a
/// dynamic body on one side: two bodies that only follow their transforms never touch each other.
/// Dynamic bodies never sleep, so a body hovering with gravity off falls at once when gravity comes back;
/// static bodies sleep, so a still arena costs the solver nothing.
/// <para>
/// Static bodies are synced lazily. A static body that is new or whose object changed waits; before each step,
/// once the dynamic bodies are synced, every waiting body whose box (around where Jitter has its shapes and
/// where its object's colliders are now) meets the reach of a simulated dynamic body (the box around its shapes,
/// grown by its velocity times the step and a margin) is synced, and the others go on waiting. The game cannot
/// tell: a static body touches nothing but dynamic bodies, and Jitter finds contacts from the poses at the
/// start of the step, so a static body's place, size, trigger flag and activation matter only to a dynamic
/// body that overlaps one of its two places then. As the check runs after the dynamic bodies are synced and
/// looks at both places, a dynamic body that is created, teleported or grown finds every static body near it
/// up to date in that very step, and a static body moved onto or off a dynamic body, hidden or shown, acts in
/// the next step as it always did. An arena moving with its parent far from every dynamic body then costs a
/// box per tile and step instead of a broadphase update, and a static body that no dynamic body comes near is
/// never made in Jitter at all, which spares loading and unloading a large arena.
/// </para>
/// <para>
/// Below a transform that <see cref="Transform.MovesAsOne"/> at unit world scale, a waiting static body that
/// Jitter does not hold keeps its box in the anchor's space, and the dynamic bodies' reach is taken into that
/// space each step: moving or turning the anchor leaves those boxes as they are, so the transform cascade does
/// not mark such bodies at all and the anchor's group hears of the move once (<see cref="PhysicsGroup"/>).
/// The members Jitter holds are marked again at each move, in creation order, as the cascade would have marked
/// them; dynamic bodies below are always marked. A scale or parent change below or above still marks every body.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Gravity is applied per body from its RigidBody, so that a change acts in the very next step.
            Gravity = Jitter2.LinearMath.JVector.Zero,
        };
        _world.NarrowPhaseFilter = new ContactRecorder(_touching);
        _world.DynamicTree.Filter = PairFilter;
    }

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Acceleration of every rigid body whose <see cref="RigidBody.useGravity"/> is on.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Jitter bodies in the world: one per object with a rigid body, and one per object with colliders that a
    /// dynamic body has come near.
    /// </summary>
    public int BodyCount { get; private set; }

    internal void ComponentAdded(Component component)
    {
        if (component is not (Collider or RigidBody) || _disposed) return;
        var obj = component.gameObject;
        var body = obj.transform.Body;
        if (body is null)
        {
            body = new PhysicsBody(this, obj);
            obj.transform.Body = body;
        }

        if (component is Collider collider) body.Shapes.Add(ColliderShape.Create(collider, body, _nextShapeId++));
        else if (body.Rigid is null)
        {
            body.Rigid = (RigidBody)component;
            _dynamic.Add(body);
        }

        body.MarkDirty();
    }

    internal void ObjectDestroyed(GameObject obj)
    {
        if (obj.transform.PhysicsGroup is { } group)
        {
            obj.transform.PhysicsGroup = null;
            DropGroup(group);
        }

        var body = obj.transform.Body;
        if (body is null) return;
        obj.transform.Body = null;
        body.Removed = true;
        if (body.Rigid is not null) _dynamic.Remove(body);
        if (body.WaitingIndex >= 0) StopWaiting(body);
        if (body.Handle is { } handle && !_disposed)
        {
            _world.Remove(handle);
            BodyCount--;
        }

        body.Handle = null;
    }

    /// <summary>
    /// After a scene unload every body is removed, but the queues drop theirs only at the next step: they let go
    /// now, so the unloaded scene is garbage before the next one is built (see <see cref="SceneManager"/>).
    /// </summary>
    internal void Unloaded()
    {
        _dirty.RemoveAll(static b => b.Removed);
        _awake.RemoveAll(static b => b.Removed);
        _changed.RemoveAll(static b => b.Removed);
        DropStaleCells();
    }

    internal void Step(float dt)
    {
        if (_disposed) return;
        Push(dt);
        _touching.Clear();
        _world.Step(dt, false);
        StepCount++;
        Pull();
        DispatchContacts();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
