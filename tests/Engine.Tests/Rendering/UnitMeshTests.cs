/*
 * Walks the vertex and index data of each mesh kind and checks its bounds, its winding and, for
 * the cube, the order of its faces. Nothing is drawn: all results come from positions, normals and
 * indices alone.
 */
namespace Gridfall.Engine.Tests;

/// <summary>
/// Every unit mesh faces outwards (the 3D pass culls by winding, so an inward triangle would vanish)
/// and has the size its kind promises.
/// </summary>
public sealed class UnitMeshTests
{
    /// <summary>
    /// Width is checked on both X and Z, height on Y. A plane is flat, so its height is 0; a
    /// capsule is twice as tall as it is wide.
    /// </summary>
    public static TheoryData<MeshKind, float, float> Sizes() => new()
    {
        { MeshKind.Cube, 1f, 1f },
        { MeshKind.Sphere, 1f, 1f },
        { MeshKind.Cylinder, 1f, 1f },
        { MeshKind.Plane, 1f, 0f },
        { MeshKind.Capsule, 1f, 2f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Mesh_HasItsUnitSize_AndIsCentred(MeshKind kind, float width, float height)
    {
        var mesh = UnitMeshes.Of(kind);
        // The bounds start inside out, so the first position replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = max - min;
        Assert.Equal(width, size.X, 3);
        Assert.Equal(width, size.Z, 3);
        Assert.Equal(height, size.Y, 3);
        Assert.Equal(Vector3.Zero, (min + max) / 2);
    }

    [Theory]
    [InlineData(MeshKind.Cube)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Plane)]
    [InlineData(MeshKind.Capsule)]
    public void EveryTriangle_IsWoundToFaceItsNormals(MeshKind kind)
    {
        var mesh = UnitMeshes.Of(kind);
        Assert.True(mesh.VertexCount <= GpuMesh.MaxVertices);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product points to the side from which a, b, c run counter-clockwise:
            // (0,0,0), (0,0,1), (1,0,0) gives (0,1,0), facing up.
            var wound = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // A triangle without area has no direction, which would make the sign tested below
            // meaningless.
            Assert.True(wound.Length() > 1e-7f, $"{kind}: triangle {t / 3} has no area");
            // The sum is not normalised, since only the sign of the dot product is used.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(wound, normal) > 0, $"{kind}: triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void CubeFaces_ComeInTheOrderOfTheirBits()
    {
        var cube = UnitMeshes.Of(MeshKind.Cube);
        Assert.Equal(6, cube.FaceCount);
        for (int face = 0; face < 6; face++)
        {
            for (int k = 0; k < cube.FaceIndexCount; k++)
            {
                // Each face owns one unbroken run of indices, so face 2 starts at 2 *
                // FaceIndexCount.
                var n = cube.Normals[cube.Indices[face * cube.FaceIndexCount + k]];
                Assert.Equal(UnitMeshes.CubeFaceNormals[face], n);
            }
        }
    }
}
