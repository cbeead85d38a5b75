using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Makes its object dynamic: gravity (on or off), velocity and forces move it, and the physics step writes
/// its position (and rotation, unless frozen) back into the transform. A change of gravity, velocity or
/// force acts in the next step. Moving the transform teleports the body and keeps its velocity.
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _pendingForce;

    public bool useGravity { get; set; } = true;

    public float mass { get; set; } = 1f;

    /// <summary>Keep the body upright (avatars and bombs should not tumble).</summary>
    public bool FreezeRotation { get; set; } = true;

    /// <summary>Linear velocity; read back from the simulation after each step.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Adds a force (newtons) for the next step: it changes the velocity by force / mass × step.</summary>
    public void AddForce(Vector3 force) => _pendingForce += force;

    internal Vector3 TakeForce()
    {
        var f = _pendingForce;
        _pendingForce = Vector3.Zero;
        return f;
    }

    internal override void OnActiveChanged(bool active) => transform.Body?.MarkDirty();
}
