using System.Numerics;

namespace Gridfall.Engine;

/// <summary>
/// Where the 1280 × 720 reference canvas sits in the window: scaled by the smaller of the two factors
/// (so it keeps its shape) and centred. The 3D scene fills the whole window behind it.
/// </summary>
public readonly record struct CanvasView(float Scale, Vector2 Origin)
{
    public static CanvasView Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Widget.CanvasWidth, windowHeight / Widget.CanvasHeight);
        if (scale <= 0) scale = 1;
        var size = new Vector2(Widget.CanvasWidth, Widget.CanvasHeight) * scale;
        return new CanvasView(scale, (new Vector2(windowWidth, windowHeight) - size) / 2);
    }

    public Vector2 ToWindow(Vector2 canvas) => Origin + canvas * Scale;

    public Vector2 ToCanvas(Vector2 window) => (window - Origin) / Scale;
}
