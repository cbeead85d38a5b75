using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gridfall.Engine;

/// <summary>
/// The Jitter shape of one collider: a box, sphere or capsule sized by the object's world scale, offset
/// by the collider's centre. It is resized in place, never rebuilt, so hazards that grow every frame cost
/// no allocation. One shape per collider for the collider's whole life.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    /// <summary>Jitter rejects shapes of zero extent; a collider scaled to nothing keeps this much.</summary>
    private const float MinExtent = 1e-4f;

    private readonly RigidBodyShape _inner;
    private Vector3 _builtScale;
    private int _builtVersion = -1;

    private ColliderShape(Collider collider, PhysicsBody body, int id, RigidBodyShape inner)
        : base(inner, JVector.Zero)
    {
        Collider = collider;
        Body = body;
        Id = id;
        _inner = inner;
    }

    public Collider Collider { get; }

    public PhysicsBody Body { get; }

    /// <summary>Creation order within the world; contact pairs are keyed and ordered by it.</summary>
    public int Id { get; }

    /// <summary>Whether the shape is attached to its Jitter body (its collider is enabled and its object active).</summary>
    public bool Attached { get; set; }

    /// <summary>The trigger flag as of the last sync, so one step sees one answer.</summary>
    public bool IsTrigger { get; private set; }

    /// <summary>How far the shape as built reaches from its body's origin, in any direction.</summary>
    public float Reach { get; private set; }

    public static ColliderShape Create(Collider collider, PhysicsBody body, int id)
    {
        RigidBodyShape inner = collider switch
        {
            SphereCollider => new SphereShape(0.5f),
            CapsuleCollider => new CapsuleShape(0.5f, 1f),
            _ => new BoxShape(1f),
        };
        return new ColliderShape(collider, body, id, inner);
    }

    /// <summary>
    /// Brings the geometry up to date with the collider and <paramref name="scale"/>; true when it changed
    /// (the caller then refreshes the broadphase and, for a dynamic body, its mass).
    /// </summary>
    public bool Resize(Vector3 scale)
    {
        var collider = Collider;
        if (collider.ShapeVersion == _builtVersion && scale == _builtScale) return false;
        _builtVersion = collider.ShapeVersion;
        _builtScale = scale;
        IsTrigger = collider.isTrigger;
        var s = Vector3.Abs(scale);
        switch (collider)
        {
            case BoxCollider box:
                var size = Vector3.Max(Vector3.Abs(box.Size) * s, new Vector3(MinExtent));
                ((BoxShape)_inner).Size = size;
                break;
            case SphereCollider sphere:
                ((SphereShape)_inner).Radius = MathF.Max(MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinExtent);
                break;
            case CapsuleCollider capsule:
                var capsuleShape = (CapsuleShape)_inner;
                float radius = MathF.Max(MathF.Abs(capsule.Radius) * MathF.Max(s.X, s.Z), MinExtent);
                capsuleShape.Radius = radius;
                capsuleShape.Length = MathF.Max(MathF.Abs(capsule.Height) * s.Y - 2f * radius, 0f);
                break;
        }

        Translation = collider.Center * scale;
        Reach = ReachOf(collider, scale);
        return true;
    }

    /// <summary>
    /// How far a shape built from <paramref name="collider"/> at <paramref name="scale"/> reaches from its body's
    /// origin whichever way the body is turned: a bound for deciding whether it could touch anything.
    /// </summary>
    public static float ReachOf(Collider collider, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float inner = collider switch
        {
            BoxCollider box => (Vector3.Abs(box.Size) * s).Length() * 0.5f,
            SphereCollider sphere => MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
            // End to end it spans the height or, when squat, its two radii.
            CapsuleCollider capsule => MathF.Max(MathF.Abs(capsule.Height) * s.Y * 0.5f, MathF.Abs(capsule.Radius) * MathF.Max(s.X, s.Z)),
            _ => 0f,
        };

        // The least extent a shape is given may exceed a collider scaled to nothing.
        return (collider.Center * scale).Length() + inner + 2f * MinExtent;
    }
}
