namespace Gridfall;

/// <summary>
/// The hazards' clips: the game's shared ones where the synthesiser has made them, otherwise small ones
/// made here, so a hazard is never silent.
/// </summary>
public sealed record HazardSounds(AudioClip Laser, AudioClip Explosion, AudioClip Beep)
{
    private const int Rate = 22050;

    public static HazardSounds From(Sounds sounds) =>
        new(sounds.Laser ?? MakeLaser(), sounds.Explosion ?? MakeExplosion(), sounds.Beep ?? MakeBeep());

    /// <summary>A falling square-ish zap, 0.35 s: reads as a beam firing.</summary>
    public static AudioClip MakeLaser()
    {
        var samples = new float[(int)(Rate * 0.35f)];
        double phase = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n / (float)samples.Length;
            double hz = 1700 * Math.Pow(220.0 / 1700, t);
            phase += hz / Rate;
            float wave = (float)Math.Tanh(3 * Math.Sin(2 * Math.PI * phase));
            samples[n] = 0.35f * wave * Envelope(t, 0.02f);
        }

        return new AudioClip("laser", samples, Rate);
    }

    /// <summary>Low-passed noise with a thump under it, decaying over 0.8 s.</summary>
    public static AudioClip MakeExplosion()
    {
        var samples = new float[(int)(Rate * 0.8f)];
        uint state = 0x2545F491u;
        float smooth = 0;
        for (int n = 0; n < samples.Length; n++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = (state & 0xFFFF) / 32767.5f - 1f;
            float t = n / (float)samples.Length;
            // The filter closes as the blast dies, so the tail rumbles.
            float k = 0.35f * (1 - t) + 0.03f;
            smooth += k * (noise - smooth);
            float thump = MathF.Sin(2 * MathF.PI * 55 * n / Rate) * MathF.Exp(-t * 9);
            samples[n] = (0.8f * smooth + 0.5f * thump) * MathF.Exp(-t * 4.5f);
        }

        return new AudioClip("explosion", samples, Rate);
    }

    /// <summary>A short 880 Hz tick for the bomb's countdown.</summary>
    public static AudioClip MakeBeep()
    {
        var samples = new float[(int)(Rate * 0.09f)];
        for (int n = 0; n < samples.Length; n++)
        {
            float t = n / (float)samples.Length;
            samples[n] = 0.3f * MathF.Sin(2 * MathF.PI * 880 * n / Rate) * Envelope(t, 0.08f);
        }

        return new AudioClip("beep", samples, Rate);
    }

    /// <summary>A quick rise over <paramref name="attack"/> of the clip, then a linear fall to silence.</summary>
    private static float Envelope(float t, float attack) => t < attack ? t / attack : 1 - (t - attack) / (1 - attack);
}
