using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gridfall.Engine;

/// <summary>
/// The physics side of one object: its colliders' shapes and the Jitter body they sit on. Dynamic when the
/// object has a <see cref="RigidBody"/>, otherwise static and moved only by its transform. The world syncs a
/// body only after it has been marked dirty (its transform, a collider or its activation changed), so a
/// still arena costs nothing per step; a dirty static body waits until a dynamic body comes near.
/// </summary>
internal sealed class PhysicsBody
{
    private static readonly List<ColliderShape> NoShapes = new(0);

    private readonly PhysicsWorld _world;
    private List<ColliderShape>? _shapes;

    // Colliders whose shapes are not made yet, with the id each got when it was added: most of a large
    // arena's tiles never meet a dynamic body, and their shapes are never made at all.
    private Collider? _firstUnbuilt;
    private int _firstUnbuiltId;
    private List<(Collider Collider, int Id)>? _moreUnbuilt;

    public PhysicsBody(PhysicsWorld world, GameObject obj)
    {
        _world = world;
        Object = obj;
    }

    public GameObject Object { get; }

    public RigidBody? Rigid { get; set; }

    /// <summary>
    /// The Jitter shapes of its colliders once it has been synced (see <see cref="BuildShapes"/>); empty before.
    /// Nothing is added to the list read here: colliders come in through <see cref="AddCollider"/>.
    /// </summary>
    public List<ColliderShape> Shapes => _shapes ?? NoShapes;

    /// <summary>The Jitter body, created at the first sync; null again once removed (reading a removed body throws).</summary>
    public JBody? Handle { get; set; }

    public bool Dirty { get; set; }

    public bool Removed { get; set; }

    /// <summary>Whether the Jitter body was made dynamic (the object has a rigid body).</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Simulated right now: dynamic and the object active.</summary>
    public bool Simulated { get; set; }

    /// <summary>A static body whose shapes the broadphase tracks each step because it moved lately.</summary>
    public bool Awake { get; set; }

    public long LastMovedStep { get; set; }

    /// <summary>Where a dirty static body sits among those waiting for a dynamic body to come near; -1 when not waiting.</summary>
    public int WaitingIndex { get; set; } = -1;

    /// <summary>Where a waiting body sits among those marked since their box was last worked out; -1 when its box is current.</summary>
    public int StaleIndex { get; set; } = -1;

    /// <summary>How far a static body's attached shapes reach from its synced position; negative when none is attached.</summary>
    public float SyncedReach { get; set; } = -1f;

    /// <summary>The transform version last pushed or pulled; any other version is a change by game code.</summary>
    public int SyncedVersion { get; set; }

    /// <summary>The Jitter pose as last pushed or pulled.</summary>
    public JVector Position { get; set; }

    public JQuaternion Orientation { get; set; }

    /// <summary>The velocity read back after the last step; a different <see cref="RigidBody.velocity"/> was set by game code.</summary>
    public Vector3 Velocity { get; set; }

    public float AppliedMass { get; set; } = float.NaN;

    /// <summary>False matches a new Jitter body, which may turn freely.</summary>
    public bool AppliedFreeze { get; set; }

    /// <summary>A collider joins the body with <paramref name="id"/>, its place in the world's creation order.</summary>
    public void AddCollider(Collider collider, int id)
    {
        if (_shapes is not null) _shapes.Add(ColliderShape.Create(collider, this, id));
        else if (_firstUnbuilt is null)
        {
            _firstUnbuilt = collider;
            _firstUnbuiltId = id;
        }
        else
        {
            (_moreUnbuilt ??= new()).Add((collider, id));
        }
    }

    /// <summary>Makes the shapes of the colliders added so far, in the order they were added; the first sync calls it.</summary>
    public void BuildShapes()
    {
        if (_shapes is not null) return;
        _shapes = new List<ColliderShape>(1 + (_moreUnbuilt?.Count ?? 0));
        if (_firstUnbuilt is not null) _shapes.Add(ColliderShape.Create(_firstUnbuilt, this, _firstUnbuiltId));
        if (_moreUnbuilt is not null)
        {
            foreach (var (collider, id) in _moreUnbuilt) _shapes.Add(ColliderShape.Create(collider, this, id));
        }

        _firstUnbuilt = null;
        _moreUnbuilt = null;
    }

    /// <summary>How far its enabled colliders would reach from the object's origin at <paramref name="scale"/>; negative when none is enabled.</summary>
    public float EnabledReach(Vector3 scale)
    {
        float reach = -1f;
        if (_shapes is not null)
        {
            for (int i = 0; i < _shapes.Count; i++) reach = ReachOf(_shapes[i].Collider, scale, reach);
            return reach;
        }

        if (_firstUnbuilt is not null) reach = ReachOf(_firstUnbuilt, scale, reach);
        if (_moreUnbuilt is not null)
        {
            for (int i = 0; i < _moreUnbuilt.Count; i++) reach = ReachOf(_moreUnbuilt[i].Collider, scale, reach);
        }

        return reach;
    }

    private static float ReachOf(Collider collider, Vector3 scale, float reach) =>
        collider.enabled ? MathF.Max(reach, ColliderShape.ReachOf(collider, scale)) : reach;

    public void MarkDirty()
    {
        if (Dirty || Removed) return;
        Dirty = true;
        _world.EnqueueDirty(this);
    }
}
