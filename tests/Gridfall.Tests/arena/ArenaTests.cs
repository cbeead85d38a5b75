/*
 * Checks how the arena maps world positions and strikes to cells, which sizes it builds, and how
 * tiles claim a cell. Each test loads a quiet arena of its own, so strikes come only from the
 * direct calls to attack. Those calls are judged by the strike count, the locations grid and the
 * tile's state.
 */
namespace Gridfall.Tests;

public class ArenaTests
{
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(-3.5f, -4f)]
    [InlineData(-0.4f, 0f)]
    [InlineData(0.49f, 0f)]
    [InlineData(-0.6f, -1f)]
    [InlineData(1.5f, 2f)]
    public void Avatar_cell_rounds_halves_to_even(float quotient, float cell)
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // The second axis gets the negated position, so each row tests both signs: 2.5 gives cell
        // 2 on one axis and -2 on the other.
        control.player_pos!.position = new Vector3(quotient * control.size, 0.3f, -quotient * control.size);
        game.Host.Step();
        Assert.Equal(cell, control.playerX);
        // A cell of 0 would negate to minus zero, so plain 0 is expected instead.
        Assert.Equal(-cell == 0 ? 0 : -cell, control.playerY);
    }

    [Fact]
    public void Strike_truncates_toward_zero()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        control.attack(-0.7f, 1.9f, 1);
        // Truncation takes (-0.7, 1.9) to cell (0, 1), where rounding would give (-1, 2). The grid
        // is indexed with an offset of 49, so negative cells fit.
        Assert.Equal(1, control.locations![0 + 49, 1 + 49]);
        Assert.Equal(box.State.Attack, game.TileAt(0, 1)!.state);
        Assert.Equal(1, control.attack_number);
    }

    [Theory]
    [InlineData(2.9, false)]
    [InlineData(3.0, true)]
    [InlineData(3.5, true)]
    public void A_struck_cell_is_busy_for_three_seconds(double secondsApart, bool secondActs)
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // Code 1000 leaves the tile idle at once, so only the busy mark decides.
        control.attack(1, 1, 1000);
        var tile = game.TileAt(1, 1)!;
        // Cleared by hand so that the second strike has to set it again; the mark still holds at
        // 2.9 s and has ended at exactly 3.0 s.
        tile.hasMoney = false;
        game.Host.Advance(secondsApart);
        control.attack(1, 1, 1000);
        Assert.Equal(secondActs, tile.hasMoney);
    }

    [Fact]
    public void Strikes_outside_the_arena_or_the_grids_only_count()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        control.attack(20, 0, 1);
        // Cell -50 would be index -1.
        control.attack(-50, 0, 1);
        control.attack(0, 207, 1);
        control.attack(float.NaN, 0, 1);
        control.attack(1e9f, -1e9f, 1);
        Assert.Equal(5, control.attack_number);
        Assert.DoesNotContain(1, control.locations!.Cast<int>());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 81)]
    [InlineData(8, 0)]
    [InlineData(-3, 0)]
    public void Arena_builds_only_odd_sizes(int size, int tiles)
    {
        using var game = new GameFixture();
        // An odd size squares into tiles, 9 giving 81; even and negative sizes build none and log
        // the refusal.
        game.LoadQuietArena(configure: c => { c.x = size; c.y = size; c.cubesX = c.cubesY = 1; });
        Assert.Equal(tiles, game.Runtime.Objects.All.Count(o => o.GetComponent<box>() is not null));
        bool rejected = game.Runtime.Log.Lines.Contains("홀수만 가능");
        Assert.Equal(tiles == 0, rejected);
        if (size == 1) Assert.Equal(Vector3.Zero, game.TileAt(0, 0)!.transform.position);
    }

    [Fact]
    public void A_tile_registering_on_a_held_cell_ends_the_old_tile()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var old = game.TileAt(2, 2)!;
        // World position 1 belongs to cell 2, as cells are 0.5 apart.
        GameObject.Instantiate(control.box!, new Vector3(1f, -10, 1f));
        game.Host.Step(4);
        Assert.False(old.IsAlive());
        Assert.NotSame(old, game.TileAt(2, 2));
        Assert.True(game.TileAt(2, 2).IsAlive());
    }
}
