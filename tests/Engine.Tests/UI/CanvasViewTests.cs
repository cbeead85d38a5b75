namespace Gridfall.Engine.Tests;

/// <summary>The 1280 × 720 canvas keeps its shape in any window: scaled by the smaller factor and centred.</summary>
public sealed class CanvasViewTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void Fit_ScalesBySmallerFactor_AndCentres(int width, int height, float scale, float x, float y)
    {
        var view = CanvasView.Fit(width, height);
        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(new Vector2(x, y), view.Origin);
        var corner = view.ToWindow(new Vector2(Widget.CanvasWidth, Widget.CanvasHeight));
        Assert.Equal(new Vector2(width - x, height - y), corner);
        Assert.Equal(new Vector2(100, 200), view.ToCanvas(view.ToWindow(new Vector2(100, 200))));
    }
}
