namespace Gridfall;

/// <summary>The hazards' clips, from the game's shared sounds.</summary>
public sealed record HazardSounds(AudioClip Laser, AudioClip Explosion, AudioClip Beep)
{
    public static HazardSounds From(Sounds sounds) => new(sounds.Laser, sounds.Explosion, sounds.Beep);
}
