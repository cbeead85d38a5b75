namespace Gridfall;

/// <summary>The game's clips, synthesised once per runtime and shared by every template.</summary>
public sealed class Sounds
{
    public AudioClip? Death { get; init; }

    public AudioClip? Coin { get; init; }

    public AudioClip? Beep { get; init; }

    public AudioClip? Explosion { get; init; }

    public AudioClip? Laser { get; init; }

    public static Sounds Of(Runtime runtime) => runtime.GetService<Sounds>() ?? new Sounds();
}
