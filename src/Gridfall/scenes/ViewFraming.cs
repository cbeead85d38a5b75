namespace Gridfall;

/// <summary>
/// Keeps the framed square of the arena inside the part of the window that the scene's widgets leave free,
/// at any window shape: where the camera's own view would reach under a widget, the lens widens and shifts
/// the picture (<see cref="Camera.Zoom"/>, <see cref="Camera.LensShift"/>); where it already fits, the lens is
/// left exactly as the scene made it. The camera's pose and its follow are untouched.
/// </summary>
/// <remarks>
/// The fit is worked out once per canvas shape from the camera's rest pose, not from frame to frame, so the
/// view never breathes while the camera leans or rides.
/// </remarks>
public sealed class ViewFraming : Behaviour
{
    public Camera? lens;

    /// <summary>The camera's rest position relative to the centre of the framed square.</summary>
    public Vector3 eye;

    /// <summary>Half the side of the framed square (world units, on the arena's plane).</summary>
    public float extent;

    /// <summary>Canvas units kept free of the arena at each edge of the window: left, top, right, bottom.</summary>
    public Vector4 margins;

    private Vector2 _fittedFor;

    protected override void Update()
    {
        var canvas = (Runtime.Current?.Ui.View ?? CanvasView.Reference).Size;
        if (lens is null || canvas == _fittedFor) return;
        _fittedFor = canvas;
        var (zoom, shift) = Fit(lens, eye, extent, margins, canvas);
        lens.Zoom = zoom;
        lens.LensShift = shift;
    }

    /// <summary>The zoom (at most 1) and shift that put the square's corners inside the free part of <paramref name="canvas"/>.</summary>
    public static (float Zoom, Vector2 Shift) Fit(Camera lens, Vector3 eye, float extent, Vector4 margins, Vector2 canvas)
    {
        float zoom = lens.Zoom;
        var shift = lens.LensShift;
        lens.Zoom = 1;
        lens.LensShift = Vector2.Zero;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        try
        {
            // The top faces and the front faces' lower edges: what of the tiles can be seen.
            foreach (float y in (ReadOnlySpan<float>)[0.15f, -0.15f])
            {
                foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (-1, 1), (1, -1), (1, 1)])
                {
                    if (RenderSystem.WorldToScreen(lens, eye, new Vector3(x * extent, y, z * extent), canvas.X, canvas.Y) is not { } p) continue;
                    var ndc = new Vector2(p.X / canvas.X * 2 - 1, 1 - p.Y / canvas.Y * 2);
                    lo = Vector2.Min(lo, ndc);
                    hi = Vector2.Max(hi, ndc);
                }
            }
        }
        finally
        {
            lens.Zoom = zoom;
            lens.LensShift = shift;
        }

        if (lo.X > hi.X) return (1, Vector2.Zero);
        var freeLo = new Vector2(-1 + 2 * margins.X / canvas.X, -1 + 2 * margins.W / canvas.Y);
        var freeHi = new Vector2(1 - 2 * margins.Z / canvas.X, 1 - 2 * margins.Y / canvas.Y);
        var room = Vector2.Max(freeHi - freeLo, new Vector2(0.05f));
        var need = hi - lo;
        float k = MathF.Min(1f, MathF.Min(room.X / need.X, room.Y / need.Y));
        return (k, new Vector2(Nudge(k * lo.X, k * hi.X, freeLo.X, freeHi.X), Nudge(k * lo.Y, k * hi.Y, freeLo.Y, freeHi.Y)));
    }

    /// <summary>The least move that puts [lo, hi] inside [min, max]; none when it is inside already.</summary>
    private static float Nudge(float lo, float hi, float min, float max)
    {
        if (lo < min && hi > max) return (min + max - lo - hi) / 2;
        if (lo < min) return min - lo;
        if (hi > max) return max - hi;
        return 0;
    }
}
