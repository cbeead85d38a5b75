namespace Gridfall.Engine.Tests;

/// <summary>
/// The window host reports a press and release that both fell between two frames as both edges with the
/// pointer up; the widgets treat that as a full click, so a quick tap is never lost.
/// </summary>
public sealed class PointerTapTests
{
    [Fact]
    public void APressAndReleaseInOneFrame_ClicksTheButtonOnce()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var host = new HeadlessHost(runtime);
        var button = new GameObject("button").AddComponent<Button>();
        button.Size = new Vector2(200, 80);
        int clicks = 0;
        button.Clicked += () => clicks++;

        var input = runtime.Input;
        input.Pointer = new Vector2(640, 360);
        input.PointerPressed = true;
        input.PointerReleased = true;
        input.PointerDown = false;
        host.Step();
        input.ClearEdges();
        host.Step(3);

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AKeyTappedBetweenFrames_ReadsAsPressedOnce_AndNeverAsHeld()
    {
        var input = new InputState();
        input.SetKey(Key.Escape, false);
        input.Tap(Key.Escape);
        Assert.True(input.WasPressed(Key.Escape));
        Assert.False(input.IsDown(Key.Escape));
        input.ClearEdges();
        input.SetKey(Key.Escape, false);
        Assert.False(input.WasPressed(Key.Escape));
    }
}
