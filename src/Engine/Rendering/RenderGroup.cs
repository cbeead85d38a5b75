using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The opaque batches of one space: the world, or the subtree of a transform that <see cref="Transform.MovesAsOne"/>.
/// Vertices are written in the group's space and the whole group is drawn with its anchor's world matrix, so
/// a falling arena costs one matrix a frame; its tiles are rewritten only when they move within it.
/// </summary>
internal sealed class RenderGroup : IDisposable
{
    public RenderGroup()
    {
        Batches = new MeshBatch[UnitMeshes.ShapeCount];
        for (int shape = 0; shape < Batches.Length; shape++) Batches[shape] = new MeshBatch(shape);
    }

    /// <summary>The transform whose space this is; null for the world.</summary>
    public Transform? Anchor { get; set; }

    /// <summary>One batch per shape (<see cref="UnitMeshes.ShapeOf"/>); those of unused shapes hold nothing.</summary>
    public MeshBatch[] Batches { get; }

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var batch in Batches) n += batch.LiveCount;
            return n;
        }
    }

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var batch in Batches) n += batch.TriangleCount;
            return n;
        }
    }

    private Matrix4x4 World => Anchor?.WorldMatrix ?? Matrix4x4.Identity;

    /// <summary>
    /// Settles and sends every batch, with the world eye and the view volume (<paramref name="viewProjection"/>
    /// takes the world to clip coordinates; null: no camera, nothing left out) brought into the group's space.
    /// </summary>
    public void Commit(Vector3 eye, Matrix4x4? viewProjection)
    {
        var world = World;
        if (Anchor is not null && Matrix4x4.Invert(world, out var inverse)) eye = Vector3.Transform(eye, inverse);
        var view = viewProjection is { } clip ? Frustum.Of(world * clip) : Frustum.Everything;
        foreach (var batch in Batches) batch.Commit(eye, view);
    }

    /// <summary>Draws every batch, each with the glossy shader when it holds a glossy slot.</summary>
    public void Draw(LitShader matt, LitShader glossy)
    {
        var transform = Matrix4x4.Transpose(World);
        foreach (var batch in Batches) batch.Draw((batch.GlossyCount > 0 ? glossy : matt).Material, transform);
    }

    /// <summary>Every slot of every batch is given back (the scene is being unloaded).</summary>
    public void FreeAll()
    {
        foreach (var batch in Batches) batch.FreeAll();
    }

    public void Dispose()
    {
        foreach (var batch in Batches) batch.Dispose();
    }
}
