/*
 * Drives the revive offer frame by frame and checks how a death ends: bought back with coins,
 * earned by a watched video, or run out to the game over panel. Start loads the scene and fills
 * the shared fields, Die ends the avatar's life, and OpenOffer steps on until the offer stands at
 * full size, so a test calls Start before the others. Results are read from the coin store, the
 * panel and the controller. The test without advertising and the journey through the real scenes
 * do their own set-up instead of calling Start.
 */
namespace Gridfall.Tests;

/// <summary>
/// The revive offer in a quiet play scene (no schedule, no coin generator) with the HUD, the offer's panel
/// and the simulated advertising, whose ads are ready 1 s after start-up.
/// </summary>
public sealed class ReviveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the store, clock and scene
    /// begin fresh each time, and Dispose ends them after it.
    /// </summary>
    private readonly GameFixture _game = new();
    /// <summary>
    /// Set by Start or by the journey test. It stays null where advertising is off, so that test
    /// must not touch it.
    /// </summary>
    private AdWorld _ads = null!;
    private RevivePanelParts _panel = null!;
    private HudParts _hud = null!;
    private gameControl _control = null!;

    public void Dispose() => _game.Dispose();

    public enum Move
    {
        Pay,
        Video,
    }

    public enum After
    {
        /// <summary>
        /// The offer is gone, the game is running again and a new avatar appears.
        /// </summary>
        Revived,
        /// <summary>
        /// The choice came to nothing: the offer stays open with a message and its countdown goes
        /// on.
        /// </summary>
        CountdownRuns,
        /// <summary>
        /// A video was skipped or failed: the offer returns at full size, counts on, and is then
        /// left to run out.
        /// </summary>
        OfferBack,
    }

    /// <summary>
    /// The coins are stored and the advertising installed before the arena loads. The default
    /// warm-up of 1.1 s takes the clock past the 1 s the ads need; a warm-up of 0 leaves them
    /// unready, for the tests in which a request has to wait.
    /// </summary>
    private void Start(SimulatedOutcome outcome = SimulatedOutcome.Finished, int coins = 0, double warmUp = 1.1)
    {
        _game.Store.SetInt("money", coins);
        _ads = AdWorld.Install(_game, outcome);
        _control = _game.LoadQuietArena(configure: c =>
        {
            _hud = Hud.Build(c);
            _panel = RevivePanel.Build(c, _hud.Pause);
        });
        if (warmUp > 0) _game.Host.Advance(warmUp);
    }

    /// <summary>What the avatar does at its death: the controller's game over, and the avatar gone.</summary>
    private void Die()
    {
        // The avatar is read before GameOver, and its parent goes with it when it has one, so no
        // empty parent is left in the scene.
        var avatar = _control.player_pos!;
        GameObject.Destroy(avatar.parent is { } root ? root.gameObject : avatar.gameObject);
        _control.GameOver();
    }

    /// <summary>Dies and steps until the offer's countdown has begun.</summary>
    private reviver OpenOffer()
    {
        Die();
        Assert.True(_game.Host.StepUntil(() => _panel.Panel.activeSelf, 40));
        // The panel grows by an eighth a frame starting from 0, so the ninth step is the first one
        // at full size.
        _game.Host.Step(9);
        Assert.Equal(1f, _panel.Panel.transform.localScale.X);
        return _panel.Offer;
    }

    /// <summary>
    /// Six frames are 0.1 s at 60 frames a second, longer than one countdown step of 0.02875 s, so
    /// a running countdown must have dropped by then.
    /// </summary>
    private void AssertCountdownRuns(reviver offer)
    {
        float before = offer.Countdown;
        _game.Host.Step(6);
        Assert.True(offer.Countdown < before, $"the countdown held at {before}");
    }

    [Theory]
    [InlineData(250, Move.Pay, SimulatedOutcome.Finished, true, 150, After.Revived, "")]
    [InlineData(100, Move.Pay, SimulatedOutcome.Finished, true, 0, After.Revived, "")]
    [InlineData(99, Move.Pay, SimulatedOutcome.Finished, true, 99, After.CountdownRuns, "Not enough money")]
    [InlineData(40, Move.Video, SimulatedOutcome.Finished, false, 40, After.CountdownRuns, "Please check Internet Connection")]
    [InlineData(40, Move.Video, SimulatedOutcome.Finished, true, 40, After.Revived, "")]
    [InlineData(40, Move.Video, SimulatedOutcome.Skipped, true, 40, After.OfferBack, "Do not skip the AD")]
    [InlineData(40, Move.Video, SimulatedOutcome.Failed, true, 40, After.OfferBack, "Failed to load AD")]
    [InlineData(40, Move.Video, SimulatedOutcome.Error, true, 40, After.CountdownRuns, "Please try again")]
    public void Each_choice_and_outcome_of_the_offer(int coins, Move move, SimulatedOutcome outcome, bool online, int coinsAfter, After after, string message)
    {
        // The ads finish loading during this warm-up, while the connection is still up. The
        // offline case therefore fails at the click, with its own message, and not for want of a
        // loaded ad.
        Start(outcome, coins);
        _ads.Net.IsOnline = online;
        // Written again after the scene has run its warm-up, so the amount at the moment of the
        // click is exactly the one in the row.
        _game.Store.SetInt("money", coins);
        var camera = Camera.main!.transform;
        // Moved about 0.36 off its rest at (0, 13, -7), so the check after a revive proves that
        // the camera was brought back and had not simply stayed there.
        camera.position = new Vector3(0.3f, 13, -6.8f);
        var offer = OpenOffer();

        (move == Move.Pay ? _panel.Pay : _panel.Video).Click();
        // A revive is awaited through the controller's flag, because its row has no message to
        // wait for; the other endings are recognised by their text. 600 frames are 10 s, well
        // beyond a 2 s video.
        Assert.True(_game.Host.StepUntil(() => after == After.Revived ? _control.revived : _panel.Message.text == message, 600),
            $"never settled; the message reads '{_panel.Message.text}'");
        _game.Host.Step();

        // A revive costs 100 coins: 250 leaves 150 and exactly 100 leaves 0, while 99 is refused
        // and stays 99. The video rows keep their 40 whatever the outcome.
        Assert.Equal(coinsAfter, _game.Store.GetInt("money"));
        Assert.Equal(1f, Time.timeScale);
        switch (after)
        {
            case After.Revived:
                Assert.False(_panel.Panel.IsAlive());
                Assert.False(_control.gameOver);
                Assert.True(_control.isControlAD);
                // Back at its rest, where the camera's follow takes over again.
                Assert.True(Vector3.Distance(new Vector3(0, 13, -7), camera.position) < 0.01f, $"camera at {camera.position}");
                // The new avatar is looked for two frames later, not at the instant the flag turns
                // true.
                _game.Host.Step(2);
                Assert.True(_control.player_pos.IsAlive());
                Assert.False(_control.gameOver_panel!.activeSelf);
                break;
            case After.CountdownRuns:
                Assert.False(_panel.Cover.activeSelf);
                AssertCountdownRuns(offer);
                break;
            case After.OfferBack:
                // The mend: the offer comes back counting, with the routing handed back to the controller.
                Assert.False(_panel.Cover.activeSelf);
                Assert.Equal(1f, _panel.Panel.transform.localScale.X);
                Assert.True(_control.isControlAD);
                // The separate failure notice belongs to a failed load only; a skipped video shows
                // its text without it.
                Assert.Equal(outcome == SimulatedOutcome.Failed, _panel.VideoFailed.activeSelf);
                AssertCountdownRuns(offer);
                Assert.True(_game.Host.StepUntil(() => _control.gameOver_panel!.activeSelf, 400));
                // The flag is also set when the offer runs out unused, so it means that the game's
                // one offer is spent, not that the player is alive.
                Assert.True(_control.revived);
                break;
        }
    }

    [Fact]
    public void The_offer_grows_in_over_eight_frames_then_counts_101_steps_from_1_to_the_game_over_panel()
    {
        Start(coins: 500);
        Die();
        Assert.True(_game.Host.StepUntil(() => _panel.Panel.activeSelf, 40));
        var shown = new List<float>();
        // Zeroed before the handler is attached, so this write is not recorded and the countdown's
        // first value of 1 is a real change of the bar.
        _panel.Countdown.value = 0;
        _panel.Countdown.ValueChanged += shown.Add;

        var scales = new List<float>();
        // Nine steps show eight increases, since the first frame still reads 0: frame i has the
        // scale i / 8.
        for (int i = 0; i < 9; i++)
        {
            _game.Host.Step();
            scales.Add(_panel.Panel.transform.localScale.X);
        }

        Assert.Equal([0f, 0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f], scales);
        double barStarted = _game.Runtime.Clock.ScaledTime;
        Assert.True(_game.Host.StepUntil(() => _control.gameOver_panel!.activeSelf, 400));

        // The values run from 1 to nearly 0, which makes 100 intervals of about 0.01. The last one
        // must be above zero, a rounding remainder of at most 0.00001.
        Assert.Equal(101, shown.Count);
        Assert.Equal(1f, shown[0]);
        Assert.InRange(shown[^1], float.Epsilon, 1e-5f);
        // 101 waits of 0.02875 s come to about 2.9 s. This is only a lower bound, because a wait
        // can end no earlier than the frame that reaches it.
        Assert.True(_game.Runtime.Clock.ScaledTime - barStarted >= 101 * 0.02875);
        Assert.True(_control.revived);
        Assert.True(_control.gameOver);
        Assert.Equal(500, _game.Store.GetInt("money"));
        _game.Host.Step();
        Assert.False(_panel.Panel.IsAlive());
    }

    [Fact]
    public void A_game_is_revived_once_and_the_next_death_opens_the_game_over_panel_at_once()
    {
        Start(coins: 300);
        OpenOffer();
        _panel.Pay.Click();
        _game.Host.Step(3);
        Assert.True(_control.player_pos.IsAlive());

        Die();
        // No frame is stepped between the death and this check: with the offer spent, GameOver
        // opens the panel within the call itself.
        Assert.True(_control.gameOver_panel!.activeSelf);
        Assert.True(_control.gameOver);
        _game.Host.Advance(1);
        // 300 less one payment of 100; the second death has charged nothing, even a second later.
        Assert.Equal(200, _game.Store.GetInt("money"));
    }

    [Fact]
    public void A_video_asked_for_before_the_service_is_ready_plays_on_its_rewardedVideo_report_and_not_on_others()
    {
        Start(warmUp: 0);
        var seen = _ads.Record();
        // Dying and growing in take at most 49 frames, under the 1 s that the ads need, so the
        // offer is open before the service is ready.
        var offer = OpenOffer();
        Assert.False(_ads.Video.IsReady());

        _panel.Video.Click();
        Assert.Equal("loading AD", _panel.Message.text);
        Assert.True(_panel.Cover.activeSelf);
        Assert.True(offer.WaitingForVideo);
        // Delivered by hand to show that a report for another placement neither starts the video
        // nor lifts the cover.
        offer.OnAdsReady(Advertisement.Banner);
        Assert.False(_ads.Video.IsPlaying);
        Assert.True(_panel.Cover.activeSelf);
        float held = offer.Countdown;
        // Eight frames span several countdown steps, so an unchanged value shows that the
        // countdown is held while the request waits.
        _game.Host.Step(8);
        Assert.Equal(held, offer.Countdown);

        Assert.True(_game.Host.StepUntil(() => _ads.Video.IsPlaying, 120));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, _panel.Panel.transform.localScale.X);
        Assert.False(_panel.Cover.activeSelf);
        // The record is compared in full, so it also shows that no start has been reported by the
        // frame in which the video begins to play; the single start is counted further down.
        Assert.Equal(["ready rewardedVideo", "ready Banner"], seen);

        Assert.True(_game.Host.StepUntil(() => _control.revived, 300));
        Assert.Contains("finish rewardedVideo Finished", seen);
        Assert.Equal(1, seen.Count(s => s.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void While_a_video_plays_time_stands_still_so_the_arena_and_the_countdown_hold()
    {
        Start();
        var offer = OpenOffer();
        _panel.Video.Click();
        // After the usual warm-up the ad is loaded, so the click plays it at once and no waiting
        // phase comes first.
        Assert.True(_ads.Video.IsPlaying);
        float countdown = offer.Countdown;
        double scaled = _game.Runtime.Clock.ScaledTime;
        int frames = 0;
        // Ends only when the video does. The host has to be stepped inside the loop, because the
        // video's own clock advances with the frames even though game time is at 0.
        while (_ads.Video.IsPlaying)
        {
            Assert.Equal(0f, Time.timeScale);
            _game.Host.Step();
            frames++;
        }

        // The video counts down in real time: 2 s at 60 frames a second.
        Assert.InRange(frames, 119, 122);
        Assert.Equal(scaled, _game.Runtime.Clock.ScaledTime);
        Assert.Equal(countdown, offer.Countdown);
        _game.Host.Step();
        Assert.True(_control.revived);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void After_a_skip_the_player_can_try_again_and_a_watched_video_revives()
    {
        Start();
        var offer = OpenOffer();
        _panel.Video.Click();
        _game.Host.Step(10);
        // The simulated outcome is still Finished; pressing the overlay's button is what turns
        // this first show into a skip.
        _ads.Video.Overlay!.SkipButton.Click();
        _game.Host.Step();
        Assert.Equal("Do not skip the AD", _panel.Message.text);
        AssertCountdownRuns(offer);

        // The placement loads again after a show, so the second try waits for it and then plays.
        _panel.Video.Click();
        Assert.True(offer.WaitingForVideo);
        Assert.True(_game.Host.StepUntil(() => _ads.Video.IsPlaying, 120));
        Assert.True(_game.Host.StepUntil(() => _control.revived, 300));
        _game.Host.Step();
        Assert.False(_panel.Panel.IsAlive());
        // The avatar may already be there or take up to three more frames; the second operand
        // steps the host only if it is not.
        Assert.True(_control.player_pos.IsAlive() || _game.Host.StepUntil(() => _control.player_pos.IsAlive(), 3));
    }

    [Fact]
    public void After_a_skipped_video_that_had_to_wait_a_later_ready_report_plays_nothing_and_the_offer_runs_out()
    {
        Start(SimulatedOutcome.Skipped, warmUp: 0);
        var offer = OpenOffer();
        _panel.Video.Click();
        // The request had to wait, which is the case under test: the waiting flag must be cleared
        // by the show, or the next ready report would play a second video.
        Assert.True(offer.WaitingForVideo);
        Assert.True(_game.Host.StepUntil(() => _panel.Message.text == "Do not skip the AD", 300));
        Assert.False(offer.WaitingForVideo);

        // The placement reports ready again a moment later; the spent request plays nothing.
        Assert.True(_game.Host.StepUntil(() => _ads.Video.IsReady(), 120));
        _game.Host.Step(2);
        Assert.False(_ads.Video.IsPlaying);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_game.Host.StepUntil(() => _control.gameOver_panel!.activeSelf, 400));
        // Start stored no coins, and a skipped video has neither paid any nor taken any.
        Assert.Equal(0, _game.Store.GetInt("money"));
    }

    [Fact]
    public void A_destroyed_offer_ignores_every_notification()
    {
        Start(coins: 100);
        var offer = OpenOffer();
        _panel.Pay.Click();
        _game.Host.Step();
        Assert.False(offer.IsAlive());
        // A revive leaves this flag true, so it is turned off by hand. If one of the late reports
        // were acted on, the flag or the time scale would show it.
        _control.isControlAD = false;

        offer.OnAdsDidFinish(Advertisement.RewardedVideo, ShowResult.Finished);
        offer.OnAdsDidStart(Advertisement.RewardedVideo);
        offer.OnAdsDidError("late");

        Assert.False(_control.isControlAD);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, _game.Store.GetInt("money"));
    }

    [Fact]
    public void With_advertising_off_the_video_button_is_disabled_and_paying_still_revives()
    {
        // Start is not used here because it would install the advertising. Only the coins and the
        // arena are set up, which leaves the video button without a service.
        _game.Store.SetInt("money", 100);
        _control = _game.LoadQuietArena(configure: c =>
        {
            Hud.Build(c);
            _panel = RevivePanel.Build(c);
        });
        Assert.False(_panel.Video.interactable);
        var offer = OpenOffer();
        // Called directly, since the button is disabled. It must leave the cover hidden and the
        // countdown running, so the offer can still be paid for.
        offer.adRe();
        Assert.False(_panel.Cover.activeSelf);
        AssertCountdownRuns(offer);
        _panel.Pay.Click();
        _game.Host.Step();
        Assert.True(_control.revived);
        Assert.Equal(0, _game.Store.GetInt("money"));
    }

    private static Button ButtonUnder(GameObject root, string name) =>
        FindUnder(root, name) ?? throw new InvalidOperationException($"no button '{name}' under '{root.name}'");

    /// <summary>
    /// Depth first, testing the object itself before its children. An object with the right name
    /// but no Button does not end the search, which goes on below it; null means that the whole
    /// branch has no match.
    /// </summary>
    private static Button? FindUnder(GameObject root, string name)
    {
        if (root.name == name && root.GetComponent<Button>() is { } found) return found;
        foreach (var child in root.transform.Children)
        {
            if (FindUnder(child.gameObject, name) is { } inChild) return inChild;
        }

        return null;
    }

    [Fact]
    public void The_journey_on_the_real_scenes_pay_to_play_on_then_game_over_and_back_to_the_menu_then_a_watched_video()
    {
        // Installed before the menu loads, so the ads have become ready and the banner is up after
        // 1.2 s on the menu.
        _ads = AdWorld.Install(_game);
        _game.Store.SetInt("money", 100);
        _game.Load(MenuScene.Name);
        _game.Host.Advance(1.2);
        Assert.True(_ads.Video.BannerVisible);
        // Destroyed objects are filtered out, so that the click reaches the button of the scene
        // now loaded.
        _game.Runtime.Objects.All.First(o => o.name == "play" && !o.IsDestroyed).GetComponent<Button>()!.Click();
        _game.Host.Step(2);
        Assert.Equal(GameScene.Name, _game.Runtime.Scenes.Current);
        Assert.False(_ads.Video.BannerVisible);

        // Each load of the game scene has its own controller, so this field and the offer are read
        // again after the second start.
        _control = _game.Control;
        var offer = _control.reviver!;
        Die();
        Assert.True(_game.Host.StepUntil(() => offer.activeSelf, 40));
        _game.Host.Step(10);
        ButtonUnder(offer, "pay").Click();
        _game.Host.Step(2);
        Assert.Equal(0, _game.Store.GetInt("money"));
        Assert.True(_control.revived);
        Assert.False(_control.gameOver);
        Assert.True(_control.player_pos.IsAlive());

        // The second death of the same game skips the offer. After the trip through the menu a new
        // game offers a revive again.
        Die();
        Assert.True(_control.gameOver_panel!.activeSelf);
        ButtonUnder(_control.gameOver_panel, "menu").Click();
        _game.Host.Step();
        Assert.Equal(MenuScene.Name, _game.Runtime.Scenes.Current);
        Assert.True(_ads.Video.BannerVisible);

        _game.Runtime.Objects.All.First(o => o.name == "play" && !o.IsDestroyed).GetComponent<Button>()!.Click();
        _game.Host.Step(2);
        _control = _game.Control;
        offer = _control.reviver!;
        Die();
        Assert.True(_game.Host.StepUntil(() => offer.activeSelf, 40));
        _game.Host.Step(10);
        ButtonUnder(offer, "watch video").Click();
        Assert.True(_ads.Video.IsPlaying);
        Assert.True(_game.Host.StepUntil(() => _control.revived, 200));
        _game.Host.Step(2);
        Assert.False(_control.gameOver);
        Assert.True(_control.player_pos.IsAlive());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_video_request_that_cannot_finish_ends_after_ten_seconds_and_the_offer_runs_out()
    {
        // Asked for before the service is ready, then the connection drops: the load can never finish.
        Start(SimulatedOutcome.Finished, coins: 40, warmUp: 0);
        var offer = OpenOffer();
        _panel.Video.Click();
        _game.Host.Step();
        Assert.Equal("loading AD", _panel.Message.text);
        // Cut off after one frame of waiting, before the ads' 1 s has passed, so the pending
        // request never gets its ready report.
        _ads.Net.IsOnline = false;

        _game.Host.Advance(8);
        Assert.True(_panel.Cover.activeSelf, "still fetching after 8 s");
        // The 8 s above and these 240 frames, another 4 s, put the end of the request between 8
        // and 12 s after the click.
        Assert.True(_game.Host.StepUntil(() => _panel.Message.text == "Please try again", 4 * 60), "the request ends by 12 s");
        Assert.False(_panel.Cover.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        AssertCountdownRuns(offer);
        Assert.True(_game.Host.StepUntil(() => _control.gameOver_panel!.activeSelf, 400), "the countdown runs out");
    }

    [Fact]
    public void Service_errors_re_initialise_at_most_once_a_second_and_never_start_a_paused_game()
    {
        Start(SimulatedOutcome.Error, coins: 40);
        OpenOffer();
        _panel.Video.Click();
        var inits = new List<double>();
        // Taken after the click, so the initialisation at start-up is not counted among the
        // repeats.
        int seen = _ads.Video.InitializeCount;
        for (int f = 0; f < 8 * 60; f++)
        {
            _game.Host.Step();
            if (_ads.Video.InitializeCount == seen) continue;
            seen = _ads.Video.InitializeCount;
            // Real time is used because the limit must hold while game time stands still.
            inits.Add(_game.Runtime.Clock.UnscaledTime);
        }

        Assert.Equal("Please try again", _panel.Message.text);
        // Pairs each time with the next one: times of 1, 2 and 3.5 s give gaps of 1 and 1.5 s. The
        // tiny allowance absorbs rounding in the clock.
        Assert.All(inits.Zip(inits.Skip(1)), p => Assert.True(p.Second - p.First >= 1 - 1e-9, $"re-initialised {p.Second - p.First:0.00} s apart"));
        Assert.True(inits.Count <= 3, $"{inits.Count} re-initialisations in 8 s");

        // Paused by the player, the game stays paused whatever the service reports.
        _hud.Pause.paus();
        _panel.Video.Click();
        _game.Host.Advance(4);
        // Clicking for a video while paused must not end in time being set back to 1, which would
        // start the game behind the pause screen.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(_control.pausedUI!.activeSelf);
    }
}
