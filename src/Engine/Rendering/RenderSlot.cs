using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// A renderer's place in a <see cref="MeshBatch"/>, with what was last written there, so that only
/// renderers whose placement (<see cref="Transform.Version"/>), size or colour changed are rewritten.
/// </summary>
internal sealed class RenderSlot
{
    public MeshBatch? Batch { get; set; }

    public int Index { get; set; } = -1;

    public int SeenVersion { get; set; }

    public Vector3 SeenMeshScale { get; set; }

    public ColorF SeenColor { get; set; }

    public float SeenEmission { get; set; }

    public float SeenGloss { get; set; }

    /// <summary>Gives the place back; the renderer draws nothing until it gets a new one.</summary>
    public void Release() => Batch?.Free(this);
}
