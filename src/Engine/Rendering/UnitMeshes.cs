using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// The geometry of one unit mesh: positions, normals and triangles wound counter-clockwise seen from
/// outside (right-handed). Its triangles come in faces that can be hidden one by one: the cube's six
/// sides in the order +X, −X, +Y, −Y, +Z, −Z; every other mesh is a single face.
/// </summary>
internal sealed class MeshTemplate
{
    private readonly Vector3 _centre;
    private readonly Vector3 _half;

    public MeshTemplate(Vector3[] positions, Vector3[] normals, ushort[] indices, int faceCount)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        FaceCount = faceCount;
        FaceIndexCount = indices.Length / faceCount;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        _centre = (min + max) * 0.5f;
        _half = (max - min) * 0.5f;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;

    public int FaceCount { get; }

    /// <summary>Indices per face; face f holds indices [f × count, (f + 1) × count).</summary>
    public int FaceIndexCount { get; }

    public int AllFacesMask => (1 << FaceCount) - 1;

    /// <summary>A box holding every vertex placed by <paramref name="world"/>: the mesh's own box, turned and grown.</summary>
    public void PlacedBounds(in Matrix4x4 world, out Vector3 min, out Vector3 max) => PlacedBox(_centre, _half, world, out min, out max);

    /// <summary>A box holding the box of <paramref name="centre"/> and <paramref name="half"/> sizes placed by <paramref name="world"/>.</summary>
    public static void PlacedBox(Vector3 centre, Vector3 half, in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        var placed = Vector3.Transform(centre, world);
        var reach = Vector3.Abs(new Vector3(world.M11, world.M12, world.M13)) * half.X +
                    Vector3.Abs(new Vector3(world.M21, world.M22, world.M23)) * half.Y +
                    Vector3.Abs(new Vector3(world.M31, world.M32, world.M33)) * half.Z;
        min = placed - reach;
        max = placed + reach;
    }

    /// <summary>Writes the vertices placed by <paramref name="world"/>: positions, and unit normals under its inverse transpose.</summary>
    public unsafe void WritePlaced(in Matrix4x4 world, Vector3* positions, Vector3* normals)
    {
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        for (int i = 0; i < Positions.Length; i++)
        {
            positions[i] = Vector3.Transform(Positions[i], world);
            var n = Vector3.TransformNormal(Normals[i], normalMatrix);
            float length = n.Length();
            normals[i] = length > 1e-8f ? n / length : Vector3.UnitY;
        }
    }
}

/// <summary>
/// Builds the unit meshes of <see cref="MeshKind"/> once, the round ones at <see cref="Levels"/> levels of
/// detail: level 0 is the full mesh, each further level has fewer segments, for objects a few pixels across.
/// </summary>
internal static class UnitMeshes
{
    /// <summary>Levels of detail of the round meshes; a cube and a plane have only level 0.</summary>
    public const int Levels = 3;

    /// <summary>Segments around, and rings from pole to pole, at each level.</summary>
    private static readonly (int Segments, int Rings)[] Detail = { (24, 12), (12, 6), (8, 4) };

    /// <summary>The cube's face normals, in face order (declared before the templates, which read them).</summary>
    public static readonly Vector3[] CubeFaceNormals =
    {
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    };

    private static readonly MeshTemplate[] Templates = BuildAll();

    /// <summary>Shapes: one per mesh kind and level, see <see cref="ShapeOf"/>.</summary>
    public static int ShapeCount => Templates.Length;

    public static MeshTemplate Of(MeshKind kind) => Templates[ShapeOf(kind, 0)];

    public static MeshTemplate OfShape(int shape) => Templates[shape];

    public static int ShapeOf(MeshKind kind, int level) => (int)kind * Levels + (IsRound(kind) ? level : 0);

    public static MeshKind KindOf(int shape) => (MeshKind)(shape / Levels);

    public static bool IsRound(MeshKind kind) => kind is MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Capsule;

    private static MeshTemplate[] BuildAll()
    {
        var kinds = Enum.GetValues<MeshKind>();
        var all = new MeshTemplate[kinds.Length * Levels];
        foreach (var kind in kinds)
        {
            for (int level = 0; level < Levels; level++)
            {
                var (segments, rings) = Detail[level];
                all[(int)kind * Levels + level] = kind switch
                {
                    MeshKind.Cube => level == 0 ? BuildCube() : all[(int)kind * Levels],
                    MeshKind.Plane => level == 0 ? BuildPlane() : all[(int)kind * Levels],
                    MeshKind.Sphere => BuildRounded(0f, segments, rings),
                    MeshKind.Capsule => BuildRounded(0.5f, segments, rings),
                    _ => BuildCylinder(segments),
                };
            }
        }

        return all;
    }

    private static MeshTemplate BuildCube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var n in CubeFaceNormals)
        {
            // Two in-face axes u, w with u × w = n, so corners listed (−u−w, +u−w, +u+w, −u+w) run counter-clockwise.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(0, 0, n.Y) : new Vector3(-n.Z, 0, n.X);
            u = Vector3.Normalize(u);
            var w = Vector3.Cross(n, u);
            int b = positions.Count;
            foreach (var (su, sw) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add((n + u * su + w * sw) * 0.5f);
                normals.Add(n);
            }

            Quad(indices, b, b + 1, b + 2, b + 3);
        }

        return new MeshTemplate(positions.ToArray(), normals.ToArray(), indices.ToArray(), 6);
    }

    private static MeshTemplate BuildPlane()
    {
        var positions = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var indices = new List<ushort>();
        Quad(indices, 0, 1, 2, 3);
        return new MeshTemplate(positions, normals, indices.ToArray(), 1);
    }

    /// <summary>A sphere of radius 0.5 whose upper half is lifted and lower half lowered by <paramref name="stretch"/>.</summary>
    private static MeshTemplate BuildRounded(float stretch, int segments, int rings)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        // A capsule repeats the equator ring so that the band between the halves is a straight side.
        var latitudes = new List<(float angle, float lift)>();
        for (int r = 0; r <= rings; r++)
        {
            float angle = MathF.PI * r / rings;
            bool upper = r < rings / 2 || (r == rings / 2 && stretch == 0);
            if (r == rings / 2 && stretch > 0)
            {
                latitudes.Add((angle, stretch));
                latitudes.Add((angle, -stretch));
                continue;
            }

            latitudes.Add((angle, upper ? stretch : -stretch));
        }

        foreach (var (angle, lift) in latitudes)
        {
            float y = MathF.Cos(angle);
            float ring = MathF.Sin(angle);
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var n = new Vector3(ring * MathF.Cos(phi), y, ring * MathF.Sin(phi));
                positions.Add(n * 0.5f + new Vector3(0, lift, 0));
                normals.Add(n);
            }
        }

        int stride = segments + 1;
        for (int r = 0; r < latitudes.Count - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s;
                int b = a + stride;
                // Rows run from the top down and segments turn from +X towards +Z, so this order faces outwards.
                if (r != 0) Tri(indices, a, a + 1, b);
                if (r != latitudes.Count - 2) Tri(indices, a + 1, b + 1, b);
            }
        }

        return new MeshTemplate(positions.ToArray(), normals.ToArray(), indices.ToArray(), 1);
    }

    private static MeshTemplate BuildCylinder(int segments)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int s = 0; s <= segments; s++)
        {
            float phi = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            positions.Add(n * 0.5f + new Vector3(0, 0.5f, 0));
            normals.Add(n);
            positions.Add(n * 0.5f - new Vector3(0, 0.5f, 0));
            normals.Add(n);
        }

        for (int s = 0; s < segments; s++)
        {
            int top = s * 2;
            Quad(indices, top, top + 2, top + 3, top + 1);
        }

        foreach (float side in new[] { 1f, -1f })
        {
            int centre = positions.Count;
            var n = new Vector3(0, side, 0);
            positions.Add(n * 0.5f);
            normals.Add(n);
            for (int s = 0; s < segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                positions.Add(new Vector3(MathF.Cos(phi) * 0.5f, side * 0.5f, MathF.Sin(phi) * 0.5f));
                normals.Add(n);
            }

            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s;
                int b = centre + 1 + (s + 1) % segments;
                if (side > 0) Tri(indices, centre, b, a);
                else Tri(indices, centre, a, b);
            }
        }

        return new MeshTemplate(positions.ToArray(), normals.ToArray(), indices.ToArray(), 1);
    }

    private static void Quad(List<ushort> indices, int a, int b, int c, int d)
    {
        Tri(indices, a, b, c);
        Tri(indices, a, c, d);
    }

    private static void Tri(List<ushort> indices, int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
