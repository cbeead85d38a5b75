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
    private MeshKind _mesh = MeshKind.Cube;
    private Vector3 _meshScale = Vector3.One;
    private bool _enabled = true;

    public MeshKind Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Wake();
        }
    }

    /// <summary>
    /// Size of the unit mesh in the object's local units, applied before the object's transform. Lets a
    /// flat tile keep an unscaled transform, so its children (a spinning coin) are not sheared.
    /// </summary>
    public Vector3 MeshScale
    {
        get => _meshScale;
        set
        {
            _meshScale = value;
            Wake();
        }
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Wake();
        }
    }

    /// <summary>Shown = enabled and the object active in the hierarchy.</summary>
    public bool IsVisible => enabled && IsAttached && gameObject.ActiveInHierarchyState;

    /// <summary>Where the window host keeps this renderer's geometry; null when nothing draws it.</summary>
    internal RenderSlot? Slot { get; set; }

    /// <summary>
    /// Nothing the draw reads has changed since the render system last looked, so it is off the registry's
    /// list of renderers to look at; any change to this renderer, its material, transform or activation puts
    /// it back (see <see cref="Wake"/>).
    /// </summary>
    internal bool Resting { get; set; }

    /// <summary>Counted among the objects drawn while resting.</summary>
    internal bool RestsShown { get; set; }

    /// <summary>Registration order, so the list of renderers to look at keeps creation order.</summary>
    internal long Order { get; set; }

    /// <summary>The next renderer on the same object, for its transform to wake.</summary>
    internal Renderer? NextOnObject { get; set; }

    public Material sharedMaterial
    {
        get => _shared ??= new Material(ColorF.White);
        set
        {
            _shared = value;
            _ownsMaterial = false;
            Wake();
        }
    }

    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = sharedMaterial.Clone();
                _shared.Owner = this;
                _ownsMaterial = true;
                Wake();
            }

            return _shared!;
        }
        set
        {
            _shared = value;
            _ownsMaterial = true;
            // A material handed to several renderers wakes none of them itself; the render system watches it.
            if (value.Owner is null) value.Owner = this;
            Wake();
        }
    }

    /// <summary>Something the draw reads changed: the render system looks at this renderer again next frame.</summary>
    internal void Wake()
    {
        if (!Resting) return;
        Resting = false;
        Owner.Runtime.Objects.Restless(this);
    }

    internal override void OnActiveChanged(bool active) => Wake();

    internal override void OnOwnerDestroyed()
    {
        Slot?.Release();
        Wake();
    }
}
