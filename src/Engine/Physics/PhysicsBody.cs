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
    private readonly PhysicsWorld _world;

    public PhysicsBody(PhysicsWorld world, GameObject obj)
    {
        _world = world;
        Object = obj;
    }

    public GameObject Object { get; }

    public RigidBody? Rigid { get; set; }

    public List<ColliderShape> Shapes { get; } = new();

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

    /// <summary>Changes whenever a waiting body's boxes change or it stops waiting: its older cell entries are stale (see <see cref="WaitingCells"/>).</summary>
    public int CellStamp { get; set; }

    /// <summary>The last collection of nearby waiting bodies that took this one.</summary>
    public int CellQuery { get; set; }

    /// <summary>How far a static body's attached shapes reach from its synced position; negative when none is attached.</summary>
    public float SyncedReach { get; set; } = -1f;

    /// <summary>The transform version last pushed or pulled; any other version is a change by game code.</summary>
    public int SyncedVersion { get; set; }

    /// <summary>The Jitter pose as last pushed or pulled.</summary>
    public JVector Position { get; set; }

    public JQuaternion Orientation { get; set; }

    /// <summary>The velocity read back after the last step; a different <see cref="RigidBody.velocity"/> was set by game code.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The group of the anchor whose space a static body's waiting box is kept in; null for the world.</summary>
    public PhysicsGroup? Group { get; set; }

    /// <summary>Listed among its group's members (a group only ever adds a body once).</summary>
    public PhysicsGroup? ListedIn { get; set; }

    /// <summary>Listed among its group's members in step with Jitter.</summary>
    public bool ListedInStep { get; set; }

    public float AppliedMass { get; set; } = float.NaN;

    /// <summary>False matches a new Jitter body, which may turn freely.</summary>
    public bool AppliedFreeze { get; set; }

    /// <summary>A waiting box noted at the end of a load (see <see cref="PhysicsWorld"/>), until the body is marked again.</summary>
    public bool BoxNoted { get; set; }

    public ReachBox NotedBox { get; set; }

    /// <summary>The anchor whose space <see cref="NotedBox"/> is in; null for the world.</summary>
    public Transform? NotedAnchor { get; set; }

    /// <summary>The transform version <see cref="NotedBox"/> was worked out at.</summary>
    public int NotedVersion { get; set; }

    public void MarkDirty()
    {
        BoxNoted = false;
        if (Dirty || Removed) return;
        Dirty = true;
        _world.EnqueueDirty(this);
    }
}
