using System.Numerics;

namespace Gridfall.Engine;

/// <summary>A rectangle of window pixels, x and y from the top left, ends exclusive.</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public int Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);

    public PixelBox Union(PixelBox other) =>
        Area == 0 ? other
        : other.Area == 0 ? this
        : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
}

/// <summary>
/// Where a frame's 3D scene can touch the window, for drawing again only that part of a frame whose widgets
/// did not change. Knows nothing of the GPU.
/// </summary>
internal sealed class SceneBox
{
    /// <summary>Pixels added around the projected box: edges are smoothed a pixel beyond the geometry.</summary>
    private const int BoundsPad = 3;

    private Matrix4x4 _view;
    private ColorF _background;
    private (int W, int H) _size;
    private Camera? _camera;

    /// <summary>
    /// Where this frame's 3D scene can touch the window (call it once a frame): the projected box around everything drawn (renderers at
    /// their mesh's extent, particles at their size); outside it the frame shows the background only. Null when
    /// that cannot be vouched for: no camera, a held view, something behind the eye, or a camera whose view,
    /// lens, background or window changed since the last call (the background outside the box changed with it).
    /// </summary>
    public PixelBox? Of(Runtime runtime, int width, int height)
    {
        var camera = Camera.main;
        if (camera is null || camera.HoldView || width <= 0 || height <= 0)
        {
            _camera = null;
            return null;
        }

        var t = camera.transform;
        var viewProjection = RenderSystem.ClipOf(camera, t.position, width / (float)height);
        bool sameCamera = camera == _camera && viewProjection == _view && camera.Background == _background && _size == (width, height);
        _camera = camera;
        _view = viewProjection;
        _background = camera.Background;
        _size = (width, height);
        if (!sameCamera) return null;

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var renderers = runtime.Objects.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || r.gameObject.IsDestroyed) continue;
            // The unit meshes reach half a unit from their centre at every level of detail; the capsule a whole unit up and down.
            var reach = new Vector3(0.5f, r.Mesh == MeshKind.Capsule ? 1f : 0.5f, 0.5f);
            MeshTemplate.PlacedBox(Vector3.Zero, reach, RenderSystem.PlacementOf(r), out var low, out var high);
            min = Vector3.Min(min, low);
            max = Vector3.Max(max, high);
        }

        var effects = runtime.Objects.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.IsAttached || e.gameObject.IsDestroyed || !e.gameObject.ActiveInHierarchyState) continue;
            // The particles advance in the draw, after this look: where they will be drawn lies between
            // where they are and a step of their velocity on (gravity's pull in one step is far below a size).
            float dt = runtime.Clock.DeltaTime;
            var size = new Vector3(e.Size + MathF.Abs(e.Gravity) * dt * dt);
            foreach (var p in e.Particles)
            {
                var next = p.Position + p.Velocity * dt;
                min = Vector3.Min(min, Vector3.Min(p.Position, next) - size);
                max = Vector3.Max(max, Vector3.Max(p.Position, next) + size);
            }
        }

        if (min.X > max.X) return new PixelBox(0, 0, 0, 0);
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return null;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            // A corner near or behind the eye projects nowhere sensible.
            if (clip.W <= camera.Near * 0.5f) return null;
            float sx = (clip.X / clip.W + 1) * 0.5f * width, sy = (1 - clip.Y / clip.W) * 0.5f * height;
            x0 = MathF.Min(x0, sx);
            x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy);
            y1 = MathF.Max(y1, sy);
        }

        static int Clamp(float v, int limit) => (int)Math.Clamp(v, 0f, limit);
        return new PixelBox(
            Clamp(MathF.Floor(x0) - BoundsPad, width), Clamp(MathF.Floor(y0) - BoundsPad, height),
            Clamp(MathF.Ceiling(x1) + BoundsPad, width), Clamp(MathF.Ceiling(y1) + BoundsPad, height));
    }
}
