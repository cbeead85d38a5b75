using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// How the 1280 × 720 reference canvas meets the window: one canvas unit is <see cref="Scale"/> pixels,
/// the smaller of the two fits, so text and widgets keep their shape. The canvas then grows along the
/// window's longer side to cover the whole window (<see cref="Size"/>, in canvas units), so widgets anchored
/// to an edge or a corner sit at the window's own edges and corners at any aspect ratio.
/// </summary>
public readonly record struct CanvasView(float Scale, Vector2 Size)
{
    /// <summary>The canvas as laid out without a window: exactly the reference size.</summary>
    public static readonly CanvasView Reference = new(1f, new Vector2(Widget.CanvasWidth, Widget.CanvasHeight));

    public static CanvasView Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Widget.CanvasWidth, windowHeight / Widget.CanvasHeight);
        if (scale <= 0 || windowWidth <= 0 || windowHeight <= 0) return Reference;
        return new CanvasView(scale, new Vector2(windowWidth, windowHeight) / scale);
    }

    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale;

    public Vector2 ToCanvas(Vector2 window) => window / Scale;
}
