/*
 * Checks the mapping between window pixels and canvas units, first on CanvasView alone and then
 * through widgets laid out by UiSystem in a Rig that is given the same view. Scale and size come
 * from Fit, and ToWindow turns canvas results back into pixels for comparison.
 */
namespace Gridfall.Engine.Tests;

/// <summary>
/// The 1280 × 720 canvas keeps its shape by the smaller fit and grows along the window's longer side, so
/// root widgets anchor to the window's own edges and a filling widget covers the whole window.
/// </summary>
public sealed class CanvasViewTests
{
    //          width  height  scale  canvas w  canvas h
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(1024, 768, 0.8f, 1280f, 960f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]
    [InlineData(800, 450, 0.625f, 1280f, 720f)]
    [InlineData(640, 720, 0.5f, 1280f, 1440f)]
    public void Fit_ScalesBySmallerFactor_AndCoversTheWindow(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        // For 1024 × 768 the factors are 0.8 and about 1.07; the smaller wins, and the height
        // becomes 768 / 0.8 = 960.
        var view = CanvasView.Fit(width, height);
        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(canvasWidth, view.Size.X, 2);
        Assert.Equal(canvasHeight, view.Size.Y, 2);
        var corner = view.ToWindow(view.Size);
        Assert.Equal(width, corner.X, 2);
        Assert.Equal(height, corner.Y, 2);
        Assert.Equal(new Vector2(100, 200), view.ToCanvas(view.ToWindow(new Vector2(100, 200))));

        using var rig = new Rig();
        rig.Runtime.Ui.View = view;
        var topRight = new GameObject("corner").AddComponent<Panel>();
        topRight.Anchor = Anchor.TopRight;
        // The offset places the widget's centre relative to the corner, so its size does not enter
        // the expected position. At 1920 × 1080 the centre lands at pixel (1860, 45).
        topRight.Offset = new Vector2(-40, 30);
        topRight.Size = new Vector2(60, 40);
        var dim = new GameObject("dim").AddComponent<Panel>();
        dim.Fill = Fill.Both;
        var strip = new GameObject("strip").AddComponent<Panel>();
        strip.Anchor = Anchor.Bottom;
        strip.Fill = Fill.Width;
        // Filling the width overrides the 10. The height of 60 with the centre 30 above the bottom
        // edge makes the strip end exactly there.
        strip.Size = new Vector2(10, 60);
        strip.Offset = new Vector2(0, -30);

        Assert.Equal(new Vector2(width - 40 * scale, 30 * scale), view.ToWindow(UiSystem.RectOf(topRight).Center));
        var dimRect = UiSystem.RectOf(dim);
        Assert.Equal(Vector2.Zero, dimRect.Min);
        Assert.Equal(view.Size, dimRect.Max);
        var stripRect = UiSystem.RectOf(strip);
        Assert.Equal(new Vector2(0, view.Size.Y - 60), stripRect.Min);
        Assert.Equal(view.Size, stripRect.Max);
    }

    [Fact]
    public void Without_a_window_the_canvas_is_the_reference()
    {
        // A size of zero would give a scale of zero, so Fit returns the reference view instead.
        Assert.Equal(CanvasView.Reference, CanvasView.Fit(0, 0));
        using var rig = new Rig();
        Assert.Equal(new Vector2(1280, 720), rig.Runtime.Ui.View.Size);
    }
}
