using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// A collision shape on an object. Its size follows the object's world scale, so hazards grow by scale.
/// A trigger overlaps without response; a disabled collider, or one on an inactive object, takes no part in
/// contacts. A collider on an object with a <see cref="RigidBody"/> moves with that body; any other collider
/// is kinematic and follows its transform. A child's colliders belong to the child, never to a rigid body
/// on its parent, and two colliders that both only follow their transforms never touch each other.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    public bool enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; Changed(); } }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>Offset of the shape from the object's origin, in local units (so scaled and turned with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    public RigidBody? attachedRigidbody => IsAttached ? gameObject.GetComponent<RigidBody>() : null;

    /// <summary>Bumped when the shape must be rebuilt (size, trigger, enabled or activation changed).</summary>
    internal int ShapeVersion { get; private set; }

    protected void Changed()
    {
        ShapeVersion++;
        if (IsAttached) transform.Body?.MarkDirty();
    }

    internal override void OnActiveChanged(bool active) => Changed();
}

/// <summary>A box of <see cref="Size"/> local units (times the world scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }
}

/// <summary>A sphere of <see cref="Radius"/> local units (times the largest world scale axis).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }
}

/// <summary>An upright capsule: <see cref="Height"/> end to end along local y, <see cref="Radius"/> around.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }
}
