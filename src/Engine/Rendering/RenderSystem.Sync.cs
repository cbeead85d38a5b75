using System.Numerics;

namespace Gridfall.Engine;

public sealed partial class RenderSystem
{
    /// <summary>Alpha at or above this draws opaque, in the batches.</summary>
    private const float OpaqueAlpha = 0.999f;

    private static readonly Comparison<Transparent> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>A round mesh at least this many pixels across is drawn in full; at least <see cref="MidDetailPixels"/>, at the middle level.</summary>
    private const float FullDetailPixels = 24;
    private const float MidDetailPixels = 8;

    /// <summary>Enough spare slots for a 99 × 99 arena's tiles and their coins.</summary>
    private const int MaxSpareSlots = 32768;

    private readonly TransparentBatch _transparentBatch = new();
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;
    private Vector3 _eye;
    private Vector3 _forward = Vector3.UnitZ;
    private float _pixelsPerUnit;
    private Matrix4x4? _viewProjection;
    private Frustum _view;
    private readonly WatchedMaterials _watched = new();
    // Slots of destroyed renderers, for the hazards spawned after them (and a reloaded scene's tiles).
    private readonly Stack<RenderSlot> _spareSlots = new();
    private int _restingShown;
    private int _restlessShown;

    /// <summary>
    /// Where the frame is seen from: the eye, how many pixels a unit spans one unit in front of it (0: no
    /// camera), and the world's view volume as the 3D pass will draw it (lens shift and zoom included).
    /// </summary>
    private void SetView(Camera? camera, int width, int height)
    {
        if (camera is null || width <= 0 || height <= 0)
        {
            _eye = Vector3.Zero;
            _pixelsPerUnit = 0;
            _viewProjection = null;
            _view = Frustum.Everything;
            return;
        }

        _eye = camera.transform.position;
        _forward = camera.transform.forward;
        _pixelsPerUnit = height / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var clip = ClipOf(camera, _eye, width / (float)height);
        _viewProjection = clip;
        _view = Frustum.Of(clip);
    }

    /// <summary>
    /// The level of detail a round mesh needs: full from <see cref="FullDetailPixels"/> across on screen, so
    /// anything large enough to show its facets keeps them all; fewer segments for a few pixels.
    /// </summary>
    private int LevelOf(Vector3 position, float extent)
    {
        if (_pixelsPerUnit <= 0) return 0;
        float depth = Vector3.Dot(position - _eye, _forward);
        if (depth <= 1e-3f) return 0;
        float pixels = extent * _pixelsPerUnit / depth;
        return pixels >= FullDetailPixels ? 0 : pixels >= MidDetailPixels ? 1 : 2;
    }

    private static float ExtentOf(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>
    /// Brings the batches up to date with the renderers: shown opaque renderers get a slot in their group (and
    /// lose it when hidden, see-through or destroyed); a renderer is looked at again only when its transform's
    /// version or mesh scale changed, and its vertices are rewritten only when its placement in its group's
    /// space did (or its colour, emission or gloss changed), so moving a group's anchor rewrites nothing.
    /// Only the registry's restless renderers are walked: a resting tile or hidden coin costs the frame nothing.
    /// A change to a watched shared material wakes every renderer, as does the first sync of this system.
    /// </summary>
    private void Sync(Runtime runtime)
    {
        RetireGroups();
        _transparentCount = 0;
        var objects = runtime.Objects;
        if (objects.RestingFor != this || _watched.AnyChanged())
        {
            objects.WakeAllRenderers();
            objects.RestingFor = this;
            _restingShown = 0;
            _watched.Clear();
        }

        var renderers = objects.RestlessRenderers;
        var slices = runtime.Scenes.Slices;
        int kept = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            slices.Check();
            var r = renderers[i];
            if (r.RestsShown)
            {
                r.RestsShown = false;
                _restingShown--;
            }

            if (r.gameObject.IsDestroyed)
            {
                if (r.Slot is { } spent)
                {
                    spent.Release();
                    r.Slot = null;
                    if (_spareSlots.Count < MaxSpareSlots) _spareSlots.Push(spent);
                }

                continue;
            }

            if (SyncOne(r)) Rest(r);
            else renderers[kept++] = r;
        }

        renderers.RemoveRange(kept, renderers.Count - kept);
        _world.Commit(_eye, _viewProjection);
        foreach (var group in _anchored) group.Commit(_eye, _viewProjection);
        ObjectsDrawn = _restingShown + _restlessShown;
        _restlessShown = 0;
    }

    /// <summary>
    /// Takes a renderer off the list to look at: what it draws holds until something wakes it (its own
    /// setters, its transform, its activation, its own material). A material it shares with others wakes no
    /// one, so it is watched here instead.
    /// </summary>
    private void Rest(Renderer r)
    {
        r.Resting = true;
        if (r.IsVisible)
        {
            r.RestsShown = true;
            _restingShown++;
        }

        _watched.Watch(r);
    }

    /// <summary>
    /// Brings one renderer's slot up to date; true when nothing about it can change without waking it (it
    /// is hidden, or opaque and square-edged: round meshes pick their detail by the camera every frame, and
    /// see-through ones are gathered every frame).
    /// </summary>
    private bool SyncOne(Renderer r)
    {
        var slot = r.Slot;
        if (!r.IsVisible)
        {
            slot?.Release();
            return true;
        }

        _restlessShown++;
        var material = r.sharedMaterial;
        var color = material.ShownColor;
        if (color.A < OpaqueAlpha)
        {
            slot?.Release();
            AddTransparent(r);
            return false;
        }

        if (slot is null)
        {
            slot = _spareSlots.Count > 0 ? _spareSlots.Pop().Cleared() : new RenderSlot();
            r.Slot = slot;
        }

        int version = r.transform.Version;
        bool round = UnitMeshes.IsRound(r.Mesh);
        bool resized = r.MeshScale != slot.SeenMeshScale;
        bool moved = slot.Batch is null || version != slot.SeenVersion || resized;
        long chain = slot.SeenChain;
        if (moved)
        {
            slot.SeenVersion = version;
            slot.SeenMeshScale = r.MeshScale;
            slot.Group = GroupOf(AnchorOf(r.transform, out chain), slot.Group);
            if (round) slot.SeenExtent = ExtentOf(PlacementOf(r));
        }

        int level = round ? LevelOf(r.transform.position, slot.SeenExtent) : 0;
        var batch = slot.Group!.Batches[UnitMeshes.ShapeOf(r.Mesh, level)];
        bool fresh = slot.Batch != batch;
        if (fresh)
        {
            slot.Release();
            batch.Allocate(slot);
        }

        // Nothing between the renderer and its anchor changed: it only moved with the anchor.
        if (fresh || resized || chain != slot.SeenChain)
        {
            slot.SeenChain = chain;
            var placement = PlacementIn(slot.Group.Anchor, r);
            if (fresh || placement != slot.SeenPlacement)
            {
                slot.SeenPlacement = placement;
                batch.WriteGeometry(slot.Index, placement);
            }
        }

        if (fresh || color != slot.SeenColor || material.Emission != slot.SeenEmission || material.Gloss != slot.SeenGloss)
        {
            slot.SeenColor = color;
            slot.SeenEmission = material.Emission;
            slot.SeenGloss = material.Gloss;
            batch.WriteColor(slot.Index, color, material.Emission, material.Gloss);
        }

        return !round;
    }

    /// <summary>The nearest transform at or above <paramref name="t"/> that moves as one; null for the world.</summary>
    internal static Transform? AnchorOf(Transform t) => AnchorOf(t, out _);

    /// <summary>The anchor, and the newest local stamp of the transforms from <paramref name="t"/> up to it (itself not included).</summary>
    internal static Transform? AnchorOf(Transform t, out long chain)
    {
        chain = 0;
        for (var at = t; at is not null; at = at.parent)
        {
            if (at.MovesAsOne) return at;
            chain = Math.Max(chain, at.LocalStamp);
        }

        return null;
    }

    private RenderGroup GroupOf(Transform? anchor, RenderGroup? last)
    {
        if (anchor is null) return _world;
        if (last?.Anchor == anchor) return last;
        foreach (var group in _anchored)
        {
            if (group.Anchor == anchor) return group;
        }

        // A reloaded scene's new anchor takes over the old one's batches, GPU buffers and all.
        var made = _spareGroups.Count > 0 ? _spareGroups.Pop() : new RenderGroup();
        made.Anchor = anchor;
        _anchored.Add(made);
        return made;
    }

    /// <summary>Groups whose anchor is gone or no longer moves as one are set aside once their last renderer left.</summary>
    private void RetireGroups()
    {
        for (int i = _anchored.Count - 1; i >= 0; i--)
        {
            var group = _anchored[i];
            var anchor = group.Anchor!;
            if ((!anchor.gameObject.IsDestroyed && anchor.MovesAsOne) || group.LiveCount > 0) continue;
            group.Anchor = null;
            _anchored.RemoveAt(i);
            _spareGroups.Push(group);
        }
    }

    /// <summary>The renderer's unit-mesh placement in the anchor's space (the world's when there is none).</summary>
    internal static Matrix4x4 PlacementIn(Transform? anchor, Renderer r)
    {
        if (anchor is null) return PlacementOf(r);
        var placement = Matrix4x4.CreateScale(r.MeshScale);
        for (var t = r.transform; t != anchor; t = t.parent!) placement *= t.LocalMatrix;
        return placement;
    }

    internal static Matrix4x4 PlacementOf(Renderer r) => Matrix4x4.CreateScale(r.MeshScale) * r.transform.WorldMatrix;

    private void AddTransparent(Renderer r)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new Transparent(r, 0);
    }

    private void SortTransparent(Vector3 eye, Vector3 forward)
    {
        for (int i = 0; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            _transparent[i] = item with { Depth = Vector3.Dot(item.Renderer.transform.position - eye, forward) };
        }

        _transparent.AsSpan(0, _transparentCount).Sort(BackToFront);
    }

    private int DrawTransparent()
    {
        int triangles = 0;
        _transparentBatch.Begin(_shader.Material, _glossy.Material);
        for (int i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i].Renderer;
            var material = r.sharedMaterial;
            var placement = PlacementOf(r);
            int level = UnitMeshes.IsRound(r.Mesh) ? LevelOf(placement.Translation, ExtentOf(placement)) : 0;
            var mesh = UnitMeshes.OfShape(UnitMeshes.ShapeOf(r.Mesh, level));
            // Left out after the sort, so what shows keeps the order it had with everything in.
            mesh.PlacedBounds(placement, out var min, out var max);
            if (!_view.Touches(min, max)) continue;
            triangles += _transparentBatch.Add(mesh, placement, material.ShownColor, material.Emission, material.Gloss);
        }

        _transparentBatch.Flush();
        return triangles;
    }

    private readonly record struct Transparent(Renderer Renderer, float Depth);
}
