/*
 * Lets the avatar touch coins, deadly tiles, resting tiles and walls under the real physics and
 * checks the outcome in the store, the tiles and the game state. Tests start from `LoadQuietArena`
 * and call `attack` themselves when they need a coin or a red tile. Where the avatar has to
 * travel, `WalkOnto` steers it through the joystick, so contacts arise from movement as in play.
 */
namespace Gridfall.Tests;

/// <summary>The avatar against the arena with the real physics: coins by solid contact, death by trigger.</summary>
public class ContactTests
{
    /// <summary>
    /// Steers afresh each frame toward the centre of tile (i, j), whose world position is the index
    /// times `control.size`. It gives up after 600 frames without reporting it, so callers must
    /// check the effect of arriving.
    /// </summary>
    private static void WalkOnto(GameFixture game, gameControl control, int i, int j)
    {
        var avatar = control.player_pos!;
        var target = new Vector2(i * control.size, j * control.size);
        var stick = GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
        for (int f = 0; f < 600; f++)
        {
            var d = target - new Vector2(avatar.position.X, avatar.position.Z);
            // Leaving the loop here also keeps `Normalize` from ever getting a zero vector.
            if (d.Length() < 0.03f) break;
            d = Vector2.Normalize(d);
            stick.SetInput(d.X, d.Y);
            game.Host.Step();
        }

        // The joystick keeps its last input, so without this the avatar would walk on past the
        // tile.
        stick.SetInput(0, 0);
    }

    [Fact]
    public void Walking_onto_a_coin_collects_it()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        game.Host.Step(30);
        control.attack(1, 0, 1000);
        // Set to 1 so that collecting the coin shows as a drop to 0.
        control.moneyNum = 1;
        var tile = game.TileAt(1, 0)!;
        WalkOnto(game, control, 1, 0);
        game.Host.Step(5);
        Assert.False(tile.hasMoney);
        Assert.False(tile.myMoney!.activeSelf);
        Assert.Equal(1, game.Store.GetInt("money"));
        Assert.Equal(0, control.moneyNum);
        Assert.Contains(game.Runtime.Objects.All, o => o.name == "moneyEffect");
    }

    [Fact]
    public void A_coin_at_the_balance_limit_leaves_the_balance_at_the_limit_instead_of_wrapping()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // One more coin on this balance would overflow an `int` to its negative end. The coin must
        // still vanish from the tile although the balance stays the same.
        game.Store.SetInt("money", int.MaxValue);
        game.Host.Step(30);
        control.attack(1, 0, 1000);
        WalkOnto(game, control, 1, 0);
        game.Host.Step(5);
        Assert.False(game.TileAt(1, 0)!.hasMoney);
        Assert.Equal(int.MaxValue, game.Store.GetInt("money"));
    }

    [Fact]
    public void A_red_tile_under_the_avatar_kills_only_after_the_spawn_blinking()
    {
        using var game = new GameFixture();
        // The object starts inactive, so finding it active at the end shows that the game over
        // opened the offer.
        GameObject? offer = null;
        var control = game.LoadQuietArena(configure: c =>
        {
            offer = new GameObject("reviver");
            offer.SetActive(false);
            c.reviver = offer;
        });
        // The tile turns deadly about 1 s after its strike, while the avatar is still invulnerable.
        game.Host.Advance(0.6);
        control.attack(0, 0, 1);
        game.Host.Advance(1.2);
        Assert.Equal("enemy", game.TileAt(0, 0)!.tag);
        Assert.True(control.player_pos.IsAlive());
        Assert.False(player.enable);

        // The contact began during the blinking; the first physics step after it ends kills.
        game.Host.StepUntil(() => player.enable, 120);
        // Guards the test's own timing: if the tile had calmed down before the blinking ended, the
        // avatar's survival would say nothing about the contact.
        Assert.True(game.TileAt(0, 0)!.tag == "enemy", "the tile must still be deadly when the blinking ends");
        game.Host.Step(2);
        Assert.False(control.player_pos.IsAlive());
        Assert.Contains(game.Runtime.Objects.All, o => o.name == "deathEffect");
        // Game over follows half a second after the death, so 0.6 s is just enough.
        game.Host.Advance(0.6);
        Assert.True(control.gameOver);
        Assert.True(offer!.activeSelf);
    }

    [Fact]
    public void Resting_tiles_never_kill()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        // An avatar that is still blinking would survive a deadly tile as well, so the walk starts
        // later.
        game.Host.Advance(2.5);
        WalkOnto(game, control, 2, 2);
        WalkOnto(game, control, -3, 1);
        Assert.True(control.player_pos.IsAlive());
        Assert.False(control.gameOver);
    }

    [Fact]
    public void Walls_keep_the_avatar_on_the_arena()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var stick = GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
        stick.SetInput(1, 0);
        game.Host.Advance(8);
        // The edge column is centred on x = 2, so the wall stops the avatar on the outer half of
        // that tile. The height range shows that it neither fell off nor climbed.
        Assert.InRange(control.player_pos!.position.X, 2.0f, 2.25f);
        Assert.InRange(control.player_pos.position.Y, 0.2f, 0.4f);
    }
}
