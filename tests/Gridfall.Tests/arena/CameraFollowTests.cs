/*
 * Loads the game scene at a chosen arena size, moves the avatar and checks where the camera ends
 * up. `Game` prepares the scene for each test with the strikes stopped, so that only the avatar's
 * position and the passing frames drive the camera. The small arena is compared with an exact
 * formula, the large ones by projecting the avatar onto the screen, and the revive by the largest
 * movement in a single frame.
 */
namespace Gridfall.Tests;

/// <summary>
/// The camera on each size of arena: the 9 × 9 follow as designed; on larger arenas a ride that keeps the
/// avatar inside the part of the window the HUD leaves free and glides, never jumps, through a revive.
/// </summary>
public sealed class CameraFollowTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose of it; `control` belongs to that
    /// fixture.
    /// </summary>
    private static GameFixture Game(int arena, out gameControl control)
    {
        var game = new GameFixture(seed: 3, options: new SceneOptions { Arena = arena });
        game.Load(GameScene.Name);
        control = game.Control;
        // No strikes: the avatar must live through the test.
        control.StopAllSequences();
        game.Host.Step(2);
        return game;
    }

    [Fact]
    public void On_the_9_by_9_arena_the_camera_leans_from_its_rest_toward_the_avatar_as_designed()
    {
        using var game = Game(9, out var control);
        var avatar = control.player_pos!;
        avatar.position = new Vector3(1.5f, avatar.position.Y, -1f);
        game.Host.Step(2);

        var rest = GameScene.CameraPosition;
        // The target is a quarter of the avatar's offset, and the camera goes 15% of the way: x =
        // 1.5 gives 0.375, then 0.056 from rest. The blend starts at rest each frame; were it to
        // start from the current position, two frames would already cover 27.75%.
        var expected = Vector3.Lerp(rest, new Vector3(rest.X + 0.25f * 1.5f, 13, rest.Z + 0.25f * -1f), 0.15f);
        var at = Camera.main!.transform.position;
        Assert.Equal(expected.X, at.X, 4);
        Assert.Equal(expected.Y, at.Y, 4);
        Assert.Equal(expected.Z, at.Z, 4);
    }

    //          arena  width  height
    [Theory]
    [InlineData(25, 1280, 720)]
    [InlineData(25, 1024, 768)]
    [InlineData(99, 2560, 1080)]
    [InlineData(99, 800, 450)]
    public void On_a_large_arena_an_avatar_at_the_far_corner_stands_inside_the_free_view(int arena, int width, int height)
    {
        using var game = Game(arena, out var control);
        var view = CanvasView.Fit(width, height);
        game.Runtime.Ui.View = view;
        // Centre of the outermost tile: 12 pitches from the middle on an arena of 25.
        float edge = (arena - 1) / 2f * GameScene.Pitch;
        foreach (var corner in new[] { new Vector2(1, 1), new Vector2(-1, -1), new Vector2(0.5f, -1) })
        {
            var avatar = control.player_pos!;
            avatar.position = new Vector3(corner.X * edge, avatar.position.Y, corner.Y * edge);
            // The avatar is teleported, so the camera gets two seconds to catch up before it is
            // judged.
            game.Host.Advance(2);

            var p = RenderSystem.WorldToScreen(Camera.main!, avatar.position, (int)view.Size.X, (int)view.Size.Y);
            var m = GameScene.HudMargins;
            // X and Y are the margins at the low edges, Z and W those at the high edges. A null
            // projection does not match the pattern and fails the test too.
            Assert.True(p is { } q && q.X > m.X && q.X < view.Size.X - m.Z && q.Y > m.Y && q.Y < view.Size.Y - m.W,
                $"the avatar at {avatar.position} shows at {p} of {view.Size}");
        }
    }

    [Fact]
    public void A_revive_on_a_large_arena_glides_the_camera_back_without_a_jump()
    {
        using var game = Game(25, out var control);
        game.Store.SetInt("money", 500);
        var avatar = control.player_pos!;
        avatar.position = new Vector3(5.5f, avatar.position.Y, 5.5f);
        game.Host.Advance(2);

        control.GameOver();
        GameObject.Destroy(avatar.parent is { } root ? root.gameObject : avatar.gameObject);
        Assert.True(game.Host.StepUntil(() => control.reviver!.activeInHierarchy, 120), "the revive offer opened");
        var camera = Camera.main!.transform;
        // Read before the revive starts, so a jump in its very first frame is counted.
        var last = camera.position;
        control.reviver!.GetComponent<reviver>()!.moneyRev();
        float largest = 0;
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            largest = MathF.Max(largest, Vector3.Distance(camera.position, last));
            last = camera.position;
        }

        // The avatar died about 7.8 units from the centre, so 0.4 a frame leaves room for a quick
        // glide but not for a snap across the arena.
        Assert.True(largest < 0.4f, $"the camera jumped {largest} units in one frame");
        Assert.True(Vector3.Distance(camera.position, GameScene.CameraPosition * (GameScene.ViewTiles / 9f)) < 0.2f, "it came to rest over the new avatar at the centre");
    }
}
