namespace Gridfall.Engine;

/// <summary>
/// The game's sounds, made in code at start-up: a short beep, an explosion's noise burst, a rising
/// laser tone, a falling death tone and a coin chime. Each starts and ends with a short fade so it
/// never clicks, and peaks well below full scale so overlapping one-shots do not clip.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A soft warning beep: a rounded 880 Hz tone, 0.14 s.</summary>
    public static AudioClip Beep()
    {
        var samples = new float[Samples(0.14f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tone = Sine(880f, t) + 0.25f * Sine(1760f, t);
            samples[i] = 0.42f * tone * MathF.Exp(-t * 14f);
        }

        return Finish("beep", samples, attack: 0.004f, release: 0.02f);
    }

    /// <summary>An explosion: low-passed noise whose brightness falls away over a low thump, 0.9 s.</summary>
    public static AudioClip Explosion()
    {
        var samples = new float[Samples(0.9f)];
        uint noise = 0x2545F491u;
        float low = 0, lower = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = NextNoise(ref noise);
            // A one-pole low-pass sweeping from bright to dull, twice for a softer slope.
            float cutoff = 180f + 3200f * MathF.Exp(-t * 6f);
            float k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            low += k * (white - low);
            lower += k * (low - lower);
            float thumpFrequency = 38f + 40f * MathF.Exp(-t * 10f);
            float thump = MathF.Sin(MathF.Tau * thumpFrequency * t) * MathF.Exp(-t * 7f);
            samples[i] = (0.75f * lower * MathF.Exp(-t * 4.2f)) + 0.45f * thump;
        }

        return Finish("explosion", samples, attack: 0.003f, release: 0.08f);
    }

    /// <summary>A laser: a tone gliding up from 420 to 1500 Hz with a light shimmer, 0.38 s.</summary>
    public static AudioClip Laser()
    {
        const float duration = 0.38f;
        var samples = new float[Samples(duration)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float frequency = 420f * MathF.Pow(1500f / 420f, t / duration) * (1f + 0.012f * MathF.Sin(MathF.Tau * 28f * t));
            phase += frequency / SampleRate;
            float p = (float)(phase % 1.0) * MathF.Tau;
            float tone = MathF.Sin(p) + 0.22f * MathF.Sin(3 * p) + 0.08f * MathF.Sin(5 * p);
            samples[i] = 0.3f * tone * (1f - 0.5f * t / duration);
        }

        return Finish("laser", samples, attack: 0.006f, release: 0.06f);
    }

    /// <summary>A death: a warm tone falling from 620 to 90 Hz with a slight chorus, 0.85 s.</summary>
    public static AudioClip Death()
    {
        const float duration = 0.85f;
        var samples = new float[Samples(duration)];
        double a = 0, b = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float frequency = 620f * MathF.Pow(90f / 620f, t / duration);
            a += frequency / SampleRate;
            b += frequency * 1.006f / SampleRate;
            float tone = Triangle((float)(a % 1.0)) + 0.6f * Triangle((float)(b % 1.0));
            samples[i] = 0.3f * tone * MathF.Exp(-t * 1.6f);
        }

        return Finish("death", samples, attack: 0.01f, release: 0.12f);
    }

    /// <summary>A coin: two bell notes, B5 then E6, 0.45 s.</summary>
    public static AudioClip Coin()
    {
        const float second = 0.075f;
        var samples = new float[Samples(0.45f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float first = t < second ? Bell(987.8f, t) * Fade(second - t, 0.008f) : 0f;
            float next = t >= second ? Bell(1318.5f, t - second) : 0f;
            samples[i] = 0.36f * (first + next);
        }

        return Finish("coin", samples, attack: 0.002f, release: 0.05f);
    }

    private static float Bell(float frequency, float t) =>
        (Sine(frequency, t) + 0.3f * Sine(frequency * 2f, t) * MathF.Exp(-t * 12f)) * MathF.Exp(-t * 7f);

    private static float Sine(float frequency, float t) => MathF.Sin(MathF.Tau * frequency * t);

    private static float Triangle(float phase) => 4f * MathF.Abs(phase - 0.5f) - 1f;

    private static float Fade(float remaining, float length) => Math.Clamp(remaining / length, 0f, 1f);

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private static int Samples(float seconds) => (int)(seconds * SampleRate);

    /// <summary>Fades the ends in and out and clamps to [−1, 1].</summary>
    private static AudioClip Finish(string name, float[] samples, float attack, float release)
    {
        int fadeIn = Math.Max(1, Samples(attack));
        int fadeOut = Math.Max(1, Samples(release));
        for (int i = 0; i < samples.Length; i++)
        {
            float gain = 1f;
            if (i < fadeIn) gain = i / (float)fadeIn;
            int fromEnd = samples.Length - 1 - i;
            if (fromEnd < fadeOut) gain = MathF.Min(gain, fromEnd / (float)fadeOut);
            samples[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
        }

        return new AudioClip(name, samples, SampleRate);
    }
}
