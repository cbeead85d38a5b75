namespace Gridfall.Tests;

/// <summary>A game started at a score reads, from its first frame, as if it had been played up to it.</summary>
public class StartScoreTests
{
    //          score  level      pause after a pass
    [Theory]
    [InlineData(150,   "level 2", 1.73f)]
    [InlineData(420,   "level 5", 1.70f)]
    public void The_play_scene_started_at_a_score_shows_its_level_pause_and_best_from_the_first_frame(int start, string level, float pause)
    {
        using var game = new GameFixture(options: new SceneOptions { StartScore = start });
        game.Load(GameScene.Name);
        game.Host.Step();
        var control = game.Control;
        Assert.Equal(start, gameControl.score);
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), control.score_text!.text);
        Assert.Equal(level, control.levelText!.text);
        Assert.Equal(pause, control.attack_time, 4);
        Assert.Equal(start, game.Store.GetInt("bestscore"));

        // A point more counts on from there.
        control.score_up(1);
        Assert.Equal(start + 1, gameControl.score);
    }
}
