namespace Gridfall.Engine;

/// <summary>The unit meshes. Each is centred on its object's origin; <see cref="Renderer.MeshScale"/> sizes it.</summary>
public enum MeshKind : byte
{
    /// <summary>A cube of edge 1.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    Cylinder,

    /// <summary>A 1 × 1 square in the XZ plane facing up (+Y), seen from above only.</summary>
    Plane,

    /// <summary>An upright capsule of diameter 1 and height 2 end to end, like the capsule collider's default.</summary>
    Capsule,
}
