namespace Gridfall.Engine.Tests;

/// <summary>A panel that blocks input, drawn over a widget, makes it inert: the modal layer rule of the UI.</summary>
public sealed class ModalCoverTests
{
    [Fact]
    public void A_covered_joystick_takes_no_keys_and_a_drag_under_way_is_cancelled_when_the_cover_appears()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var host = new HeadlessHost(runtime);
        runtime.Ui.LiveInput = true;
        var stick = new GameObject("stick").AddComponent<VirtualJoystick>();
        var cover = new GameObject("cover").AddComponent<Panel>();
        cover.Size = new Vector2(Widget.CanvasWidth, Widget.CanvasHeight);
        cover.BlocksInput = true;
        cover.gameObject.SetActive(false);

        var input = runtime.Input;
        input.SetKey(Key.Right, true);
        host.Step();
        Assert.Equal(1f, stick.Horizontal);

        cover.gameObject.SetActive(true);
        host.Step();
        Assert.True(runtime.Ui.IsCovered(stick));
        Assert.Equal(0f, stick.Horizontal);
        input.SetKey(Key.Right, false);

        // A drag begun before the cover is dropped when it appears.
        cover.gameObject.SetActive(false);
        input.Pointer = UiSystem.RectOf(stick).Center + new Vector2(80, 0);
        input.PointerDown = input.PointerPressed = true;
        host.Step();
        input.ClearEdges();
        Assert.True(stick.IsDragging);
        cover.gameObject.SetActive(true);
        host.Step();
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);
    }
}
