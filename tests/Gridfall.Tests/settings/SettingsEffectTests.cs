/*
 * Checks two comfort settings against a quiet arena, where the test itself starts the attack or
 * the camera shake. Each setting is written straight to the runtime's PlayerSettings before the
 * effect begins, and both of its values are run. The shake test also plays the opposite setting
 * with the same seed and compares the next random number of the two runs.
 */
namespace Gridfall.Tests;

/// <summary>What the comfort settings change in play, and what they leave alone.</summary>
public sealed class SettingsEffectTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_assist_turns_the_deadly_tile_magenta_from_the_next_strike_on(bool assist)
    {
        using var game = new GameFixture();
        var control = game.LoadQuietArena();
        PlayerSettings.Of(game.Runtime).ColorAssist = assist;
        var tile = game.TileAt(1, 1)!;
        control.attack(1, 1, 1);
        game.Host.Advance(1.5);

        Assert.Equal("enemy", tile.tag);
        Assert.Equal(assist ? Palette.AssistLethal : ColorF.Red, tile.mat!.color);
        Assert.Equal(assist ? Palette.AssistWarning : ColorF.Orange, Palette.Warning);
        Assert.NotEqual(Palette.Lethal, Palette.Warning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_the_shake_off_keeps_the_camera_still_and_the_game_unchanged(bool shake)
    {
        // The opposite run has to finish first: Random is reached statically, so its draw is kept
        // as a plain number before the second fixture starts from seed 5.
        int otherWay = NextDrawAfterAShake(seed: 5, shake: !shake);
        using var game = new GameFixture(seed: 5);
        var control = game.LoadQuietArena();
        PlayerSettings.Of(game.Runtime).ScreenShake = shake;
        var camera = Camera.main!.transform;
        control.gameOver = true;
        var rest = camera.position;

        control.StartSequence(control.cam());
        var seen = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            // Sampling comes before the step, so the list holds the positions after 0 to 3 steps;
            // the one after the fourth must be the rest position again.
            seen.Add(camera.position);
            game.Host.Step();
        }

        Assert.Equal(shake, seen.Any(p => p != rest));
        Assert.Equal(rest, camera.position);
        // The shake's draws are made either way, so what the game draws next does not depend on the setting.
        Assert.Equal(otherWay, Random.Range(0, 1_000_000));
    }

    private static int NextDrawAfterAShake(int seed, bool shake)
    {
        using var other = new GameFixture(seed);
        var control = other.LoadQuietArena();
        PlayerSettings.Of(other.Runtime).ScreenShake = shake;
        control.gameOver = true;
        control.StartSequence(control.cam());
        other.Host.Step(4);
        return Random.Range(0, 1_000_000);
    }
}
