using System.Numerics;

namespace Gridfall.Engine;

/// <summary>A surface look: one colour with alpha. Alpha below 1 draws the surface see-through.</summary>
public sealed class Material
{
    public Material(ColorF color, string name = "material")
    {
        this.color = color;
        Name = name;
    }

    public string Name { get; }

    public ColorF color { get; set; }

    /// <summary>Glow added on top of lighting, 0 to 1 (beams and warnings read better unshaded).</summary>
    public float Emission { get; set; }

    public Material Clone() => new(color, Name) { Emission = Emission };
}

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

/// <summary>
/// Draws its object's mesh with a material. Reading <see cref="material"/> gives this renderer its own copy
/// of the shared material first, so changing it never changes another object.
/// </summary>
public sealed class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;

    public MeshKind Mesh { get; set; } = MeshKind.Cube;

    /// <summary>
    /// Size of the unit mesh in the object's local units, applied before the object's transform. Lets a
    /// flat tile keep an unscaled transform, so its children (a spinning coin) are not sheared.
    /// </summary>
    public Vector3 MeshScale { get; set; } = Vector3.One;

    public bool enabled { get; set; } = true;

    /// <summary>Shown = enabled and the object active in the hierarchy.</summary>
    public bool IsVisible => enabled && IsAttached && gameObject.ActiveInHierarchyState;

    /// <summary>Where the window host keeps this renderer's geometry; null when nothing draws it.</summary>
    internal RenderSlot? Slot { get; set; }

    public Material sharedMaterial
    {
        get => _shared ??= new Material(ColorF.White);
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = sharedMaterial.Clone();
                _ownsMaterial = true;
            }

            return _shared!;
        }
        set
        {
            _shared = value;
            _ownsMaterial = true;
        }
    }

    internal override void OnOwnerDestroyed() => Slot?.Release();
}

/// <summary>The view into the 3D scene. The main camera is the first active camera tagged "MainCamera".</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 24f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 200f;

    public ColorF Background { get; set; } = new(0.13f, 0.16f, 0.22f);

    public static Camera? main
    {
        get
        {
            var obj = GameObject.FindWithTag(Tags.MainCamera);
            return obj?.GetComponent<Camera>();
        }
    }
}

/// <summary>One directional light plus ambient for the whole scene; the direction is the object's forward axis.</summary>
public sealed class Light : Component
{
    public ColorF Color { get; set; } = ColorF.White;

    public float Intensity { get; set; } = 0.75f;

    public float Ambient { get; set; } = 0.4f;
}
