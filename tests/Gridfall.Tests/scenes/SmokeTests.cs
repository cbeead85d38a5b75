/*
 * Loads the play scene, steps three frames to check which tiles exist and that the avatar is
 * alive, then runs on until an attack has been counted.
 */
namespace Gridfall.Tests;

public class PlaySceneTests
{
    [Fact]
    public void Play_scene_builds_the_arena_and_spawns_the_avatar()
    {
        using var game = new GameFixture();
        game.Load("game");
        game.Host.Step(3);
        Assert.NotNull(gameControl.control);
        Assert.True(game.TileAt(0, 0).IsAlive());
        Assert.True(game.TileAt(4, -4).IsAlive());
        Assert.Null(game.TileAt(5, 0));
        Assert.True(game.Control.player_pos.IsAlive());
        game.Host.Advance(30);
        Assert.True(game.Control.attack_number > 0);
    }
}
