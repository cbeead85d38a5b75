namespace Gridfall.Engine.Tests;

public sealed class ScreenAreaTests
{
    [Theory]
    //          work w  work h  frame w  frame h  first w  first h
    [InlineData(1280,   720,    0,       0,       1280,    720)]  // bare X: the whole screen, no frame
    [InlineData(1280,   720,    16,      39,      1210,    681)]  // a 720-row screen with a title bar: no row is lost
    [InlineData(1280,   680,    16,      39,      1139,    641)]  // a task bar as well
    [InlineData(1920,   1040,   16,      39,      1280,    720)]  // room enough: the asked size
    [InlineData(1024,   768,    0,       0,       1024,    576)]  // narrower than asked: the shape is kept
    [InlineData(200,    100,    0,       0,       320,     180)]  // never below the least window
    public void The_first_window_fits_the_work_area_with_its_frame_and_keeps_its_shape(
        int workWidth, int workHeight, int frameWidth, int frameHeight, int width, int height)
    {
        var screen = new ScreenArea.Screen(new ScreenArea.Area(0, 0, workWidth, workHeight), frameWidth, frameHeight);

        Assert.Equal((width, height), ScreenArea.Fit(1280, 720, screen, 320, 180));
    }
}
