using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The see-through renderers of a frame, back to front, written into one mesh in world space with their
/// colour, alpha, emission and gloss in the vertices, and drawn in one call: the order of the triangles in
/// the call is the order of the objects, so blending comes out as one draw per object would give it. The
/// call uses the glossy shader when any object in it shines (without gloss it lights as the matt one). A
/// frame whose objects outgrow the mesh draws what it holds and starts it again.
/// </summary>
internal sealed unsafe class TransparentBatch : IDisposable
{
    private const int IndexCapacity = GpuMesh.MaxVertices * 6;

    private readonly GpuMesh _mesh = new(GpuMesh.MaxVertices, IndexCapacity);
    private Raylib_cs.Material _matt;
    private Raylib_cs.Material _glossy;
    private bool _shines;
    private int _vertices;
    private int _indices;

    public TransparentBatch() => _mesh.Upload();

    /// <summary>Starts a frame's objects, drawn with the matt or the glossy material (white, no emission or gloss of their own).</summary>
    public void Begin(Raylib_cs.Material matt, Raylib_cs.Material glossy)
    {
        _matt = matt;
        _glossy = glossy;
        _shines = false;
        _vertices = 0;
        _indices = 0;
    }

    /// <summary>Adds one object: the unit mesh placed by <paramref name="world"/>; returns its triangles.</summary>
    public int Add(MeshTemplate template, in Matrix4x4 world, ColorF color, float emission, float gloss)
    {
        if (_vertices + template.VertexCount > GpuMesh.MaxVertices || _indices + template.Indices.Length > IndexCapacity) Flush();
        int first = _vertices;
        template.WritePlaced(world, _mesh.Positions + first, _mesh.Normals + first);
        uint packed = GpuMesh.Pack(color);
        var glow = new Vector2(Math.Clamp(emission, 0f, 1f), Math.Clamp(gloss, 0f, 1f));
        _shines |= glow.Y > 0;
        for (int i = 0; i < template.VertexCount; i++)
        {
            _mesh.Colors[first + i] = packed;
            _mesh.Emission[first + i] = glow;
        }

        var indices = template.Indices;
        for (int i = 0; i < indices.Length; i++) _mesh.Indices[_indices + i] = (ushort)(first + indices[i]);
        _vertices += template.VertexCount;
        _indices += indices.Length;
        return indices.Length / 3;
    }

    /// <summary>Draws what was added since the last flush.</summary>
    public void Flush()
    {
        if (_indices == 0) return;
        _mesh.UpdateGeometry(0, _vertices);
        _mesh.UpdateColors(0, _vertices);
        _mesh.IndexCount = _indices;
        _mesh.UpdateIndices();
        _mesh.Draw(_shines ? _glossy : _matt, Matrix4x4.Identity);
        _shines = false;
        _vertices = 0;
        _indices = 0;
    }

    public void Dispose() => _mesh.Dispose();
}
