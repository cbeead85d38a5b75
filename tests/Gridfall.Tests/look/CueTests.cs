/*
 * Loads whole scenes through GameFixture, steps the host and counts the recorded clips by name,
 * along with the visible effects that go with them. Most game tests first stop the running
 * sequences, then score, strike or die by direct calls, so that the counts come from the test's
 * own actions. BusyMix does the opposite: it lets the autopilot play and renders the recorded
 * timeline to samples.
 */
namespace Gridfall.Tests;

/// <summary>
/// Which moment plays which clip, heard through the recording output; the mix of a busy game stays below
/// full scale; volume 0 is silence; the music follows the band and the player's music volume.
/// </summary>
public sealed class CueTests
{
    /// <summary>
    /// Inactive objects are found too, which the checks that something is hidden rely on. It throws
    /// when no living object has the name.
    /// </summary>
    private static GameObject Find(GameFixture game, string name) =>
        game.Runtime.Objects.All.First(o => o.name == name && !o.IsDestroyed);

    /// <summary>
    /// Removes the whole avatar, from its parent if it has one, and then ends the game. The avatar
    /// must exist, so after a revive the callers wait until it is alive again.
    /// </summary>
    private static void Die(gameControl control)
    {
        var avatar = control.player_pos!;
        GameObject.Destroy(avatar.parent is { } root ? root.gameObject : avatar.gameObject);
        control.GameOver();
    }

    [Fact]
    public void A_pattern_of_strikes_warns_once_and_only_in_a_game()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // Five strikes fall in the same frame, at -2 to 2, and may give only one warning between
        // them.
        for (int i = -2; i <= 2; i++) control.attack(i, 0, 1);
        game.Host.Step();
        Assert.Equal(1, game.Audio.Count("tick"));
        // The extra 0.05 seconds puts the next strike clearly past the gap. Its warning is counted
        // without another step, so it has to sound within the attack call.
        game.Host.Advance(Cues.WarningGap + 0.05);
        control.attack(0, 3, 1);
        Assert.Equal(2, game.Audio.Count("tick"));

        using var menu = new GameFixture();
        var backdrop = menu.LoadQuietArena(isGame: false);
        backdrop.attack(0, 0, 1);
        menu.Host.Step(2);
        Assert.Equal(0, menu.Audio.Count("tick"));
    }

    [Fact]
    public void Buying_equipping_and_a_refused_purchase_each_sound_their_own_and_show_the_skin()
    {
        using var game = new GameFixture();
        // Ten coins are enough for Mint, and what remains does not pay for Violet.
        game.Store.SetInt("money", 10);
        game.Load(MenuScene.Name);
        game.Host.Step(2);
        // The shop is opened by activating its parent and not by a button, so no click has been
        // counted before the purchase.
        Find(game, "shop card").transform.parent!.gameObject.SetActive(true);
        game.Host.Step(2);
        var preview = Find(game, "skin preview").GetComponent<SkinPreview>()!;
        Assert.Equal(0, preview.Showing);
        var mint = Find(game, "skin Mint").GetComponentInChildren<Button>()!;
        var violet = Find(game, "skin Violet").GetComponentInChildren<Button>()!;

        mint.Click();
        Assert.Equal((1, 0), (game.Audio.Count("purchase"), game.Audio.Count("click")));
        Assert.Equal(1, preview.Showing);
        // Mint is already owned now, so the same button equips it, with a click in place of the
        // purchase sound.
        mint.Click();
        Assert.Equal(1, game.Audio.Count("click"));
        violet.Click();
        Assert.Equal(1, game.Audio.Count("refused"));
        Assert.Equal(1, preview.Showing);

        Find(game, "shop back").GetComponent<Button>()!.Click();
        Assert.Equal(2, game.Audio.Count("click"));
    }

    [Fact]
    public void A_paid_revive_sounds_and_flashes_and_a_new_best_is_celebrated_at_the_game_over_panel()
    {
        using var game = new GameFixture();
        game.Store.SetInt("money", 100);
        // The stored best is 5, so the 6 points scored below are just enough for a new best.
        game.Store.SetInt("bestscore", 5);
        game.Load(GameScene.Name);
        game.Host.Step(2);
        var control = game.Control;
        control.StopAllSequences();
        control.score_up(6);
        Die(control);
        Assert.True(game.Host.StepUntil(() => control.reviver!.activeSelf, 60));
        game.Host.Step(10);
        control.reviver!.GetComponent<reviver>()!.moneyRev();
        game.Host.Step();
        Assert.Equal(1, game.Audio.Count("revive"));
        Assert.True(Find(game, "revive flash").activeSelf);
        Assert.Contains(game.Runtime.Objects.All, o => o.name == "revive ring");

        // The new avatar appears only some time after the payment, and Die needs it.
        Assert.True(game.Host.StepUntil(() => control.player_pos.IsAlive(), 10));
        Die(control);
        // The revive has been used, so this death leads to the game over panel within two steps,
        // with no second offer.
        game.Host.Step(2);
        Assert.True(control.gameOver_panel!.activeSelf);
        Assert.Equal(1, game.Audio.Count("newbest"));
        Assert.True(Find(game, "new best").activeSelf);
    }

    [Fact]
    public void While_the_game_is_over_the_camera_holds_its_last_view_and_a_revive_lets_it_go()
    {
        using var game = new GameFixture();
        game.Store.SetInt("money", 100);
        game.Load(GameScene.Name);
        game.Host.Step(2);
        var control = game.Control;
        control.StopAllSequences();
        var camera = Camera.main!;
        Die(control);
        game.Host.Step(2);
        // The hold begins when the revive offer opens, not at the moment of death.
        Assert.False(camera.HoldView, "the death itself plays out live");
        Assert.True(game.Host.StepUntil(() => control.reviver!.activeSelf, 60));
        game.Host.Step();
        Assert.True(camera.HoldView);

        control.reviver!.GetComponent<reviver>()!.moneyRev();
        game.Host.Step();
        Assert.False(camera.HoldView);
        Assert.True(game.Host.StepUntil(() => control.player_pos.IsAlive(), 10));
        Die(control);
        game.Host.Step(2);
        Assert.True(control.gameOver_panel!.activeSelf);
        Assert.True(camera.HoldView);
    }

    [Fact]
    public void A_game_that_ends_at_or_below_the_best_it_started_with_is_no_new_best()
    {
        using var game = new GameFixture();
        game.Store.SetInt("bestscore", 50);
        game.Load(GameScene.Name);
        game.Host.Step(2);
        var control = game.Control;
        control.StopAllSequences();
        // Marking the revive as used skips the offer, so the game over panel opens within two
        // steps.
        control.revived = true;
        Die(control);
        game.Host.Step(2);
        Assert.True(control.gameOver_panel!.activeSelf);
        Assert.Equal(0, game.Audio.Count("newbest"));
        Assert.False(Find(game, "new best").activeSelf);
    }

    [Fact]
    public void A_coin_flies_to_the_counter_which_pops_when_it_lands()
    {
        using var game = new GameFixture();
        game.Load(GameScene.Name);
        game.Host.Step(2);
        Cues.Of(game.Runtime).Coin(new Vector3(1, 0, 1));
        var feedback = Find(game, "play feedback").GetComponent<PlayFeedback>()!;
        Assert.Equal(1, game.Audio.Count("coin"));
        Assert.Equal(1, feedback.FlightsUnderWay);
        // Just past the flight time the coin has landed and the pop has only begun, so the scale
        // is still enlarged.
        game.Host.Advance(PlayFeedback.FlightSeconds + 0.05);
        Assert.Equal(0, feedback.FlightsUnderWay);
        Assert.True(Find(game, "coin pill").transform.localScale.X > 1.05f, "the counter pops as the coin lands");
        game.Host.Advance(PlayFeedback.PopSeconds);
        // The comparison is exact, so the pop must end by setting the scale back to 1, not merely
        // close to it.
        Assert.Equal(1f, Find(game, "coin pill").transform.localScale.X);
    }

    /// <summary>
    /// Plays an autopilot game from score 600 with a fixed seed and returns the rendered samples of
    /// the given seconds. Both volumes are set before the scene loads.
    /// </summary>
    private static float[] BusyMix(float storedVolume, double seconds, float musicVolume = 0.6f)
    {
        using var game = new GameFixture(seed: 7, new SceneOptions { StartScore = 600, Autopilot = true });
        game.Store.SetFloat("volume", storedVolume);
        PlayerSettings.Of(game.Runtime).MusicVolume = musicVolume;
        game.Store.SetInt("money", 0);
        // Render works from the recorded timeline, so recording has to be on before the first clip
        // plays.
        game.Audio.KeepsTimeline = true;
        game.Load(GameScene.Name);
        game.Host.Advance(seconds);
        // At stored volume 0 the required count is 0 and this passes by itself; the next check
        // then demands that no effect is audible.
        Assert.True(game.Audio.Timeline.Count(c => !c.IsMusic) >= (storedVolume > 0 ? 10 : 0), "a busy game sounds often");
        if (storedVolume == 0) Assert.DoesNotContain(game.Audio.Timeline, c => !c.IsMusic && c.Volume > 0);
        Assert.Equal(musicVolume, game.Audio.MusicVolume, 4);
        return game.Audio.Render(0, seconds);
    }

    [Fact]
    public void The_loudest_moment_of_a_busy_game_at_score_600_stays_below_full_scale()
    {
        var mix = BusyMix(10, 10);
        // Setting the variable to a path writes the mix to a file, so that it can be listened to.
        if (Environment.GetEnvironmentVariable("GRIDFALL_MIX_WAV") is { Length: > 0 } path) Wav.Write(path, mix);
        float peak = mix.Max(MathF.Abs);
        Assert.True(peak < 1f && peak <= Mixer.Ceiling, $"peak {peak}");
        // A silent mix would pass the peak check, so the average level needs a lower bound as
        // well.
        double rms = Math.Sqrt(mix.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"the mix is all but silent: rms {rms}");
    }

    [Fact]
    public void Sound_effects_and_music_both_at_0_are_silence_and_the_music_alone_still_plays()
    {
        var mix = BusyMix(0, 3, musicVolume: 0);
        // Silence means that each sample is exactly zero, with no tolerance.
        Assert.All(mix, s => Assert.Equal(0f, s));
        Assert.Contains(BusyMix(0, 3), s => s != 0f);
    }

    [Fact]
    public void The_music_rises_with_the_band_and_follows_the_music_volume()
    {
        using var game = new GameFixture();
        game.Load(MenuScene.Name);
        game.Host.Step(2);
        Assert.Equal("music menu", game.Audio.Music?.Name);

        game.Load(GameScene.Name);
        game.Host.Step(2);
        var control = game.Control;
        control.StopAllSequences();
        Assert.Equal("music play 1", game.Audio.Music?.Name);
        control.score_up(100);
        game.Host.Step();
        Assert.Equal("music play 2", game.Audio.Music?.Name);
        // The music goes from the second track straight to the fourth in one step, so it follows
        // the score and does not climb one track at a time.
        control.score_up(300);
        game.Host.Step();
        Assert.Equal("music play 4", game.Audio.Music?.Name);

        var settings = PlayerSettings.Of(game.Runtime);
        settings.MusicVolume = 0.25f;
        // The scene is already running, so the change is announced; BusyMix sets its volume before
        // loading and does not need to.
        settings.NotifyChanged();
        Assert.Equal(0.25f, game.Audio.MusicVolume, 4);
        // The sound effects' volume leaves the music alone, even at 0.
        game.Store.SetFloat("volume", 0);
        game.Host.Step();
        Assert.Equal(0.25f, game.Audio.MusicVolume, 4);
    }
}
