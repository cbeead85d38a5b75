namespace Gridfall.Tests;

/// <summary>Nothing of the advertising outlives what it belongs to: menu visits and shop visits leave nothing behind.</summary>
public sealed class AdLifetimeTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly AdWorld _ads;
    private MenuParts? _menu;

    public AdLifetimeTests()
    {
        // With a service that always errs the banner is never ready, so every wait for it is endless.
        _ads = AdWorld.Install(_game, SimulatedOutcome.Error);
        _game.Runtime.Scenes.Register(MenuScene.Name, () => _menu = MenuScene.Build(new SceneOptions(), new Template?[5]));
    }

    public void Dispose() => _game.Dispose();

    private Button Find(string name) => _game.Runtime.Objects.All.First(o => o.name == name && !o.IsDestroyed).GetComponent<Button>()!;

    /// <summary>
    /// A menu visit with the shop opened and closed <paramref name="shopVisits"/> times, then a short game. The
    /// counts are taken in the menu with the backdrop's schedule stopped, so only what the visit made counts.
    /// </summary>
    private (int Objects, int Sequences, int Ads) Visit(int shopVisits = 1)
    {
        _game.Load(MenuScene.Name);
        _menu!.Controller.StopAllSequences();
        _game.Host.Step(2);
        for (int i = 0; i < shopVisits; i++)
        {
            _menu.Shop.Click();
            _game.Host.Step(2);
            Find("shop back").Click();
            _game.Host.Step(2);
        }

        _game.Host.Advance(1.5);
        var counts = (_game.Runtime.Objects.Count, _game.Runtime.Scheduler.RunningCount, _ads.Network.Created.Count);
        _menu.Play.Click();
        _game.Host.Step(20);
        return counts;
    }

    [Fact]
    public void Fifty_round_trips_between_menu_and_game_leave_the_counts_of_one()
    {
        Visit();
        var one = Visit();
        for (int i = 0; i < 48; i++) Visit(shopVisits: 3);
        Assert.Equal(one, Visit(shopVisits: 3));
    }
}
