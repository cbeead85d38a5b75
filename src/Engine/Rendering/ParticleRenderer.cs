using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Draws the live particles of every shown effect: small lit cubes, or unshaded quads turned to the
/// camera. Their vertices are rewritten each frame into meshes that only grow, so a steady scene
/// allocates nothing.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int ParticlesPerMesh = 2048;
    private const float CubeGlow = 0.35f;

    private readonly Shape _cubes;
    private readonly Shape _quads;

    public ParticleRenderer()
    {
        var cube = UnitMeshes.Of(MeshKind.Cube);
        _cubes = new Shape(cube.VertexCount, cube.Indices);
        _quads = new Shape(4, new ushort[] { 0, 1, 2, 0, 2, 3 });
    }

    public int Count => _cubes.Count + _quads.Count;

    public void Begin()
    {
        _cubes.Count = 0;
        _quads.Count = 0;
    }

    /// <summary>
    /// Adds an effect's live particles that may show in <paramref name="view"/> (world space);
    /// <paramref name="right"/> and <paramref name="up"/> are the camera's axes on screen.
    /// </summary>
    public void Add(ParticleEffect effect, Vector3 right, Vector3 up, Vector3 towardsCamera, in Frustum view)
    {
        var particles = effect.Particles;
        float half = effect.Size * 0.5f;
        // A cube's corners and a quad's corners both lie within this of the particle's centre.
        float reach = half * 1.7321f;
        bool cubes = effect.Shape == ParticleShape.Cube;
        var cube = UnitMeshes.Of(MeshKind.Cube);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var color = effect.ColorAt(p);
            if (color.A <= 0.003f || !view.Touches(p.Position, reach)) continue;
            uint packed = GpuMesh.Pack(color);
            if (cubes)
            {
                var mesh = _cubes.Next(out int first);
                var glow = new Vector2(CubeGlow, 0);
                for (int v = 0; v < cube.VertexCount; v++)
                {
                    mesh.Positions[first + v] = p.Position + cube.Positions[v] * effect.Size;
                    mesh.Normals[first + v] = cube.Normals[v];
                    mesh.Colors[first + v] = packed;
                    mesh.Emission[first + v] = glow;
                }
            }
            else
            {
                var mesh = _quads.Next(out int first);
                var r = right * half;
                var u = up * half;
                // Clockwise on screen, as every outward face is under the mirrored view (see RenderSystem).
                mesh.Positions[first] = p.Position - r - u;
                mesh.Positions[first + 1] = p.Position - r + u;
                mesh.Positions[first + 2] = p.Position + r + u;
                mesh.Positions[first + 3] = p.Position + r - u;
                for (int v = 0; v < 4; v++)
                {
                    mesh.Normals[first + v] = towardsCamera;
                    mesh.Colors[first + v] = packed;
                    mesh.Emission[first + v] = Vector2.UnitX;
                }
            }
        }
    }

    public void Draw(Raylib_cs.Material material)
    {
        _cubes.Draw(material);
        _quads.Draw(material);
    }

    public void Dispose()
    {
        _cubes.Dispose();
        _quads.Dispose();
    }

    /// <summary>One particle shape: meshes of <see cref="ParticlesPerMesh"/> particles each, filled from the start every frame.</summary>
    private sealed class Shape : IDisposable
    {
        private readonly List<GpuMesh> _meshes = new();
        private readonly int _vertices;
        private readonly ushort[] _indices;

        public Shape(int vertices, ushort[] indices)
        {
            _vertices = vertices;
            _indices = indices;
        }

        public int Count { get; set; }

        public GpuMesh Next(out int firstVertex)
        {
            int meshIndex = Count / ParticlesPerMesh;
            if (meshIndex == _meshes.Count) _meshes.Add(Create());
            firstVertex = Count % ParticlesPerMesh * _vertices;
            Count++;
            return _meshes[meshIndex];
        }

        public void Draw(Raylib_cs.Material material)
        {
            for (int m = 0; m < _meshes.Count; m++)
            {
                int inMesh = Math.Clamp(Count - m * ParticlesPerMesh, 0, ParticlesPerMesh);
                var mesh = _meshes[m];
                mesh.IndexCount = inMesh * _indices.Length;
                if (inMesh == 0) continue;
                mesh.UpdateGeometry(0, inMesh * _vertices);
                mesh.UpdateColors(0, inMesh * _vertices);
                mesh.Draw(material, Matrix4x4.Identity);
            }
        }

        private GpuMesh Create()
        {
            var mesh = new GpuMesh(ParticlesPerMesh * _vertices, ParticlesPerMesh * _indices.Length);
            for (int p = 0; p < ParticlesPerMesh; p++)
            {
                for (int k = 0; k < _indices.Length; k++) mesh.Indices[p * _indices.Length + k] = (ushort)(p * _vertices + _indices[k]);
            }

            mesh.IndexCount = mesh.IndexCapacity;
            mesh.Upload();
            return mesh;
        }

        public void Dispose()
        {
            foreach (var m in _meshes) m.Dispose();
            _meshes.Clear();
        }
    }
}
