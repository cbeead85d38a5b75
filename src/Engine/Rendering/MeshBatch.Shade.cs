namespace Gridfall.Engine;

internal sealed unsafe partial class MeshBatch
{
    /// <summary>Bakes a changed top shade into the slot's colours.</summary>
    private void Reshade(Chunk chunk, int local, uint shade)
    {
        if (shade == chunk.Shade[local]) return;
        chunk.Shade[local] = shade;
        PaintTop(chunk, local);
    }

    /// <summary>Darkens each upward-facing vertex by the shade of the top corner it stands at (vertices not yet written are painted when they are).</summary>
    private void PaintTop(Chunk chunk, int local)
    {
        if (chunk.Stale[local] || chunk.Uncoloured[local]) return;
        int first = local * _template.VertexCount;
        var centre = (chunk.Min[local] + chunk.Max[local]) * 0.5f;
        uint shade = chunk.Shade[local];
        uint packed = chunk.Packed[local];
        for (int i = 0; i < _template.VertexCount; i++)
        {
            if (chunk.Mesh.Normals[first + i].Y < 0.99f) continue;
            var p = chunk.Mesh.Positions[first + i];
            int corner = (p.X > centre.X ? 1 : 0) | (p.Z > centre.Z ? 2 : 0);
            chunk.Mesh.Colors[first + i] = Scaled(packed, BoxOcclusion.CornerLight(shade, corner));
        }

        chunk.Painted[local] = shade;
        chunk.TouchColor(local);
    }

    /// <summary>A packed colour with red, green and blue scaled by <paramref name="f"/>; alpha kept.</summary>
    private static uint Scaled(uint packed, float f)
    {
        uint r = (uint)((packed & 0xFF) * f + 0.5f);
        uint g = (uint)(((packed >> 8) & 0xFF) * f + 0.5f);
        uint b = (uint)(((packed >> 16) & 0xFF) * f + 0.5f);
        return r | (g << 8) | (b << 16) | (packed & 0xFF000000u);
    }
}
