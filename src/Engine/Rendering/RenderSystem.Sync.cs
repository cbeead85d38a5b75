using System.Numerics;

namespace Gridfall.Engine;

public sealed partial class RenderSystem
{
    /// <summary>Alpha at or above this draws opaque, in the batches.</summary>
    private const float OpaqueAlpha = 0.999f;

    private static readonly Comparison<Transparent> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;

    /// <summary>
    /// Brings the batches up to date with the renderers: shown opaque renderers get a slot (and lose it when
    /// hidden, see-through or destroyed); a slot is rewritten only when its transform's version, mesh
    /// scale, colour, emission or gloss changed since it was last written.
    /// </summary>
    private void Sync(Runtime runtime, Vector3 eye)
    {
        _transparentCount = 0;
        int drawn = 0;
        var renderers = runtime.Objects.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var slot = r.Slot;
            if (!r.IsVisible || r.gameObject.IsDestroyed)
            {
                slot?.Release();
                continue;
            }

            drawn++;
            var material = r.sharedMaterial;
            var color = material.ShownColor;
            if (color.A < OpaqueAlpha)
            {
                slot?.Release();
                AddTransparent(r);
                continue;
            }

            if (slot is null)
            {
                slot = new RenderSlot();
                r.Slot = slot;
            }

            var batch = _batches[(int)r.Mesh];
            bool fresh = slot.Batch != batch;
            if (fresh)
            {
                slot.Release();
                batch.Allocate(slot);
            }

            int version = r.transform.Version;
            if (fresh || version != slot.SeenVersion || r.MeshScale != slot.SeenMeshScale)
            {
                slot.SeenVersion = version;
                slot.SeenMeshScale = r.MeshScale;
                batch.WriteGeometry(slot.Index, PlacementOf(r));
            }

            if (fresh || color != slot.SeenColor || material.Emission != slot.SeenEmission || material.Gloss != slot.SeenGloss)
            {
                slot.SeenColor = color;
                slot.SeenEmission = material.Emission;
                slot.SeenGloss = material.Gloss;
                batch.WriteColor(slot.Index, color, material.Emission, material.Gloss);
            }
        }

        foreach (var batch in _batches) batch.Commit(eye);
        ObjectsDrawn = drawn;
    }

    private static Matrix4x4 PlacementOf(Renderer r) => Matrix4x4.CreateScale(r.MeshScale) * r.transform.WorldMatrix;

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
        for (int i = 0; i < _transparentCount; i++)
        {
            var r = _transparent[i].Renderer;
            var material = r.sharedMaterial;
            var shader = material.Gloss > 0 ? _glossy : _shader;
            shader.SetColor(material.ShownColor);
            shader.SetEmission(material.Emission);
            shader.SetGloss(material.Gloss);
            var single = _singles[(int)r.Mesh];
            single.Draw(shader.Material, Matrix4x4.Transpose(PlacementOf(r)));
            triangles += single.IndexCount / 3;
        }

        return triangles;
    }

    private readonly record struct Transparent(Renderer Renderer, float Depth);
}
