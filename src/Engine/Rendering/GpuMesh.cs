using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// A raylib mesh whose vertex arrays live in native memory owned here, so parts of them can be rewritten
/// and sent to the GPU in place, frame after frame, without allocating. Vertices carry a position, a
/// normal, a colour, and an emission and a gloss value (in the first texture coordinate). Indices are 16-bit, so a
/// mesh holds at most 65,535 vertices.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int MaxVertices = ushort.MaxValue;

    private Mesh _mesh;
    private bool _uploaded;
    private bool _disposed;

    public GpuMesh(int vertexCapacity, int indexCapacity)
    {
        if (vertexCapacity > MaxVertices) throw new ArgumentOutOfRangeException(nameof(vertexCapacity), "16-bit indices reach 65,535 vertices");
        VertexCapacity = vertexCapacity;
        IndexCapacity = indexCapacity;
        Positions = (Vector3*)NativeMemory.AllocZeroed((nuint)(vertexCapacity * sizeof(Vector3)));
        Normals = (Vector3*)NativeMemory.AllocZeroed((nuint)(vertexCapacity * sizeof(Vector3)));
        Colors = (uint*)NativeMemory.AllocZeroed((nuint)(vertexCapacity * sizeof(uint)));
        Emission = (Vector2*)NativeMemory.AllocZeroed((nuint)(vertexCapacity * sizeof(Vector2)));
        Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(indexCapacity * sizeof(ushort)));
    }

    public int VertexCapacity { get; }

    public int IndexCapacity { get; }

    public Vector3* Positions { get; }

    public Vector3* Normals { get; }

    /// <summary>RGBA bytes, red in the lowest byte.</summary>
    public uint* Colors { get; }

    /// <summary>x = emission from 0 (lit) to 1 (unshaded); y = gloss from 0 (matt) to 1 (polished).</summary>
    public Vector2* Emission { get; }

    public ushort* Indices { get; }

    /// <summary>Indices drawn, from the start of <see cref="Indices"/>.</summary>
    public int IndexCount { get; set; }

    /// <summary>Sends every array to the GPU once, as dynamic buffers.</summary>
    public void Upload()
    {
        if (_uploaded) return;
        _mesh = new Mesh
        {
            VertexCount = VertexCapacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Positions,
            Normals = (float*)Normals,
            Colors = (byte*)Colors,
            TexCoords = (float*)Emission,
            Indices = Indices,
        };
        Raylib.UploadMesh(ref _mesh, true);
        _uploaded = true;
    }

    /// <summary>Re-sends positions and normals of vertices [first, first + count).</summary>
    public void UpdateGeometry(int first, int count)
    {
        if (!_uploaded || count <= 0) return;
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, Positions + first, count * sizeof(Vector3), first * sizeof(Vector3));
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, Normals + first, count * sizeof(Vector3), first * sizeof(Vector3));
    }

    /// <summary>Re-sends colours and emission of vertices [first, first + count).</summary>
    public void UpdateColors(int first, int count)
    {
        if (!_uploaded || count <= 0) return;
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, Colors + first, count * sizeof(uint), first * sizeof(uint));
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, Emission + first, count * sizeof(Vector2), first * sizeof(Vector2));
    }

    /// <summary>Re-sends the first <see cref="IndexCount"/> indices.</summary>
    public void UpdateIndices()
    {
        if (!_uploaded || IndexCount <= 0) return;
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, Indices, IndexCount * sizeof(ushort), 0);
    }

    public void Draw(Raylib_cs.Material material, Matrix4x4 raylibTransform)
    {
        if (!_uploaded || IndexCount < 3) return;
        var mesh = _mesh;
        mesh.TriangleCount = IndexCount / 3;
        Raylib.DrawMesh(mesh, material, raylibTransform);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_uploaded)
        {
            // raylib frees the GPU side; the arrays are ours, so it must not see them.
            _mesh.Vertices = null;
            _mesh.Normals = null;
            _mesh.Colors = null;
            _mesh.TexCoords = null;
            _mesh.Indices = null;
            Raylib.UnloadMesh(_mesh);
            _uploaded = false;
        }

        NativeMemory.Free(Positions);
        NativeMemory.Free(Normals);
        NativeMemory.Free(Colors);
        NativeMemory.Free(Emission);
        NativeMemory.Free(Indices);
    }

    public static uint Pack(ColorF c) =>
        (uint)Channel(c.R) | ((uint)Channel(c.G) << 8) | ((uint)Channel(c.B) << 16) | ((uint)Channel(c.A) << 24);

    public static byte Channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
