namespace Gridfall.Engine.Tests;

/// <summary>A remembered window place is used again only where the player can see and grab the window.</summary>
public sealed class WindowPlacementTests
{
    // Two monitors side by side: 1920 × 1080 at the origin, 1280 × 1024 to its left, a little lower.
    private static readonly WindowPlacement[] Desk = [new(0, 0, 1920, 1080), new(-1280, 100, 1280, 1024)];

    [Theory]
    //          x      y     width  height  shown
    [InlineData(100,   80,   1280,  720,    true)]
    [InlineData(-1200, 150,  960,   540,    true)]
    [InlineData(1800,  500,  1280,  720,    true)]
    [InlineData(1900,  500,  1280,  720,    false)]
    [InlineData(-1200, 40,   960,   540,    false)]
    [InlineData(200,   -30,  960,   540,    false)]
    [InlineData(200,   1070, 960,   540,    false)]
    [InlineData(5000,  5000, 960,   540,    false)]
    public void A_place_counts_when_the_windows_top_left_corner_lies_on_a_monitor(int x, int y, int width, int height, bool shown) =>
        Assert.Equal(shown, new WindowPlacement(x, y, width, height).OnAny(Desk));

    [Fact]
    public void With_no_monitor_known_no_place_counts() =>
        Assert.False(new WindowPlacement(0, 0, 800, 600).OnAny([]));
}
