using System.Numerics;

namespace Gridfall.Engine;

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
