/*
 * Runs the game headless, frame by frame, and checks the avatar's life: spawn blink, skin, death
 * and revive, camera lean, steering, the anchor object and hazard contacts. Each test opens a
 * GameFixture, loads an arena, then alternates stepping the host with reading the scene objects
 * back. Results are exact because time moves only when a test steps it, 1/60 s a frame. Some state
 * is static, such as player.enable, gameControl.score and Time.timeScale, so it belongs to no
 * single fixture, and the order of steps and assignments within a test matters.
 */
namespace Gridfall.Tests;

public class PlayerTests
{
    private static player Avatar(gameControl c) => c.player_pos!.GetComponent<player>()!;

    /// <summary>
    /// The lower bound is 26 waits of 0.075 s, or 1.95 s. Each wait may overrun by less than one
    /// frame, hence the extra 26/60 s. At 5 frames a blink the spawn takes 130 frames, about 2.17
    /// s, which lies between the two.
    /// </summary>
    [Fact]
    public void Spawn_blinks_26_times_over_1_95_seconds_and_ends_visible()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var avatar = Avatar(control);
        var renderer = avatar.GetComponent<Renderer>()!;
        int flips = 0;
        // Sampled after the arena has loaded, so the flip made during the spawn is already in this
        // value and is not counted below.
        bool shown = renderer.enabled;
        // The clock does not start at the spawn: four frames are taken off the measured time.
        double spawned = 4 / 60.0;
        while (!player.enable)
        {
            game.Host.Step();
            if (renderer.enabled != shown) { flips++; shown = renderer.enabled; }
        }

        // Each 0.075 s wait ends on a frame boundary, so at 60 fps a blink lasts 5 frames.
        double took = game.Runtime.Clock.ScaledTime - spawned;
        Assert.InRange(took, 1.95, 1.95 + 26 / 60.0);
        Assert.True(renderer.enabled);
        // The first of the 26 flips happens inside the spawn itself.
        Assert.Equal(25, flips);
    }

    /// <summary>
    /// Thirty frames are half a second, well inside the 1.95 s blink, so the avatar is still not
    /// enabled when time stops. The blink must wait on scaled time: on real time it would end
    /// during the pause and the first assertion would fail.
    /// </summary>
    [Fact]
    public void Blinking_stands_still_while_paused()
    {
        using var game = new GameFixture();
        game.LoadQuietArena();
        game.Host.Step(30);
        Time.timeScale = 0;
        game.Host.Advance(5);
        Assert.False(player.enable);
        Time.timeScale = 1;
        game.Host.Advance(2);
        Assert.True(player.enable);
    }

    [Fact]
    public void Stored_skin_is_worn_and_a_damaged_one_falls_back_to_skin_zero()
    {
        using var game = new GameFixture();
        game.Store.SetInt("skin", 3);
        var control = game.LoadQuietArena();
        Assert.Equal(Skins.All[3].Name, control.player_pos!.GetComponent<Renderer>()!.sharedMaterial.Name);

        // The fallback changes only what is worn. The stored 42 must survive, and the log must
        // name it, so a bad value can still be traced afterwards.
        using var damaged = new GameFixture();
        damaged.Store.SetInt("skin", 42);
        var c2 = damaged.LoadQuietArena();
        Assert.Equal(Skins.All[0].Name, c2.player_pos!.GetComponent<Renderer>()!.sharedMaterial.Name);
        Assert.Equal(42, damaged.Store.GetInt("skin"));
        Assert.Contains(damaged.Runtime.Log.Lines, l => l.Contains("skin 42", StringComparison.Ordinal));
    }

    [Fact]
    public void First_death_opens_the_offer_half_a_second_later_and_a_revived_death_opens_game_over_at_once()
    {
        using var game = new GameFixture();
        GameObject? offer = null, panel = null;
        // Both panels start inactive and are handed over through the configure callback, so that
        // any later activation is the control's doing.
        var control = game.LoadQuietArena(configure: c =>
        {
            offer = new GameObject("reviver");
            offer.SetActive(false);
            panel = new GameObject("gameOver_panel");
            panel.SetActive(false);
            c.reviver = offer;
            c.gameOver_panel = panel;
        });
        control.GameOver();
        // Half a second is 30 frames: after 29 nothing may show, and the next one sets gameOver
        // and opens the offer at full scale.
        game.Host.Step(29);
        Assert.False(control.gameOver);
        Assert.False(offer!.activeSelf);
        game.Host.Step();
        Assert.True(control.gameOver);
        Assert.True(offer.activeSelf);
        Assert.Equal(Vector3.One, offer.transform.localScale);

        // Removing the old avatar with its parent means that a living player_pos after Replay can
        // only be a new one.
        GameObject.Destroy(control.player_pos!.parent!.gameObject);
        game.Host.Step();
        gameControl.score = 57;
        control.moneyNum = 2;
        // Held before Replay, because the same lookup afterwards returns the rebuilt tile. The
        // score survives the revive while moneyNum is reset.
        var oldTile = game.TileAt(0, 0);
        control.Replay();
        Assert.True(control.revived);
        Assert.False(control.gameOver);
        Assert.Equal(0, control.moneyNum);
        game.Host.Step(4);
        Assert.Equal(57, gameControl.score);
        Assert.False(oldTile.IsAlive());
        Assert.True(game.TileAt(0, 0).IsAlive());
        Assert.True(control.player_pos.IsAlive());

        // With revived set there is no second offer and no delay, so this is checked without
        // stepping a frame.
        control.GameOver();
        Assert.True(control.gameOver);
        Assert.True(panel!.activeSelf);
    }

    /// <summary>
    /// The lean is 0.0375 units per unit of avatar position: at (2, -1) the camera shifts by 0.075
    /// in X and -0.0375 in Z. Height is not tested, since the expected Y is the camera's own. Once
    /// gameOver is set the camera is left wherever it was put.
    /// </summary>
    [Fact]
    public void Camera_leans_toward_the_avatar_by_a_fixed_fraction()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        game.Host.Step(2);
        var camera = Camera.main!.transform;
        var start = camera.position;
        control.player_pos!.position = new Vector3(2, 0.3f, -1);
        game.Host.Step(2);
        // The base recorded at spawn already holds one frame of lean toward the spawn point.
        var expected = new Vector3(start.X + 0.0375f * 2, camera.position.Y, start.Z + 0.0375f * -1);
        Assert.Equal(expected.X, camera.position.X, 1e-3);
        Assert.Equal(expected.Z, camera.position.Z, 1e-3);
        control.gameOver = true;
        camera.position = new Vector3(9, 9, 9);
        game.Host.Step(2);
        Assert.Equal(new Vector3(9, 9, 9), camera.position);
    }

    /// <summary>
    /// The last column is the length of the stick vector after snapping. Unsnapped, (0.6, 0.6)
    /// gives the square root of 0.72, 0.8485; snapped, each axis becomes 1 and the diagonal 1.4142,
    /// so it is not cut back to 1. An axis at 0.3 snaps to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, false, 1.0)]
    [InlineData(0.6f, 0.6f, false, false, 0.8485)]
    [InlineData(0.6f, 0.6f, true, true, 1.4142)]
    [InlineData(0.3f, 0.3f, true, true, 0.0)]
    [InlineData(0f, 0f, true, true, 0.0)]
    public void Steering_moves_by_the_stick_times_speed(float h, float v, bool snapX, bool snapY, double unitsPerSpeedSecond)
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var stick = GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!;
        stick.SnapX = snapX;
        stick.SnapY = snapY;
        stick.SetInput(h, v);
        var steering = control.player_pos!.GetComponent<JoystickPlayerExample>()!;
        var before = control.player_pos.position;
        game.Host.Step(30);
        var moved = control.player_pos.position - before;
        // Thirty frames make half a second, so a full push on one axis covers half of speed.
        double expected = unitsPerSpeedSecond * steering.speed * 30 * (float)(1 / 60.0);
        Assert.Equal(expected, new Vector2(moved.X, moved.Z).Length(), 2);
    }

    [Fact]
    public void Steering_moves_nothing_at_time_scale_zero()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        GameObject.FindWithTag("joystick")!.GetComponent<VirtualJoystick>()!.SetInput(1, 1);
        Time.timeScale = 0;
        var before = control.player_pos!.position;
        game.Host.Step(10);
        Assert.Equal(before, control.player_pos.position);
    }

    /// <summary>
    /// While play runs, one frame is enough to bring the anchor back to the origin from anywhere.
    /// Setting gameOver hands it to gravity instead.
    /// </summary>
    [Fact]
    public void Anchor_is_pinned_during_play_and_released_at_game_over()
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        var anchor = control.o!;
        anchor.transform.position = new Vector3(1, 2, 3);
        game.Host.Step();
        Assert.Equal(Vector3.Zero, anchor.transform.position);
        var body = anchor.GetComponent<RigidBody>()!;
        Assert.False(body.useGravity);
        control.gameOver = true;
        game.Host.Step();
        Assert.True(body.useGravity);
    }

    /// <summary>
    /// The avatar's solid ball and its trigger both touch a hazard's trigger, so one touch is two contacts in a
    /// step; in the real play scene it is still one death: one burst, one sound, one offer, and the death's
    /// one shake ends with the camera back at rest.
    /// </summary>
    [Theory]
    [InlineData(HazardKit.Leaf)]
    [InlineData(HazardKit.Bomb)]
    public void One_touch_of_a_hazard_is_one_death(int hazard)
    {
        using var game = new GameFixture(seed: 4);
        game.Load(GameScene.Name);
        var control = game.Control;
        control.StopAllSequences();
        var kit = new HazardKit(game);
        kit.UntilVulnerable();
        var at = control.player_pos!.position;
        var camera = Camera.main!.transform;
        // The leaf is set right over the avatar and the bomb 0.3 to its side. The camera's rest
        // position is read before any contact can shake it.
        kit.Place(hazard, hazard == HazardKit.Leaf ? at with { Y = 0.25f } : at with { X = at.X + 0.3f, Y = 0.3f });
        var rest = camera.position;
        kit.FramesUntil(() => !control.player_pos.IsAlive(), 400);
        Assert.Equal(1, game.Runtime.Objects.All.Count(o => o.name == "deathEffect"));
        int offers = 0;
        var offer = control.reviver!;
        // The offer is hidden again after every frame, so a second opening would count as another
        // rise instead of going unseen behind the first. Sixty frames reach well past the
        // half-second delay of the offer.
        for (int f = 0; f < 60; f++)
        {
            bool shown = offer.activeSelf;
            game.Host.Step();
            if (!shown && offer.activeSelf) offers++;
            offer.SetActive(false);
        }

        Assert.Equal(1, game.Audio.Count(global::Gridfall.Sounds.Of(game.Runtime).Death.Name));
        Assert.Equal(1, offers);
        // The bomb's own shake wanders from where each jolt left it, as it always has; the death's returns.
        if (hazard != HazardKit.Bomb) Assert.Equal(rest, camera.position);
    }
}
