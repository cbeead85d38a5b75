using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// A renderer's place in a <see cref="MeshBatch"/>, with what was last written there, so that only
/// renderers whose placement (<see cref="Transform.Version"/>), size or colour changed are looked at, and
/// only those whose placement in their group's space changed are rewritten.
/// </summary>
internal sealed class RenderSlot
{
    public MeshBatch? Batch { get; set; }

    /// <summary>The group whose space the slot's vertices are written in.</summary>
    public RenderGroup? Group { get; set; }

    /// <summary>The newest local stamp between the renderer and its group's anchor when the placement was last worked out.</summary>
    public long SeenChain { get; set; }

    /// <summary>The placement last written, in the group's space (mesh scale included).</summary>
    public Matrix4x4 SeenPlacement { get; set; }

    public int Index { get; set; } = -1;

    public int SeenVersion { get; set; }

    public Vector3 SeenMeshScale { get; set; }

    /// <summary>The longest side of the placed unit mesh in world units, for its level of detail.</summary>
    public float SeenExtent { get; set; }

    public ColorF SeenColor { get; set; }

    public float SeenEmission { get; set; }

    public float SeenGloss { get; set; }

    /// <summary>This slot as a new one is, for another renderer (it holds no place).</summary>
    public RenderSlot Cleared()
    {
        Group = null;
        SeenChain = 0;
        SeenPlacement = default;
        Index = -1;
        SeenVersion = 0;
        SeenMeshScale = default;
        SeenExtent = 0;
        SeenColor = default;
        SeenEmission = 0;
        SeenGloss = 0;
        return this;
    }

    /// <summary>Gives the place back; the renderer draws nothing until it gets a new one.</summary>
    public void Release() => Batch?.Free(this);
}
