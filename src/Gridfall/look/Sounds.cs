/*
 * Synthesises the effect clips on the first request for a runtime, then keeps them as a service of
 * that runtime so later requests get the same set. Cues plays from this set, and HazardSounds
 * takes three clips out of it.
 */
namespace Gridfall;

/// <summary>The game's clips, synthesised once per runtime and shared by every template.</summary>
public sealed class Sounds
{
    public required AudioClip Death { get; init; }

    public required AudioClip Coin { get; init; }

    public required AudioClip Beep { get; init; }

    public required AudioClip Explosion { get; init; }

    public required AudioClip Laser { get; init; }

    /// <summary>A strike's warning, quiet: one for a whole pattern.</summary>
    public required AudioClip Warning { get; init; }

    /// <summary>
    /// Cues plays this for a button press unless the button carries a QuietButton, and for wearing
    /// an owned skin.
    /// </summary>
    public required AudioClip Click { get; init; }

    public required AudioClip Purchase { get; init; }

    public required AudioClip Refused { get; init; }

    public required AudioClip LevelUp { get; init; }

    public required AudioClip Revive { get; init; }

    public required AudioClip NewBest { get; init; }

    public static Sounds Of(Runtime runtime)
    {
        var sounds = runtime.GetService<Sounds>();
        if (sounds is null)
        {
            // The first caller pays for every clip at once; required makes leaving one out a
            // compile error.
            sounds = new Sounds
            {
                Death = Synth.Death(),
                Coin = Synth.Coin(),
                Beep = Synth.Beep(),
                Explosion = Synth.Explosion(),
                Laser = Synth.Laser(),
                Warning = Synth.Tick(),
                Click = Synth.Click(),
                Purchase = Synth.Purchase(),
                Refused = Synth.Refused(),
                LevelUp = Synth.LevelUp(),
                Revive = Synth.Revive(),
                NewBest = Synth.NewBest(),
            };
            // Without this, each call would synthesise a new set.
            runtime.SetService(sounds);
        }

        return sounds;
    }
}
