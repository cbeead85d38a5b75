using System.Numerics;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Every opaque renderer of one mesh kind and level of detail in one <see cref="RenderGroup"/>, baked into a few large meshes in
/// the group's space: one draw call
/// per 65,535 vertices however many objects there are. A renderer owns a fixed run of vertices (its
/// slot); only slots whose placement or colour changed are rewritten and re-sent. The index list of a
/// chunk is rebuilt when a slot comes or goes, or when what a slot shows changes: a slot whose box lies
/// out of the view shows nothing; of a cube, sides a neighbour hides (<see cref="BoxOcclusion"/>) and, when
/// its edges run along the axes, sides turned away from the camera are left out, so the software
/// rasteriser never even sets them up. A cube's top is
/// shaded at the corners where a taller neighbour stands beside it (<see cref="BoxOcclusion.TopShade"/>).
/// </summary>
internal sealed unsafe partial class MeshBatch : IDisposable
{
    private readonly MeshTemplate _template;
    private readonly List<Chunk> _chunks = new();
    private readonly Stack<int> _free = new();
    private readonly BoxOcclusion? _occlusion;
    private readonly bool _upload;

    /// <summary>A batch of the unit mesh <paramref name="shape"/>; without <paramref name="upload"/> nothing goes to a GPU (headless tests).</summary>
    public MeshBatch(int shape, bool upload = true)
    {
        _upload = upload;
        var kind = UnitMeshes.KindOf(shape);
        Kind = kind;
        _template = UnitMeshes.OfShape(shape);
        SlotsPerChunk = GpuMesh.MaxVertices / _template.VertexCount;
        if (kind == MeshKind.Cube) _occlusion = new BoxOcclusion();
    }

    public MeshKind Kind { get; }

    public int SlotsPerChunk { get; }

    public int LiveCount { get; private set; }

    /// <summary>Live slots with a gloss: the batch then draws with the glossy shader.</summary>
    public int GlossyCount { get; private set; }

    /// <summary>Triangles the last <see cref="Commit"/> left to draw.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var c in _chunks) n += c.Mesh.IndexCount / 3;
            return n;
        }
    }

    /// <summary>The faces (bits in face order) slot <paramref name="index"/> sends as the last commit left them.</summary>
    public int ShownFaces(int index) => _chunks[index / SlotsPerChunk].FaceMask[index % SlotsPerChunk];

    /// <summary>The slot's vertex positions as they stand in the mesh (written only while it is in view).</summary>
    public ReadOnlySpan<Vector3> PositionsOf(int index) =>
        new(_chunks[index / SlotsPerChunk].Mesh.Positions + index % SlotsPerChunk * _template.VertexCount, _template.VertexCount);

    /// <summary>The slot's vertex colours as they stand in the mesh.</summary>
    public ReadOnlySpan<uint> ColorsOf(int index) =>
        new(_chunks[index / SlotsPerChunk].Mesh.Colors + index % SlotsPerChunk * _template.VertexCount, _template.VertexCount);

    public void Allocate(RenderSlot slot)
    {
        if (_free.Count == 0) AddChunk();
        int index = _free.Pop();
        var chunk = _chunks[index / SlotsPerChunk];
        int local = index % SlotsPerChunk;
        chunk.Live[local] = true;
        chunk.Owners[local] = slot;
        // Shown from the next commit, once its place is known.
        chunk.FaceMask[local] = 0;
        chunk.HiddenMask[local] = 0;
        chunk.AxisAligned[local] = false;
        chunk.Shade[local] = 0;
        chunk.Painted[local] = 0;
        chunk.IndicesDirty = true;
        chunk.HighWater = Math.Max(chunk.HighWater, local + 1);
        chunk.Enclose(local);
        slot.Batch = this;
        slot.Index = index;
        LiveCount++;
    }

    public void Free(RenderSlot slot)
    {
        int index = slot.Index;
        slot.Batch = null;
        slot.Index = -1;
        var chunk = _chunks[index / SlotsPerChunk];
        int local = index % SlotsPerChunk;
        if (!chunk.Live[local]) return;
        chunk.Live[local] = false;
        chunk.Owners[local] = null;
        SetGlossy(chunk, local, false);
        chunk.IndicesDirty = true;
        _occlusion?.Remove(index);
        _free.Push(index);
        LiveCount--;
    }

    /// <summary>
    /// Gives back every slot at once, as a scene unload does: the batch is then as a new one that has grown to
    /// these chunks (its slots handed out lowest first again), without taking each box out of the occlusion
    /// hash one by one. The renderers keep their slot objects, which now belong to no batch.
    /// </summary>
    public void FreeAll()
    {
        for (int c = 0; c < _chunks.Count; c++)
        {
            var chunk = _chunks[c];
            for (int local = 0; local < chunk.HighWater; local++)
            {
                if (!chunk.Live[local]) continue;
                var slot = chunk.Owners[local]!;
                slot.Batch = null;
                slot.Index = -1;
                chunk.Live[local] = false;
                chunk.Owners[local] = null;
                SetGlossy(chunk, local, false);
                chunk.IndicesDirty = true;
            }
        }

        _occlusion?.Clear();
        _free.Clear();
        for (int c = _chunks.Count - 1; c >= 0; c--)
        {
            for (int s = SlotsPerChunk - 1; s >= 0; s--) _free.Push(c * SlotsPerChunk + s);
        }

        LiveCount = 0;
    }

    /// <summary>
    /// Places the slot by <paramref name="world"/> (mesh scale included): its box and its neighbours now, its
    /// vertices when it is next in view, so what moves out of sight costs no vertex writes.
    /// </summary>
    public void WriteGeometry(int index, in Matrix4x4 world)
    {
        var chunk = _chunks[index / SlotsPerChunk];
        int local = index % SlotsPerChunk;
        chunk.Placement[local] = world;
        chunk.Stale[local] = true;
        if (_occlusion is null)
        {
            _template.PlacedBounds(world, out chunk.Min[local], out chunk.Max[local]);
            chunk.Enclose(local);
            return;
        }

        bool aligned = AxisAlignedBounds(world, out var min, out var max);
        chunk.AxisAligned[local] = aligned;
        if (aligned)
        {
            chunk.Min[local] = min;
            chunk.Max[local] = max;
        }
        else
        {
            _template.PlacedBounds(world, out chunk.Min[local], out chunk.Max[local]);
        }

        if (aligned) _occlusion.Set(index, min, max);
        else _occlusion.Remove(index);
        chunk.Enclose(local);
    }

    /// <summary>Writes the vertices of a slot placed since they were last written; a shaded top is painted where its corners now are.</summary>
    private void WriteVertices(Chunk chunk, int local)
    {
        int first = local * _template.VertexCount;
        _template.WritePlaced(chunk.Placement[local], chunk.Mesh.Positions + first, chunk.Mesh.Normals + first);
        chunk.Stale[local] = false;
        chunk.TouchGeometry(local);
        if (chunk.Shade[local] != 0 || chunk.Painted[local] != 0) PaintTop(chunk, local);
    }

    /// <summary>Colours the slot: its gloss counts now, its vertices are coloured when it is next in view.</summary>
    public void WriteColor(int index, ColorF color, float emission, float gloss = 0)
    {
        var chunk = _chunks[index / SlotsPerChunk];
        int local = index % SlotsPerChunk;
        var glow = new Vector2(Math.Clamp(emission, 0f, 1f), Math.Clamp(gloss, 0f, 1f));
        chunk.Packed[local] = GpuMesh.Pack(color.WithAlpha(1f));
        chunk.Glow[local] = glow;
        chunk.Uncoloured[local] = true;
        SetGlossy(chunk, local, glow.Y > 0);
    }

    /// <summary>Writes the colours of a slot coloured since they were last written, its top shade painted over them.</summary>
    private void WriteColors(Chunk chunk, int local)
    {
        int first = local * _template.VertexCount;
        uint packed = chunk.Packed[local];
        var glow = chunk.Glow[local];
        for (int i = 0; i < _template.VertexCount; i++)
        {
            chunk.Mesh.Colors[first + i] = packed;
            chunk.Mesh.Emission[first + i] = glow;
        }

        chunk.Uncoloured[local] = false;
        chunk.Painted[local] = 0;
        if (chunk.Shade[local] != 0) PaintTop(chunk, local);
        chunk.TouchColor(local);
    }

    private void SetGlossy(Chunk chunk, int local, bool glossy)
    {
        if (chunk.Glossy[local] == glossy) return;
        chunk.Glossy[local] = glossy;
        GlossyCount += glossy ? 1 : -1;
    }

    /// <summary>
    /// Settles what each slot shows: nothing when its box is out of <paramref name="view"/>, else the sides
    /// of a cube that no neighbour hides and that face <paramref name="eye"/>, all of any other mesh (both in
    /// the batch's space); then rebuilds changed index lists and sends changed vertices to the GPU.
    /// </summary>
    public void Commit(Vector3 eye, in Frustum view)
    {
        if (_occlusion is not null)
        {
            // Worked out when the slot is next in view: the neighbours of a tile rising far off screen cost a mark.
            var dirty = _occlusion.Dirty;
            for (int i = 0; i < dirty.Count; i++)
            {
                int index = dirty[i];
                _chunks[index / SlotsPerChunk].Unshaded[index % SlotsPerChunk] = true;
            }

            _occlusion.ClearDirty();
        }

        for (int c = 0; c < _chunks.Count; c++)
        {
            var chunk = _chunks[c];
            SettleFaces(chunk, c * SlotsPerChunk, eye, view);
            if (chunk.IndicesDirty) RebuildIndices(chunk);
            chunk.Send(_template.VertexCount);
        }
    }

    /// <summary>
    /// Works out what each slot shows from here. A block of slots whose box lies out of the view and that
    /// showed nothing is passed over whole: none of its slots can show, so a large arena costs the slots
    /// near the view rather than all of them.
    /// </summary>
    private void SettleFaces(Chunk chunk, int firstIndex, Vector3 eye, in Frustum view)
    {
        int all = _template.AllFacesMask;
        for (int block = 0, first = 0; first < chunk.HighWater; block++, first += Chunk.BlockSlots)
        {
            if (!chunk.BlockShown[block] && !chunk.BlockOpen[block] && !view.Touches(chunk.BlockMin[block], chunk.BlockMax[block])) continue;
            int end = Math.Min(chunk.HighWater, first + Chunk.BlockSlots);
            bool shown = false;
            chunk.ClearBlock(block);
            for (int s = first; s < end; s++)
            {
                if (!chunk.Live[s]) continue;
                chunk.Enclose(s);
                int mask = 0;
                if (view.Touches(chunk.Min[s], chunk.Max[s]))
                {
                    if (chunk.Unshaded[s]) Unshade(chunk, s, firstIndex + s);
                    // Colours first: writing the vertices paints a shaded top over them.
                    if (chunk.Uncoloured[s]) WriteColors(chunk, s);
                    if (chunk.Stale[s]) WriteVertices(chunk, s);
                    mask = all & ~chunk.HiddenMask[s];
                    if (chunk.AxisAligned[s]) mask &= FacingEye(eye, chunk.Min[s], chunk.Max[s]);
                }

                shown |= mask != 0;
                if (mask == chunk.FaceMask[s]) continue;
                chunk.FaceMask[s] = mask;
                chunk.IndicesDirty = true;
            }

            chunk.BlockShown[block] = shown;
        }
    }

    /// <summary>The sides the slot's neighbours hide and its top's shade, as they stand now.</summary>
    private void Unshade(Chunk chunk, int local, int index)
    {
        chunk.Unshaded[local] = false;
        chunk.HiddenMask[local] = _occlusion!.HiddenFaces(index);
        Reshade(chunk, local, _occlusion.TopShade(index));
    }

    /// <summary>The sides of an axis-aligned box whose outer side the eye is on (the only ones it can see), in face order.</summary>
    internal static int FacingEye(Vector3 eye, Vector3 min, Vector3 max) =>
        (eye.X > max.X ? 1 : 0) | (eye.X < min.X ? 2 : 0) |
        (eye.Y > max.Y ? 4 : 0) | (eye.Y < min.Y ? 8 : 0) |
        (eye.Z > max.Z ? 16 : 0) | (eye.Z < min.Z ? 32 : 0);

    /// <summary>Draws every chunk placed by <paramref name="raylibTransform"/> (the group's world matrix, transposed).</summary>
    public void Draw(Raylib_cs.Material material, Matrix4x4 raylibTransform)
    {
        foreach (var chunk in _chunks) chunk.Mesh.Draw(material, raylibTransform);
    }

    private void RebuildIndices(Chunk chunk)
    {
        var indices = _template.Indices;
        int perFace = _template.FaceIndexCount;
        int vertices = _template.VertexCount;
        ushort* target = chunk.Mesh.Indices;
        int count = 0;
        for (int s = 0; s < chunk.HighWater; s++)
        {
            if (!chunk.Live[s]) continue;
            int mask = chunk.FaceMask[s];
            int baseVertex = s * vertices;
            for (int f = 0; f < _template.FaceCount; f++)
            {
                if ((mask & (1 << f)) == 0) continue;
                int from = f * perFace;
                for (int k = 0; k < perFace; k++) target[count++] = (ushort)(baseVertex + indices[from + k]);
            }
        }

        chunk.Mesh.IndexCount = count;
        chunk.Mesh.UpdateIndices();
        chunk.IndicesDirty = false;
    }

    private void AddChunk()
    {
        int chunkIndex = _chunks.Count;
        var mesh = new GpuMesh(SlotsPerChunk * _template.VertexCount, SlotsPerChunk * _template.Indices.Length);
        if (_upload) mesh.Upload();
        _chunks.Add(new Chunk(mesh, SlotsPerChunk));
        // Lowest slots first, so a small scene fills one chunk.
        for (int s = SlotsPerChunk - 1; s >= 0; s--) _free.Push(chunkIndex * SlotsPerChunk + s);
        _occlusion?.EnsureCapacity((chunkIndex + 1) * SlotsPerChunk);
    }

    /// <summary>The world box of a unit cube under <paramref name="world"/>, when its edges run along the axes.</summary>
    internal static bool AxisAlignedBounds(in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        var centre = world.Translation;
        min = max = centre;
        if (!OnOneAxis(x) || !OnOneAxis(y) || !OnOneAxis(z)) return false;
        var half = (Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z)) * 0.5f;
        min = centre - half;
        max = centre + half;
        return true;
    }

    private static bool OnOneAxis(Vector3 v)
    {
        var a = Vector3.Abs(v);
        float largest = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (largest <= 0) return false;
        float slack = largest * 1e-4f;
        int significant = (a.X > slack ? 1 : 0) + (a.Y > slack ? 1 : 0) + (a.Z > slack ? 1 : 0);
        return significant == 1;
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            // Renderers outlive the window: they must not hand their places back to a batch that is gone.
            foreach (var owner in chunk.Owners)
            {
                if (owner is null) continue;
                owner.Batch = null;
                owner.Group = null;
                owner.Index = -1;
            }

            chunk.Mesh.Dispose();
        }

        _chunks.Clear();
        _free.Clear();
    }

    private sealed class Chunk
    {
        private readonly DirtySlots _geometry;
        private readonly DirtySlots _color;
        private readonly Action<int, int> _uploadGeometry;
        private readonly Action<int, int> _uploadColors;

        public Chunk(GpuMesh mesh, int slots)
        {
            Mesh = mesh;
            _geometry = new DirtySlots(slots);
            _color = new DirtySlots(slots);
            _uploadGeometry = mesh.UpdateGeometry;
            _uploadColors = mesh.UpdateColors;
            Live = new bool[slots];
            Owners = new RenderSlot?[slots];
            FaceMask = new int[slots];
            HiddenMask = new int[slots];
            AxisAligned = new bool[slots];
            Shade = new uint[slots];
            Glossy = new bool[slots];
            Packed = new uint[slots];
            Min = new Vector3[slots];
            Max = new Vector3[slots];
            Placement = new Matrix4x4[slots];
            Stale = new bool[slots];
            Painted = new uint[slots];
            Glow = new Vector2[slots];
            Uncoloured = new bool[slots];
            Unshaded = new bool[slots];
            int blocks = (slots + BlockSlots - 1) / BlockSlots;
            BlockMin = new Vector3[blocks];
            BlockMax = new Vector3[blocks];
            BlockShown = new bool[blocks];
            BlockOpen = new bool[blocks];
            for (int b = 0; b < blocks; b++) ClearBlock(b);
        }

        /// <summary>Slots a block holds: neighbouring slots of a large arena are neighbouring tiles.</summary>
        public const int BlockSlots = 32;

        // The blocks' boxes are a little larger than what they hold, so rounding never leaves out a slot that shows.
        private const float BlockPad = 1e-3f;

        /// <summary>A box around every live slot of the block.</summary>
        public Vector3[] BlockMin { get; }

        public Vector3[] BlockMax { get; }

        /// <summary>A slot of the block showed faces at the last settling.</summary>
        public bool[] BlockShown { get; }

        /// <summary>A slot of the block has a box whose numbers are not finite: the block is never passed over.</summary>
        public bool[] BlockOpen { get; }

        public void ClearBlock(int block)
        {
            BlockOpen[block] = false;
            BlockMin[block] = new Vector3(float.PositiveInfinity);
            BlockMax[block] = new Vector3(float.NegativeInfinity);
        }

        /// <summary>Grows the slot's block box to hold the slot's box.</summary>
        public void Enclose(int slot)
        {
            int block = slot / BlockSlots;
            var min = Min[slot];
            var max = Max[slot];
            if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            {
                // No box holds it: the block is looked at every time.
                BlockOpen[block] = true;
                return;
            }

            BlockMin[block] = Vector3.Min(BlockMin[block], min - new Vector3(BlockPad));
            BlockMax[block] = Vector3.Max(BlockMax[block], max + new Vector3(BlockPad));
        }

        public GpuMesh Mesh { get; }

        public bool[] Live { get; }

        public RenderSlot?[] Owners { get; }

        /// <summary>Faces drawn now.</summary>
        public int[] FaceMask { get; }

        /// <summary>Faces a neighbour hides.</summary>
        public int[] HiddenMask { get; }

        public bool[] AxisAligned { get; }

        /// <summary>The top's corner shade (<see cref="BoxOcclusion.TopShade"/>) baked into its colours.</summary>
        public uint[] Shade { get; }

        public bool[] Glossy { get; }

        /// <summary>The top shade the colours carry now (it lags <see cref="Shade"/> while the vertices wait to be written).</summary>
        public uint[] Painted { get; }

        /// <summary>The slot's emission and gloss as written.</summary>
        public Vector2[] Glow { get; }

        /// <summary>Coloured since its vertex colours were last written (they are written when it is next in view).</summary>
        public bool[] Uncoloured { get; }

        /// <summary>A neighbour changed since its hidden sides and top shade were worked out (they are when it is next in view).</summary>
        public bool[] Unshaded { get; }

        /// <summary>The slot's colour as written, before any shade.</summary>
        public uint[] Packed { get; }

        public Vector3[] Min { get; }

        public Vector3[] Max { get; }

        /// <summary>Where the slot was last placed.</summary>
        public Matrix4x4[] Placement { get; }

        /// <summary>Placed since its vertices were last written (they are written when it is next in view).</summary>
        public bool[] Stale { get; }

        public int HighWater { get; set; }

        public bool IndicesDirty { get; set; }

        public void TouchGeometry(int slot) => _geometry.Add(slot);

        public void TouchColor(int slot) => _color.Add(slot);

        public void Send(int verticesPerSlot)
        {
            _geometry.Send(verticesPerSlot, _uploadGeometry);
            _color.Send(verticesPerSlot, _uploadColors);
        }
    }


    /// <summary>
    /// Slots rewritten since the last send. Scattered changes (a few tiles rising across the arena) go up
    /// as one small upload per run of neighbouring slots; many changes go up as one span.
    /// </summary>
    private sealed class DirtySlots
    {
        private readonly bool[] _marked;
        private readonly int[] _slots;
        private int _count;

        public DirtySlots(int capacity)
        {
            _marked = new bool[capacity];
            _slots = new int[capacity];
        }

        public void Add(int slot)
        {
            if (_marked[slot]) return;
            _marked[slot] = true;
            _slots[_count++] = slot;
        }

        public void Send(int verticesPerSlot, Action<int, int> upload)
        {
            if (_count == 0) return;
            var slots = _slots.AsSpan(0, _count);
            slots.Sort();
            if (_count > _slots.Length / 8)
            {
                upload(slots[0] * verticesPerSlot, (slots[^1] - slots[0] + 1) * verticesPerSlot);
            }
            else
            {
                int runStart = slots[0], runEnd = slots[0];
                for (int i = 1; i <= slots.Length; i++)
                {
                    if (i < slots.Length && slots[i] == runEnd + 1)
                    {
                        runEnd = slots[i];
                        continue;
                    }

                    upload(runStart * verticesPerSlot, (runEnd - runStart + 1) * verticesPerSlot);
                    if (i < slots.Length) runStart = runEnd = slots[i];
                }
            }

            foreach (int slot in slots) _marked[slot] = false;
            _count = 0;
        }
    }
}
