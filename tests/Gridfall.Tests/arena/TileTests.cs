/*
 * Checks what one arena tile does with the code that gameControl.attack gives it: 1 makes the tile
 * itself deadly, 2 to 4 place a hazard from a template, and 1000 puts a coin on it. A test loads a
 * quiet arena, sets the static score and, where a line hazard is involved, Axis, then calls
 * attack. The result is read from the tile's state, tag and height, or by searching the runtime's
 * objects by name. Score and Axis have to be set before attack, because several tests read the
 * outcome without stepping a frame.
 */
namespace Gridfall.Tests;

public class TileTests
{
    /// <summary>A stand-in hazard that only marks where a tile placed it.</summary>
    private static Template Marker(string name) => new(name, () => new GameObject(name));

    /// <summary>
    /// The index is the attack code, so bomb, blaster and leaf must stay at 2, 3 and 4. Slots 0 and
    /// 1 are null because code 1 works without a template.
    /// </summary>
    private static Template?[] Markers() => new Template?[] { null, null, Marker("bomb"), Marker("blaster"), Marker("leaf") };

    /// <summary>
    /// Gives null when no live object has the name; the IsDestroyed test keeps a destroyed object
    /// that is still listed from counting as placed.
    /// </summary>
    private static GameObject? Find(GameFixture game, string name) =>
        game.Runtime.Objects.All.FirstOrDefault(o => o.name == name && !o.IsDestroyed);

    /// <summary>
    /// Rows sit on both sides of each threshold: 100 for code 2, 200 for code 3, 400 for code 4.
    /// The rows with isGame false show that a high enough score does not place anything outside a
    /// game.
    /// </summary>
    [Theory]
    [InlineData(2, 99, true, false)]
    [InlineData(2, 100, true, true)]
    [InlineData(2, 100, false, false)]
    [InlineData(3, 199, true, false)]
    [InlineData(3, 200, true, true)]
    [InlineData(3, 250, false, false)]
    [InlineData(4, 399, true, false)]
    [InlineData(4, 400, true, true)]
    [InlineData(4, 400, false, false)]
    public void Hazard_codes_act_from_their_score_in_a_game_only(int code, int score, bool isGame, bool placed)
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena(isGame, hazards: Markers());
        gameControl.score = score;
        control.Axis = 0;
        control.attack(2, -1, code);
        var hazard = Find(game, code switch { 2 => "bomb", 3 => "blaster", _ => "leaf" });
        Assert.Equal(placed, hazard is not null);
        var tile = game.TileAt(2, -1)!;
        // A refused strike must not leave the tile busy.
        if (!placed) Assert.Equal(box.State.Idle, tile.state);
        if (hazard is null) return;
        // Cells are half a unit apart, so cell (2, -1) lies at x = 2 × 0.5 = 1 and z = -1 × 0.5 =
        // -0.5. The bomb starts 12 above that point; with Axis 0 the blaster and the leaf keep the
        // x but take z = 0.
        var expected = code switch
        {
            2 => new Vector3(1f, 12f, -0.5f),
            3 => new Vector3(1f, 0.25f, 0f),
            _ => new Vector3(1f, 0.25f, 0f),
        };
        Assert.Equal(expected, hazard.transform.position);
    }

    /// <summary>
    /// Axis 0 keeps the struck column's x (1) and sets z to 0; axis 1 keeps the row's z (-0.5) and
    /// sets x to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(1, 0f, -0.5f)]
    public void Blaster_slot_stands_where_the_column_or_row_crosses_the_centre_line(int axis, float x, float z)
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena(hazards: Markers());
        gameControl.score = 200;
        control.Axis = axis;
        control.attack(2, -1, 3);
        Assert.Equal(new Vector3(x, 0.25f, z), Find(game, "blaster")!.transform.position);
    }

    [Fact]
    public void Blaster_code_with_no_axis_places_nothing_but_keeps_the_tile_busy()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena(hazards: Markers());
        gameControl.score = 200;
        // Axis 2 matches neither the column nor the row case, so no position is chosen.
        control.Axis = 2;
        control.attack(0, 0, 3);
        var tile = game.TileAt(0, 0)!;
        Assert.Null(Find(game, "blaster"));
        // The two advances bracket the end of the busy time: still Attack after 3.4 s, Idle by 3.6
        // s.
        game.Host.Advance(3.4);
        Assert.Equal(box.State.Attack, tile.state);
        game.Host.Advance(0.2);
        Assert.Equal(box.State.Idle, tile.state);
    }

    [Fact]
    public void An_empty_hazard_slot_places_nothing()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // 500 is past the 400 that code 4 needs, so the score cannot be the reason nothing
        // appears.
        gameControl.score = 500;
        int before = game.Runtime.Objects.Count;
        control.attack(0, 0, 4);
        game.Host.Step();
        Assert.Equal(before, game.Runtime.Objects.Count);
    }

    [Fact]
    public void Code_one_flashes_rises_kills_for_a_second_then_sinks_and_scores()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var tile = game.TileAt(1, 1)!;
        // Read before the strike, so that the times below count from it.
        double struck = game.Runtime.Clock.ScaledTime;
        control.attack(1, 1, 1);

        double? enemyFrom = null, enemyUntil = null;
        int risingFrames = 0, sinkingFrames = 0;
        float lastHeight = 0;
        int scoreBefore = gameControl.score;
        // Samples once per frame for 3.1 s, long enough for the flash, the rise, the deadly second
        // and the sink.
        while (game.Runtime.Clock.ScaledTime - struck < 3.1)
        {
            game.Host.Step();
            double t = game.Runtime.Clock.ScaledTime - struck;
            float h = tile.transform.position.Y;
            // The sink overshoots below 0 and snaps back: only movement before 2 s counts as rising.
            if (h > lastHeight + 1e-6f && t < 2) risingFrames++;
            if (h < lastHeight - 1e-6f && t > 2) sinkingFrames++;
            lastHeight = h;
            // enemyFrom keeps the first deadly frame through ??=, while enemyUntil is overwritten
            // and ends up as the last.
            if (tile.tag == "enemy") { enemyFrom ??= t; enemyUntil = t; }
        }

        Assert.InRange(enemyFrom!.Value, 1.0, 1.06);
        Assert.InRange(enemyUntil!.Value, 1.9, 2.0);
        // These counts depend on the fixture's frame length as well as on the tile's speeds, so
        // changing either one moves them.
        Assert.Equal(25, risingFrames);
        Assert.Equal(13, sinkingFrames);
        Assert.Equal(0f, tile.transform.position.Y);
        Assert.Equal("box", tile.tag);
        Assert.Equal(scoreBefore + 1, gameControl.score);
        Assert.Equal(box.State.Idle, tile.state);
        Assert.Equal(ColorF.White, tile.mat!.color);
    }

    [Fact]
    public void Code_one_also_acts_outside_a_game()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena(isGame: false);
        control.attack(0, 0, 1);
        // 1.5 s falls inside the deadly second, which runs from about 1 s to 2 s after the strike.
        // Code 1 has no isGame condition, but the cycle earns no point here.
        game.Host.Advance(1.5);
        Assert.Equal("enemy", game.TileAt(0, 0)!.tag);
        game.Host.Advance(1);
        Assert.Equal(0, gameControl.score);
    }

    [Fact]
    public void A_busy_tile_ignores_a_strike_but_the_cell_still_goes_busy()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var tile = game.TileAt(0, 2)!;
        gameControl.score = 200;
        control.Axis = 2;
        control.attack(0, 2, 3);
        // A code 3 strike keeps the tile in Attack past this moment, so the coin strike meets a
        // busy tile and is refused.
        game.Host.Advance(3.05);
        Assert.Equal(box.State.Attack, tile.state);
        control.attack(0, 2, 1000);
        Assert.False(tile.hasMoney);
        // locations is shifted by 49, so cell (0, 2) is [49, 51].
        Assert.Equal(1, control.locations![49, 51]);
    }

    [Fact]
    public void Coin_strikes_count_even_when_they_place_nothing()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        control.attack(1, 0, 1000);
        var tile = game.TileAt(1, 0)!;
        Assert.True(tile.hasMoney);
        Assert.True(tile.myMoney!.activeSelf);
        Assert.Equal(box.State.Idle, tile.state);
        game.Host.Advance(3.1);
        // The second strike hits a tile that already holds its coin; the coin stays, and there is
        // still one active myMoney object.
        control.attack(1, 0, 1000);
        Assert.True(tile.hasMoney);
        Assert.Equal(1, game.Runtime.Objects.All.Count(o => o.name == "myMoney" && o.activeInHierarchy));
    }
}
