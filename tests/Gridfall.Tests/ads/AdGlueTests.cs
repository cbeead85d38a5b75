/*
 * Drives the controller's video rewards and banner through real scenes, with the ad service
 * simulated and the coins read from the in-memory store. A test installs an AdWorld first, then
 * loads a scene, because the controller meets the service while the scene starts up. Clicks and
 * frame steps then move things on, and results are read from labels, the "money" entry and the
 * service's own state. Disposing the fixture after each test also fails it if an exception was
 * logged.
 */
namespace Gridfall.Tests;

/// <summary>The controller's advertising in the real menu and play scenes, with the simulated video-ad service.</summary>
public sealed class AdGlueTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Destroyed objects are skipped because they can still be listed, for instance under the same
    /// name from an earlier visit to the scene. First throws if nothing matches.
    /// </summary>
    private GameObject Find(string name) => _game.Runtime.Objects.All.First(o => o.name == name && !o.IsDestroyed);

    private Button VideoButton => Find("video for coins").GetComponent<Button>()!;

    /// <summary>
    /// The unused parameter makes callers have an installed AdWorld in hand before the menu loads.
    /// The default 1.1 seconds let the service become ready; a test of the time before that passes
    /// a shorter warm-up.
    /// </summary>
    private gameControl Menu(AdWorld ads, double warmUp = 1.1)
    {
        _ = ads;
        _game.Load(MenuScene.Name);
        if (warmUp > 0) _game.Host.Advance(warmUp);
        return _game.Control;
    }

    /// <summary>
    /// Starting from 7 coins, a video watched to its end gives 7 + 25 = 32 and the "+25" popup. In
    /// the second row the service would finish the video, but the pressed skip button overrides
    /// that, so the coins stay at 7.
    /// </summary>
    [Theory]
    [InlineData(SimulatedOutcome.Finished, false, 32, "", "+25")]
    [InlineData(SimulatedOutcome.Finished, true, 7, "Do not skip the AD", " ")]
    [InlineData(SimulatedOutcome.Skipped, false, 7, "Do not skip the AD", " ")]
    [InlineData(SimulatedOutcome.Failed, false, 7, "Failed to load AD", " ")]
    public void The_menu_video_pays_25_coins_only_when_watched_to_its_end(SimulatedOutcome outcome, bool pressSkip, int coinsAfter, string status, string popup)
    {
        var ads = AdWorld.Install(_game, outcome);
        var menu = Menu(ads);
        _game.Store.SetInt("money", 7);
        // Taken after the menu has loaded, so the later comparison counts only the initialization
        // caused by the click.
        int inits = ads.Video.InitializeCount;

        VideoButton.Click();
        Assert.Equal("loading AD", menu.teChild!.text);
        Assert.Equal(" ", menu.te!.text);
        Assert.Equal(outcome != SimulatedOutcome.Failed, ads.Video.IsPlaying);
        if (pressSkip) ads.Video.Overlay!.SkipButton.Click();
        // The end is detected by the label leaving "loading AD", whichever outcome replaces it,
        // within 200 frames.
        Assert.True(_game.Host.StepUntil(() => menu.teChild.text != "loading AD", 200));

        Assert.Equal(coinsAfter, _game.Store.GetInt("money"));
        Assert.Equal(status, menu.teChild.text);
        Assert.Equal(" ", menu.te.text);
        Assert.Equal(popup, menu.texterTex!.text);
        Assert.False(menu.cannotTouch!.activeSelf);
        Assert.Equal(inits + 1, ads.Video.InitializeCount);
        // The menu's backdrop never stands still for a video.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_menu_video_asked_for_before_the_service_is_ready_plays_when_it_reports_ready()
    {
        var ads = AdWorld.Install(_game);
        // After 0.2 seconds the service is not ready yet, so the click can only leave a request
        // waiting behind the cover.
        var menu = Menu(ads, warmUp: 0.2);
        VideoButton.Click();
        Assert.True(menu.cannotTouch!.activeSelf);
        Assert.False(ads.Video.IsPlaying);
        Assert.True(_game.Host.StepUntil(() => ads.Video.IsPlaying, 120));
        Assert.True(_game.Host.StepUntil(() => _game.Store.GetInt("money") == 25, 200));
        // Three more seconds of play show that the pending request is used up: a second payment
        // would make 50.
        _game.Host.Advance(3);
        Assert.Equal(25, _game.Store.GetInt("money"));
    }

    [Fact]
    public void Without_internet_the_menu_video_is_refused_and_nothing_listens()
    {
        var ads = AdWorld.Install(_game);
        var menu = Menu(ads);
        ads.Net.IsOnline = false;
        VideoButton.Click();
        Assert.Equal("Please check internet Connection", menu.teChild!.text);
        Assert.Equal(" ", menu.te!.text);
        Assert.False(menu.cannotTouch!.activeSelf);
        Assert.False(ads.Video.IsPlaying);

        // A video that someone else plays to its end pays the menu nothing: it never registered.
        ads.Video.Show(Advertisement.RewardedVideo);
        // Waits for the video to end, then steps two frames more so that a late delivery would
        // still reach the store before the check.
        Assert.True(_game.Host.StepUntil(() => !ads.Video.IsPlaying, 200));
        _game.Host.Step(2);
        Assert.Equal(0, _game.Store.GetInt("money"));
    }

    [Fact]
    public void A_service_error_pops_up_Failed_to_load_AD_and_takes_the_cover_down()
    {
        var ads = AdWorld.Install(_game, SimulatedOutcome.Error);
        var menu = Menu(ads);
        VideoButton.Click();
        Assert.True(menu.cannotTouch!.activeSelf);
        Assert.True(_game.Host.StepUntil(() => menu.texterTex!.text == "Failed to load AD", 120));
        Assert.False(menu.cannotTouch.activeSelf);
        Assert.Equal(0, _game.Store.GetInt("money"));
    }

    [Fact]
    public void AdShower_in_a_game_only_takes_the_notifications_back()
    {
        var ads = AdWorld.Install(_game);
        _game.Load(GameScene.Name);
        _game.Host.Advance(1.1);
        var control = _game.Control;
        // Cleared by hand, so that finding it true afterwards proves AdShower set it.
        control.isControlAD = false;
        int inits = ads.Video.InitializeCount;

        control.AdShower();

        Assert.True(control.isControlAD);
        Assert.False(control.play);
        Assert.False(control.cannotTouch!.activeSelf);
        Assert.False(ads.Video.IsPlaying);
        Assert.Equal(inits, ads.Video.InitializeCount);
        // Not registered either: a finished video in a game pays nothing to the controller.
        ads.Video.Show(Advertisement.RewardedVideo);
        Assert.True(_game.Host.StepUntil(() => !ads.Video.IsPlaying, 200));
        _game.Host.Step(2);
        Assert.Equal(0, _game.Store.GetInt("money"));
    }

    [Fact]
    public void The_banner_shows_at_the_first_half_second_check_after_it_is_ready_and_hides_when_a_game_starts()
    {
        // Ready at 0.75 s, between the checks at 0.5 s and 1.0 s.
        var ads = AdWorld.Install(_game, timings: AdWorld.Timings with { LoadSeconds = 0.75 });
        _game.Load(MenuScene.Name);
        Assert.True(_game.Host.StepUntil(() => ads.Video.IsReady(Advertisement.Banner), 120));
        // The range leaves room for the frame in which the 0.75 seconds are passed. The banner is
        // ready here yet still hidden, as the next check comes only at 1.0.
        Assert.InRange(_game.Runtime.Clock.ScaledTime, 0.74, 0.77);
        Assert.False(ads.Video.BannerVisible);
        Assert.True(_game.Host.StepUntil(() => ads.Video.BannerVisible, 60));
        Assert.InRange(_game.Runtime.Clock.ScaledTime, 0.99, 1.02);
        Assert.Equal(BannerPosition.BottomCenter, ads.Video.BannerPosition);

        _game.Load(GameScene.Name);
        Assert.False(ads.Video.BannerVisible);
        _game.Host.Advance(2);
        Assert.False(ads.Video.BannerVisible);

        // The next menu finds it ready and shows it at once.
        _game.Load(MenuScene.Name);
        Assert.True(ads.Video.BannerVisible);
    }

    [Fact]
    public void The_banner_never_stays_over_the_open_shop_and_comes_back_when_it_closes()
    {
        var ads = AdWorld.Install(_game);
        Menu(ads, warmUp: 1.6);
        Assert.True(ads.Video.BannerVisible);

        Find("shop").GetComponent<Button>()!.Click();
        Assert.False(ads.Video.BannerVisible);
        for (int i = 0; i < 5; i++)
        {
            // Forces the banner up from outside in five successive frames. It is gone after one
            // step each time, so the open shop must keep hiding it; hiding it once on opening
            // would fail here.
            ads.Video.ShowBanner(Advertisement.Banner);
            Assert.True(ads.Video.BannerVisible);
            _game.Host.Step();
            Assert.False(ads.Video.BannerVisible);
        }

        Find("shop back").GetComponent<Button>()!.Click();
        _game.Host.Step();
        Assert.True(ads.Video.BannerVisible);
    }

    [Fact]
    public void The_service_delivers_at_a_frame_boundary_once_to_each_listener()
    {
        var ads = AdWorld.Install(_game);
        var seen = ads.Record();
        var menu = Menu(ads);
        // Drops what was recorded during the warm-up, leaving only the events that the call below
        // causes.
        seen.Clear();
        // Registered twice here, and AdShower is called afterwards. Were a repeated listener told
        // twice, the final balance would be 50 or more instead of 25.
        ads.Video.AddListener(menu);
        ads.Video.AddListener(menu);

        _game.Store.SetInt("money", 0);
        menu.AdShower();
        // The call itself delivers nothing; the start event arrives with the next frame step.
        Assert.Empty(seen);
        _game.Host.Step();
        Assert.Equal(["start rewardedVideo"], seen);
        Assert.True(_game.Host.StepUntil(() => !ads.Video.IsPlaying, 200));
        _game.Host.Step();
        Assert.Equal(25, _game.Store.GetInt("money"));
    }
}
