namespace Gridfall;

/// <summary>The game's clips, synthesised once per runtime and shared by every template.</summary>
public sealed class Sounds
{
    public required AudioClip Death { get; init; }

    public required AudioClip Coin { get; init; }

    public required AudioClip Beep { get; init; }

    public required AudioClip Explosion { get; init; }

    public required AudioClip Laser { get; init; }

    public static Sounds Of(Runtime runtime)
    {
        var sounds = runtime.GetService<Sounds>();
        if (sounds is null)
        {
            sounds = new Sounds
            {
                Death = Synth.Death(),
                Coin = Synth.Coin(),
                Beep = Synth.Beep(),
                Explosion = Synth.Explosion(),
                Laser = Synth.Laser(),
            };
            runtime.SetService(sounds);
        }

        return sounds;
    }
}
