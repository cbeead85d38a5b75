/*
 * Checks what follows from a change of score: the labels, the level, the stored best score and the
 * pause between attacks, and also how moneyGen lays coins. The score is static while score_up
 * belongs to the loaded control, so a test loads the arena, sets the score directly and then calls
 * score_up to have everything derived from it worked out again. A gain of 0 does that without
 * changing the score. The best score is read back from the fixture's store.
 */
namespace Gridfall.Tests;

public class ScoreTests
{
    /// <summary>
    /// The level is score / 100 + 1 in whole numbers: 99 gives 1, 100 gives 2 and 201 gives 3.
    /// </summary>
    [Theory]
    [InlineData(98, 1, "99", "level 1")]
    [InlineData(99, 1, "100", "level 2")]
    [InlineData(199, 2, "201", "level 3")]
    public void Gains_update_the_score_and_level_labels(int before, int gain, string scoreText, string levelText)
    {
        using var game = new GameFixture();
        // Other tests here leave both labels unset, so score_up has to work without them.
        var control = game.LoadQuietArena(configure: c =>
        {
            c.score_text = new GameObject("score").AddComponent<Label>();
            c.levelText = new GameObject("level").AddComponent<Label>();
        });
        gameControl.score = before;
        control.score_up(gain);
        Assert.Equal(scoreText, control.score_text!.text);
        Assert.Equal(levelText, control.levelText!.text);
    }

    [Fact]
    public void A_score_at_the_integer_limit_stays_there_and_the_best_score_is_never_saved_negative()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena(configure: c => c.score_text = new GameObject("score").AddComponent<Label>());
        gameControl.score = 2147483640;
        control.score_up(5);
        // The first gain reaches 2147483645; 5 more would pass int.MaxValue (2147483647) by 3 and
        // wrap to a negative number unless the sum is capped.
        control.score_up(5);
        control.score_up(int.MaxValue);
        Assert.Equal(int.MaxValue, gameControl.score);
        Assert.Equal("2147483647", control.score_text!.text);
        Assert.Equal(int.MaxValue, game.Store.GetInt("bestscore"));
    }

    [Fact]
    public void Best_score_is_written_only_when_exceeded()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        game.Store.SetInt("bestscore", 5);
        // Flush clears the dirty flag, so IsDirty below shows whether score_up wrote anything.
        // Reaching 5 only equals the best and writes nothing; 6 beats it.
        game.Store.Flush();
        gameControl.score = 4;
        control.score_up(1);
        Assert.False(game.Store.IsDirty);
        control.score_up(1);
        Assert.Equal(6, game.Store.GetInt("bestscore"));
    }

    [Fact]
    public void Gains_count_only_in_a_running_game()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // gameOver and isGame are tried one at a time, as either one alone must block the gain.
        control.gameOver = true;
        control.score_up(3);
        Assert.Equal(0, gameControl.score);
        control.gameOver = false;
        control.isGame = false;
        control.score_up(3);
        Assert.Equal(0, gameControl.score);
        Assert.Equal(0, game.Store.GetInt("bestscore"));
    }

    /// <summary>
    /// The pause is 1.75 − 0.01 × level. Score 0 is level 1 (1.74), 250 is level 3 (1.72) and 3899
    /// is level 39 (1.36).
    /// </summary>
    [Theory]
    [InlineData(0, 1.74f)]
    [InlineData(250, 1.72f)]
    [InlineData(3899, 1.36f)]
    public void Pause_shortens_with_the_level(int score, float expected)
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // Has to start above 1.35, because a pause at or below that is left alone.
        control.attack_time = 2f;
        gameControl.score = score;
        control.score_up(0);
        Assert.Equal(expected, control.attack_time, 5);
    }

    [Fact]
    public void Pause_reaches_exactly_1_35_at_level_40_and_stays()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        control.attack_time = 2f;
        gameControl.score = 3899;
        control.score_up(1);
        // 3900 is level 40, and 1.75 − 0.40 = 1.35. The comparison has no tolerance, and the next
        // one shows the floor: level 91 would otherwise give 0.84.
        Assert.Equal(1.35f, control.attack_time);
        gameControl.score = 9000;
        control.score_up(1);
        Assert.Equal(1.35f, control.attack_time);
    }

    [Fact]
    public void A_scene_set_pause_at_or_below_1_35_never_changes_and_menus_still_follow_the_level()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena(isGame: false);
        control.attack_time = 1.3f;
        control.score_up(1);
        Assert.Equal(1.3f, control.attack_time);
        control.attack_time = 2f;
        gameControl.score = 450;
        control.score_up(1);
        // Outside a game the gain does not count, but the pause is still worked out from level 5:
        // 1.75 − 0.05.
        Assert.Equal(1.7f, control.attack_time, 5);
    }

    [Fact]
    public void Coin_generator_keeps_counting_strikes_up_to_three_and_never_uses_the_avatar_row_or_column()
    {
        using var game = new GameFixture(seed: 7);
        var control = game.LoadQuietArena();
        control.StartSequence(control.moneyGen());
        game.Host.Advance(20);
        Assert.Equal(3, control.moneyNum);
        var coins = Enumerable.Range(-4, 9).SelectMany(i => Enumerable.Range(-4, 9).Select(j => (i, j)))
            .Where(c => game.TileAt(c.i, c.j)!.hasMoney).ToList();
        // moneyNum counts strikes, including one on a tile that already has a coin, so fewer than
        // three coins may lie in the arena.
        Assert.InRange(coins.Count, 1, 3);
        // The avatar gets no input, so its present row and column serve for the whole run.
        Assert.DoesNotContain(coins, c => c.i == control.playerX || c.j == control.playerY);
    }

    [Fact]
    public void Coin_generator_stands_still_at_time_scale_zero()
    {
        using var game = new GameFixture(seed: 3);
        var control = game.LoadQuietArena();
        control.StartSequence(control.moneyGen());
        Time.timeScale = 0;
        // Frames still pass, but the generator waits in scaled time, which stands still at scale
        // 0.
        game.Host.Advance(10);
        Assert.Equal(0, control.moneyNum);
        Time.timeScale = 1;
        game.Host.Advance(4);
        Assert.True(control.moneyNum >= 1);
    }
}
