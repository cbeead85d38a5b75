/*
 * Drives the real play scene with simulated pointer input to check which widgets react while a
 * modal panel is up. The constructor loads the scene, Die and OpenOffer bring it to the revive
 * offer, and Tap sends presses through the input system, so a covering panel can stop them.
 * Calling Click on a button goes past that cover, and a test uses it where the press must get
 * through. Input edges last until ClearEdges, so each simulated press is followed by a step and
 * then a clear.
 */
namespace Gridfall.Tests;

/// <summary>
/// The revive offer and the game-over panel take over the real play scene: the pointer reaches only them,
/// a dim lies over everything else, and a pause that was open closes when they appear.
/// </summary>
public sealed class ModalOfferTests : IDisposable
{
    private readonly GameFixture _game = new(seed: 4);

    public ModalOfferTests()
    {
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
    }

    public void Dispose() => _game.Dispose();

    private gameControl Control => _game.Control;

    private GameObject Find(string name) => _game.Runtime.Objects.All.First(o => o.name == name && !o.IsDestroyed);

    private Button PauseButton => Find("pause button").GetComponent<Button>()!;

    private GameObject Offer => Control.reviver!;

    /// <summary>A press and release at the widget's centre, as the window host reports a quick tap.</summary>
    private void Tap(Widget widget, bool step = true)
    {
        var input = _game.Runtime.Input;
        input.Pointer = UiSystem.RectOf(widget).Center;
        // Both edges fall in one frame with the button already up, which is how a tap shorter than
        // a frame looks.
        input.PointerPressed = input.PointerReleased = true;
        input.PointerDown = false;
        if (!step) return;
        _game.Host.Step();
        // Left set, the edges would count as a second tap in the next frame. The pointer itself
        // stays over the widget.
        input.ClearEdges();
    }

    /// <summary>What the avatar's death does: the controller's game over, and the avatar gone.</summary>
    private void Die()
    {
        // The controller's reference leads to the avatar's parent, and destroying that takes the
        // whole avatar away before the game over is announced.
        var avatar = Control.player_pos!;
        GameObject.Destroy(avatar.parent!.gameObject);
        Control.GameOver();
    }

    private void OpenOffer()
    {
        Die();
        // The offer opens half a second after the death, about 30 frames, so 40 leaves some room.
        // The nine frames after it let the card finish growing, so taps aim at its final
        // rectangle.
        Assert.True(_game.Host.StepUntil(() => Offer.activeSelf, 40), "the offer opens");
        _game.Host.Step(9);
    }

    [Fact]
    public void While_the_offer_is_up_the_pause_button_and_the_joystick_do_not_react_and_the_countdown_runs_out()
    {
        OpenOffer();
        var dim = Find("reviver dim");
        Assert.True(dim.activeInHierarchy, "a dim lies under the card");
        Assert.Equal(new Vector2(Widget.CanvasWidth, Widget.CanvasHeight), UiSystem.RectOf(dim.GetComponent<Panel>()!).Size);
        Assert.True(_game.Runtime.Ui.IsCovered(PauseButton));

        // The countdown's value is kept here to show later that the blocked presses did not stop
        // it.
        float before = Offer.GetComponent<reviver>()!.Dsl!.value;
        Tap(PauseButton);
        Assert.False(Control.pausedUI!.activeSelf, "the pause menu stays shut");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(PauseButton.IsHovered || PauseButton.IsPressed);

        var stick = GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
        var input = _game.Runtime.Input;
        // Sixty units right of the centre would push an uncovered stick sideways, so a Horizontal
        // of 0 shows that the press never reached it.
        input.Pointer = UiSystem.RectOf(stick).Center + new Vector2(60, 0);
        input.PointerDown = input.PointerPressed = true;
        _game.Host.Step();
        input.ClearEdges();
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, stick.Horizontal);
        // The held pointer is let go again, so the rest of the test does not run with a button
        // down.
        input.PointerDown = false;
        input.PointerReleased = true;
        _game.Host.Step();
        input.ClearEdges();

        _game.Host.Step(10);
        Assert.True(Offer.GetComponent<reviver>()!.Dsl!.value < before, "the countdown runs on");

        // The limit is 400 frames, a little under seven seconds at 60 frames a second.
        Assert.True(_game.Host.StepUntil(() => Control.gameOver_panel!.activeSelf, 400), "game over after the countdown");
        _game.Host.Step();
        Assert.False(Offer.IsAlive());
        Assert.False(dim.IsAlive(), "the dim goes with the offer");
        Tap(PauseButton);
        Assert.False(Control.pausedUI.activeSelf, "the pause menu stays shut over game over");
    }

    [Fact]
    public void The_pause_button_resumes_over_the_pause_menu_and_the_settings_over_it_hide_its_card_until_back()
    {
        var menu = Control.pausedUI!;
        var card = Find("pause card");
        Tap(PauseButton);
        Assert.True(menu.activeSelf);
        Assert.False(_game.Runtime.Ui.IsCovered(PauseButton), "the pause menu's dim lies under the button");
        Tap(PauseButton);
        Assert.False(menu.activeSelf, "a second press resumes");
        Assert.Equal(1f, Time.timeScale);
        // The caption tells the state: two bars while the game runs, a triangle while it is
        // paused.
        Assert.Equal("| |", UiKit.CaptionOf(PauseButton).text);

        Tap(PauseButton);
        Tap(Find("pause settings").GetComponent<Button>()!);
        var settings = Find("settings");
        Assert.True(settings.activeSelf);
        Assert.False(card.activeSelf, "the pause card would show below the settings card");
        _game.Host.Step();
        Assert.True(_game.Runtime.Ui.IsCovered(PauseButton), "the settings stay modal over the pause button");
        Tap(PauseButton);
        Assert.True(settings.activeSelf);
        // Time stands still, yet taps still work, because the host goes on stepping the interface
        // at a time scale of 0.
        Assert.Equal(0f, Time.timeScale);
        Tap(Find("settings back").GetComponent<Button>()!);
        Assert.True(card.activeSelf && menu.activeSelf, "BACK shows the pause menu again");

        // P resumes from under the settings; the next pause shows its card.
        Tap(Find("pause settings").GetComponent<Button>()!);
        // Click calls the button directly; a Tap would be stopped by the settings lying over it.
        PauseButton.Click();
        Assert.False(settings.activeSelf || menu.activeSelf);
        Tap(PauseButton);
        // activeInHierarchy needs both the card and the menu above it to be active, so a card left
        // hidden by the settings would fail here.
        Assert.True(card.activeInHierarchy);
    }

    [Fact]
    public void A_pause_opened_in_the_frame_the_offer_appears_closes()
    {
        Die();
        double due = Time.time + 0.5;
        while (Time.time + 1.0 / 60 < due - 1e-6) _game.Host.Step();
        Tap(PauseButton);
        Assert.True(Offer.activeSelf, "the offer opened in the frame of the click");
        Assert.False(Control.pausedUI!.activeSelf);
        Assert.Equal("| |", UiKit.CaptionOf(PauseButton).text);
        _game.Host.Step(12);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_price_the_player_cannot_pay_reads_greyed_and_still_says_so_under_a_countdown_that_is_only_a_bar()
    {
        OpenOffer();
        var bar = Offer.GetComponent<reviver>()!.Dsl!;
        Assert.True(bar.ReadOnly, "the countdown draws as a bar with no knob to drag");
        var input = _game.Runtime.Input;
        // A press 200 units left of the centre would start a drag on an ordinary slider.
        input.Pointer = UiSystem.RectOf(bar).Center - new Vector2(200, 0);
        input.PointerDown = input.PointerPressed = true;
        _game.Host.Step();
        input.ClearEdges();
        Assert.False(bar.IsDragging);
        input.PointerDown = false;
        _game.Host.Step();

        var pay = Find("pay").GetComponent<Button>()!;
        var price = Find("price").GetComponent<Label>()!;
        Assert.Equal(Palette.Button, pay.Color);
        // Without enough money the button has the plain colour. The price's colour is kept to
        // compare with the one it takes once the money is there.
        var greyed = price.Color;
        Tap(pay);
        Assert.Equal("Not enough money", Offer.GetComponent<reviver>()!.text!.text);

        // The money is written straight to the store, and the open offer has to pick it up within
        // one frame.
        _game.Store.SetInt("money", 100);
        _game.Host.Step();
        Assert.Equal(Palette.Accent, pay.Color);
        Assert.NotEqual(greyed, price.Color);
    }
}
