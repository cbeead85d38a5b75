namespace Gridfall.Tests;

/// <summary>The first game's control hint: it fades at the first steer or after five seconds of play, and a played save never sees it.</summary>
public sealed class ControlHintTests
{
    //          best saved  steer at  paused 10 s at  there at  gone by   (seconds of play)
    [Theory]
    [InlineData(false, -1.0, -1.0, 4.8, 5.5)]
    [InlineData(false, 1.0, -1.0, 0.9, 1.5)]
    [InlineData(false, -1.0, 2.5, 4.8, 5.5)]
    [InlineData(true, -1.0, -1.0, -1.0, 0.05)]
    public void The_hint_goes_as_the_player_needs_it_no_longer(bool bestSaved, double steerAt, double pauseAt, double thereAt, double goneBy)
    {
        var store = new MemoryStore();
        if (bestSaved) store.SetInt("bestscore", 12);
        using var game = new GameFixture(store: store);
        game.Load(GameScene.Name);
        game.Control.StopAllSequences();
        var hint = game.Runtime.Objects.All.First(o => o.name == "control hint");
        var stick = GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;

        // Seconds of play, moment by moment; a pause stops the hint's clock, not the host's.
        double played = 0;
        void PlayTo(double t)
        {
            if (t <= played) return;
            game.Host.Advance(t - played);
            played = t;
        }

        if (pauseAt > 0)
        {
            PlayTo(pauseAt);
            Time.timeScale = 0;
            game.Host.Advance(10);
            Time.timeScale = 1;
        }

        if (thereAt > 0)
        {
            PlayTo(Math.Min(thereAt, steerAt > 0 ? steerAt : thereAt));
            if (steerAt > 0) stick.SetInput(1, 0);
            PlayTo(thereAt);
            Assert.False(hint.IsDestroyed, $"the hint is gone at {played} s of play");
        }

        PlayTo(goneBy);
        Assert.True(hint.IsDestroyed, $"the hint is still there at {played} s of play");
    }
}
