/*
 * Drives small UI and scene components (pop-up text, volume, pause, restart, score-gated and
 * game-over objects) one simulated frame at a time and checks what they leave behind. Each test
 * builds its objects inside `_game.Build`, usually steps the host so the components have run
 * before it acts, then changes an input and steps or advances again. Results are read from
 * transforms, the store, the current scene and the static `Time.timeScale`. The static `New...`
 * helpers create game objects, so they are called from within a build callback.
 */
namespace Gridfall.Tests;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each `InlineData` row gets
    /// its own fixture, disposed after it.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static texter NewPopup(float delay = 1.5f)
    {
        // The label holds the resting text, a single space, before the pop-up component is
        // attached to it; a test starts a pop-up by assigning any other text.
        var obj = new GameObject("popup");
        var label = obj.AddComponent<Label>();
        label.text = " ";
        var t = obj.AddComponent<texter>();
        t.thiss = label;
        t.delay = delay;
        return t;
    }

    /// <summary>The pop-up's scale after each frame, as runs of (scale, frames).</summary>
    private List<(float Scale, int Frames)> ScaleRuns(texter popup, int frames)
    {
        var runs = new List<(float Scale, int Frames)>();
        for (int i = 0; i < frames; i++)
        {
            // Steps before sampling, so the first entry is the scale one frame after the caller's
            // last change. Samples 0, 0.25, 0.75, 0.75 would give (0, 1), (0.25, 1), (0.75, 2).
            _game.Host.Step();
            float s = popup.transform.localScale.X;
            // The list indexer returns a copy of the tuple, so lengthening a run means writing the
            // whole element back. Only neighbouring equal scales merge: 0.5 on the way up and 0.5
            // on the way down stay separate runs.
            if (runs.Count > 0 && runs[^1].Scale == s) runs[^1] = (s, runs[^1].Frames + 1);
            else runs.Add((s, 1));
        }

        return runs;
    }

    [Fact]
    public void A_popup_grows_four_frames_holds_at_three_quarters_shrinks_three_frames_and_resets()
    {
        var popup = _game.Build(() => NewPopup(delay: 0.5f));
        _game.Host.Step();
        Assert.Equal(Vector3.Zero, popup.transform.localScale);

        popup.thiss!.text = "Not enough money";
        var runs = ScaleRuns(popup, 60);

        // 0 shows in the frame the pop-up starts; 0.75 shows in its growth frame, the 0.5 s hold (30 frames)
        // and the first shrink frame.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 0.5f, 0.25f, 0f], runs.Select(r => r.Scale));
        // Skips the leading zero run and stops before the trailing one, whose length depends only
        // on how long the test samples. The five runs between add up to 36 frames, well inside the
        // 60.
        Assert.Equal([1, 1, 32, 1, 1], runs.Skip(1).Take(5).Select(r => r.Frames));
        Assert.Equal(" ", popup.thiss.text);
    }

    [Fact]
    public void Setting_the_resting_text_does_not_pop_up()
    {
        var popup = _game.Build(() => NewPopup());
        _game.Host.Step();

        popup.thiss!.text = " ";
        var runs = ScaleRuns(popup, 20);

        Assert.Equal([(0f, 20)], runs);
    }

    [Fact]
    public void A_second_text_during_a_popup_starts_no_second_one_and_is_reset_at_its_end()
    {
        var popup = _game.Build(() => NewPopup(delay: 0.5f));
        _game.Host.Step();
        popup.thiss!.text = "first";
        // Ten frames pass the growth and land in the 30-frame hold, so the second text arrives at
        // scale 0.75.
        _game.Host.Step(10);

        popup.thiss.text = "second";
        var runs = ScaleRuns(popup, 60);

        // The scale only falls from here. A second pop-up would show as another rise from 0 within
        // the 60 frames.
        Assert.Equal([0.75f, 0.5f, 0.25f, 0f], runs.Select(r => r.Scale));
        Assert.Equal(60, runs.Sum(r => r.Frames));
        Assert.Equal(" ", popup.thiss.text);
    }

    [Fact]
    public void A_pause_holds_a_popup_and_the_audio_player()
    {
        var (popup, player, source) = _game.Build(() =>
        {
            var p = NewPopup(delay: 0.5f);
            var sourceObj = new GameObject("music");
            var s = sourceObj.AddComponent<AudioSource>();
            var v = sourceObj.AddComponent<volume>();
            v.myA = s;
            return (p, v, s);
        });
        _game.Host.Step();
        popup.thiss!.text = "hello";
        _game.Host.Step(10);

        Time.timeScale = 0;
        _game.Store.SetFloat("volume", 2);
        // Three seconds is far beyond the 0.5 s hold, so an unchanged scale shows that the wait
        // follows scaled time. The player likewise has not picked up the stored 2 yet.
        _game.Host.Advance(3);
        Assert.Equal(0.75f, popup.transform.localScale.X);
        Assert.Equal("hello", popup.thiss.text);
        Assert.Equal(1f, source.volume);

        Time.timeScale = 1;
        // One second covers the rest of the hold and the shrink, and lets the player read the
        // store: 2 / 10 = 0.2.
        _game.Host.Advance(1);
        Assert.Equal(0f, popup.transform.localScale.X);
        Assert.Equal(" ", popup.thiss.text);
        Assert.Equal(0.2f, source.volume, 5);
        Assert.NotNull(player);
    }

    /// <summary>The volume setting as the scenes wire it: a 0–10 slider that stores, and an audio player that follows.</summary>
    private (Slider Slider, AudioSource Source) BuildVolumeSetting() => _game.Build(() =>
    {
        var sliderObj = new GameObject("volume slider");
        var s = sliderObj.AddComponent<Slider>();
        s.MinValue = 0;
        s.MaxValue = 10;
        // The same `volume` component serves both ends, depending on which field is set: `my` for
        // the slider here, `myA` for the audio source below. The two instances hold no reference
        // to each other and meet only through the stored "volume" value.
        var setting = sliderObj.AddComponent<volume>();
        setting.my = s;
        s.ValueChanged += _ => setting.aa();

        var playerObj = new GameObject("audio player");
        var a = playerObj.AddComponent<AudioSource>();
        playerObj.AddComponent<volume>().myA = a;
        return (s, a);
    });

    /// <summary>
    /// With nothing stored the slider shows 10 and the player plays 10 / 10 = 1. A stored 0 must
    /// stay 0 and not be taken for a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, 10f, 1f)]
    [InlineData(5f, 5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void Volume_slider_shows_the_stored_value_and_the_player_plays_it_divided_by_10(float? stored, float shown, float heard)
    {
        if (stored is { } v) _game.Store.SetFloat("volume", v);
        var (slider, source) = BuildVolumeSetting();
        _game.Host.Step();

        Assert.Equal(shown, slider.value);
        Assert.Equal(heard, source.volume, 5);
    }

    [Fact]
    public void Moving_the_slider_is_stored_and_heard_within_half_a_second()
    {
        var (slider, source) = BuildVolumeSetting();
        _game.Host.Step();

        slider.value = 3;
        // No frame has run since the slider moved: the store is written synchronously, through
        // `ValueChanged` and `aa`. The audio source follows only as time advances.
        Assert.Equal(3f, _game.Store.GetFloat("volume"));
        _game.Host.Advance(0.5);
        Assert.Equal(0.3f, source.volume, 5);
    }

    private sealed record PauseRig(pause Pause, Button Button, Label Caption, GameObject Menu);

    private static PauseRig NewPauseButton()
    {
        var obj = new GameObject("pause button");
        var button = obj.AddComponent<Button>();
        var captionObj = new GameObject("caption");
        captionObj.transform.SetParent(obj.transform, false);
        var caption = captionObj.AddComponent<Label>();
        caption.text = "| |";
        var menu = new GameObject("pause menu");
        menu.AddComponent<Panel>();
        // The menu starts hidden and the caption reads "| |", matching the running state that the
        // first press flips.
        menu.SetActive(false);
        var p = obj.AddComponent<pause>();
        p.tex = caption;
        p.ui = menu;
        button.Clicked += p.paus;
        var keys = obj.AddComponent<PauseKeys>();
        keys.pauseButton = button;
        keys.pauser = p;
        return new PauseRig(p, button, caption, menu);
    }

    [Fact]
    public void The_first_press_pauses_and_the_second_resumes()
    {
        var rig = _game.Build(NewPauseButton);
        _game.Host.Step();

        rig.Button.Click();
        Assert.Equal(("▶", true, 0f), (rig.Caption.text, rig.Menu.activeSelf, Time.timeScale));

        rig.Button.Click();
        Assert.Equal(("| |", false, 1f), (rig.Caption.text, rig.Menu.activeSelf, Time.timeScale));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.PadStart)]
    public void Escape_P_and_gamepad_start_press_the_pause_button(Key key)
    {
        var rig = _game.Build(NewPauseButton);
        _game.Host.Step();

        PressKey(key);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(rig.Menu.activeSelf);
        // The key is already up, so these extra frames check that one press toggles once and does
        // not flip back.
        _game.Host.Step(5);
        Assert.Equal(0f, Time.timeScale);

        // This press is handled while the time scale is 0, so reading the keys must not depend on
        // scaled time.
        PressKey(key);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.Menu.activeSelf);
    }

    [Fact]
    public void A_gamepad_pulled_out_mid_game_pauses_it_and_one_plugged_in_does_not()
    {
        var rig = _game.Build(NewPauseButton);
        var input = _game.Runtime.Input;
        _game.Host.Step();
        // Connecting must leave the game running; only the change from connected to disconnected
        // pauses it.
        input.GamepadConnected = true;
        _game.Host.Step(3);
        Assert.Equal(1f, Time.timeScale);

        input.GamepadConnected = false;
        _game.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(rig.Menu.activeSelf);
        _game.Host.Step(3);
        Assert.Equal(0f, Time.timeScale);

        // Plugged back in and out again while paused: still paused, not flipped back.
        input.GamepadConnected = true;
        _game.Host.Step();
        input.GamepadConnected = false;
        _game.Host.Step();
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Pause_keys_do_nothing_while_the_game_is_over()
    {
        var (rig, controller) = _game.Build(() => (NewPauseButton(), WidgetScene.NewController()));
        _game.Host.Step();
        // Sets the flag directly instead of calling `GameOver()`, so the key press meets the
        // finished state without the death sequence running first.
        controller.gameOver = true;

        PressKey(Key.Escape);

        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.Menu.activeSelf);
    }

    private void PressKey(Key key)
    {
        // Holds the key for exactly one frame. The edges are cleared after the step, once that
        // frame has seen the press, and the release comes last, so the next frame is the first
        // with the key up.
        _game.Runtime.Input.SetKey(key, true);
        _game.Host.Step();
        _game.Runtime.Input.ClearEdges();
        _game.Runtime.Input.SetKey(key, false);
    }

    [Theory]
    [InlineData(null, "game")]
    [InlineData("menu", "menu")]
    public void Restart_loads_the_named_scene(string? sceneName, string loaded)
    {
        _game.Runtime.Scenes.Register("game", () => { });
        _game.Runtime.Scenes.Register("menu", () => { });
        var restart = _game.Build(() =>
        {
            var r = new GameObject("restart").AddComponent<replay>();
            // A null row leaves `SceneName` at the component's own default, which must lead to
            // "game".
            if (sceneName is not null) r.SceneName = sceneName;
            return r;
        });
        _game.Host.Step();

        restart.restart();
        // `restart` only requests the load: the old scene stays current until the next frame.
        Assert.Equal("test", _game.Runtime.Scenes.Current);
        _game.Host.Step();

        Assert.Equal(loaded, _game.Runtime.Scenes.Current);
    }

    /// <summary>
    /// The bound is inclusive: 99 of 100 removes the object, 100 of 100 keeps it, and an aim of 0
    /// is met by a score of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(99, 100, false)]
    [InlineData(100, 100, true)]
    [InlineData(250, 100, true)]
    [InlineData(0, 0, true)]
    public void ScoreDestroy_keeps_its_object_only_at_or_above_its_score(int score, int aimingScore, bool stays)
    {
        var holder = _game.Build(() => new GameObject("holder"));
        gameControl.score = score;
        var medal = new GameObject("medal");
        // Stays inactive until `aimingScore` is set, so the component first runs with its
        // threshold in place.
        medal.SetActive(false);
        medal.AddComponent<scoreDestroy>().aimingScore = aimingScore;

        medal.SetActive(true);
        _game.Host.Step();

        Assert.Equal(stays, medal.IsAlive());
        // The holder has no score condition and must survive whether or not the medal does.
        Assert.True(holder.IsAlive());
    }

    [Fact]
    public void DstGameOver_vanishes_in_the_frame_after_the_revive_offer_opens_and_stays_gone_after_a_revive()
    {
        var (controller, hint) = _game.Build(() =>
        {
            var c = WidgetScene.NewController();
            var h = new GameObject("hint");
            h.AddComponent<Label>();
            h.AddComponent<dst_gameOver>();
            return (c, h);
        });
        _game.Host.Step(10);

        controller.GameOver();
        // The flag may come some frames after the call, so the test steps until it is up, for at
        // most 60 frames. The hint is still alive at that point and goes in the following step.
        Assert.True(_game.Host.StepUntil(() => controller.gameOver, 60));
        Assert.True(hint.IsAlive());
        _game.Host.Step();
        Assert.False(hint.IsAlive());

        controller.Replay();
        _game.Host.Step(10);
        Assert.False(controller.gameOver);
        // The revive clears `gameOver`, yet the hint does not return, because it was destroyed and
        // not merely hidden.
        Assert.False(hint.IsAlive());
    }
}
