/*
 * Exercises AdmobManager's interstitial, rewarded ad and banner against the simulated network.
 * Build makes a small scene with the manager, its two buttons and a log label; the banner test
 * uses the real menu instead, where the video service's banner competes for the screen. Tests that
 * need ads install an AdWorld before building, then advance the clock past the load time, and
 * judge by the buttons, the label and the network's list of created ads.
 */
namespace Gridfall.Tests;

/// <summary>The second provider's manager, on the simulated ad network.</summary>
public sealed class AdmobManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private sealed record Sponsors(AdmobManager Manager, Button Front, Button Reward, Label Log);

    /// <summary>
    /// The manager's fields are filled inside the build callback because its hooks run once that
    /// returns; set later, they would be missed at start-up.
    /// </summary>
    private Sponsors Build(bool isTestMode)
    {
        return _game.Build(() =>
        {
            var obj = new GameObject("sponsors");
            var front = new GameObject("front").AddComponent<Button>();
            var reward = new GameObject("reward").AddComponent<Button>();
            var log = new GameObject("log").AddComponent<Label>();
            var manager = obj.AddComponent<AdmobManager>();
            manager.isTestMode = isTestMode;
            manager.FrontAdsBtn = front;
            manager.RewardAdsBtn = reward;
            manager.LogText = log;
            return new Sponsors(manager, front, reward, log);
        });
    }

    [Fact]
    public void The_buttons_are_disabled_until_their_ads_have_loaded()
    {
        var ads = AdWorld.Install(_game);
        var s = Build(isTestMode: true);
        _game.Host.Step();
        Assert.False(s.Front.interactable);
        Assert.False(s.Reward.interactable);
        // The margin of 0.05 seconds carries the clock past the load time, whatever frame it falls
        // in.
        _game.Host.Advance(AdWorld.Timings.LoadSeconds + 0.05);
        Assert.True(s.Front.interactable);
        Assert.True(s.Reward.interactable);
        // One banner, one interstitial and one rewarded ad, requested by the manager at start-up.
        Assert.Equal(3, ads.Network.Created.Count);
    }

    [Fact]
    public void With_advertising_off_no_ad_exists_and_both_buttons_stay_disabled()
    {
        // No AdWorld is installed here, which is what turns advertising off. The three calls below
        // must then pass without an exception, which the fixture would report on disposal.
        var s = Build(isTestMode: true);
        _game.Host.Advance(2);
        Assert.False(s.Front.interactable);
        Assert.False(s.Reward.interactable);
        s.Manager.ShowFrontAd();
        s.Manager.ShowRewardAd();
        s.Manager.ToggleBannerAd(true);
        Assert.Equal("", s.Log.text);
    }

    [Fact]
    public void A_closed_interstitial_and_an_earned_reward_write_their_confirmations_and_touch_nothing_else()
    {
        var ads = AdWorld.Install(_game);
        _game.Store.SetInt("money", 12);
        var s = Build(isTestMode: true);
        _game.Host.Advance(1.1);

        s.Manager.ShowFrontAd();
        Assert.NotNull(ads.Network.Showing);
        // Showing loads the next interstitial at once; its button waits for it.
        _game.Host.Step();
        Assert.False(s.Front.interactable);
        // Half a second on, the ad is still open and the label still empty: the confirmation
        // belongs to closing, not to showing.
        _game.Host.Advance(0.5);
        Assert.Equal("", s.Log.text);
        ads.Network.Showing!.CloseButton.Click();
        _game.Host.Step();
        Assert.Equal("전면광고 성공", s.Log.text);

        // Emptied so that the next text can only come from the rewarded ad.
        s.Log.text = "";
        _game.Host.Advance(1.1);
        s.Manager.ShowRewardAd();
        var shown = ads.Network.Showing!;
        _game.Host.Advance(AdWorld.Timings.VideoSeconds + 0.05);
        // Unlike the interstitial, the rewarded ad confirms while it is still open, as soon as its
        // playing time is over; closing comes afterwards.
        Assert.Equal("리워드 광고 성공", s.Log.text);
        Assert.True(shown.RewardEarned);
        shown.CloseButton.Click();
        Assert.Null(ads.Network.Showing);

        Assert.Equal(12, _game.Store.GetInt("money"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing()
    {
        var ads = AdWorld.Install(_game);
        var s = Build(isTestMode: true);
        _game.Host.Advance(1.1);
        s.Manager.ShowRewardAd();
        // Closed after half a second, before the reward is earned. The three seconds that follow
        // would reveal a reward still granted by a timer left running.
        _game.Host.Advance(0.5);
        ads.Network.Showing!.CloseButton.Click();
        _game.Host.Advance(3);
        Assert.Equal("", s.Log.text);
    }

    [Fact]
    public void Without_test_mode_the_production_units_are_used_and_every_request_registers_the_test_device()
    {
        var units = new AdNetworkUnits
        {
            BannerId = "ca-app-pub-9999888877776666/2000000001",
            FrontId = "ca-app-pub-9999888877776666/2000000002",
            RewardId = "ca-app-pub-9999888877776666/2000000003",
        };
        var ads = AdWorld.Install(_game, settings: new AdSettings { Network = units });
        var s = Build(isTestMode: false);
        _game.Host.Advance(1.1);

        // The comparison is ordered: banner, interstitial, rewarded. The index 1 used further down
        // relies on this order.
        Assert.Equal([units.BannerId, units.FrontId, units.RewardId], ads.Network.Created.Select(a => a.UnitId));
        Assert.All(ads.Network.Created, a => Assert.Equal([units.TestDevice], a.Request!.TestDevices));
        Assert.True(s.Front.interactable);
        s.Manager.ShowFrontAd();
        // Showing creates the replacement at once, so the last entry is now a second interstitial;
        // without it the last entry would be the rewarded ad, with another unit id.
        Assert.Equal(units.FrontId, ads.Network.Created[^1].UnitId);
        // Index 1 is the first interstitial. Its replacement must carry a request object of its
        // own, not the earlier one used again.
        Assert.NotSame(ads.Network.Created[^1].Request, ads.Network.Created[1].Request);
    }

    [Fact]
    public void The_empty_default_production_units_never_load()
    {
        var ads = AdWorld.Install(_game);
        var s = Build(isTestMode: false);
        _game.Host.Advance(3);
        // The ads are still created, with an empty unit id, but they do not load, so the buttons
        // remain disabled even after three seconds.
        Assert.All(ads.Network.Created, a => Assert.Equal("", a.UnitId));
        Assert.False(s.Front.interactable);
        Assert.False(s.Reward.interactable);
    }

    [Fact]
    public void The_sponsor_banner_loads_hidden_and_its_toggle_keeps_the_other_banner_away()
    {
        var ads = AdWorld.Install(_game);
        _game.Load(MenuScene.Name);
        _game.Host.Advance(1.6);
        // Single also checks that the menu made just one banner on this network.
        var banner = (SimulatedBannerAd)ads.Network.Created.Single(a => a is SimulatedBannerAd);
        Assert.True(banner.IsLoaded());
        Assert.False(banner.Visible);
        Assert.True(ads.Video.BannerVisible);

        var toggle = _game.Runtime.Objects.All.First(o => o.name == "banner toggle").GetComponent<Button>()!;
        // The two banners trade places with the toggle: switching this one on hides the video
        // service's banner, and switching it off brings that back. The step after the click gives
        // both sides a frame to settle.
        toggle.Click();
        _game.Host.Step();
        Assert.True(banner.Visible);
        Assert.False(ads.Video.BannerVisible);

        toggle.Click();
        _game.Host.Step();
        Assert.False(banner.Visible);
        Assert.True(ads.Video.BannerVisible);

        // Left on, it goes with its menu: no banner of a gone manager over the game.
        toggle.Click();
        _game.Host.Step();
        _game.Load(GameScene.Name);
        _game.Host.Step(2);
        Assert.False(banner.Visible);
        // Checks the scene object as well as the flag, since a banner left behind would still be
        // listed under this name.
        Assert.DoesNotContain(_game.Runtime.Objects.All, o => o.name == "network banner" && !o.IsDestroyed);
    }
}
