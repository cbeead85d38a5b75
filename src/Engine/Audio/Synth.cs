namespace Gridfall.Engine;

/// <summary>
/// The game's sounds, made in code at start-up: a short beep, an explosion's noise burst, a rising
/// laser tone, a falling death tone, a coin chime, and the small cues of play and the menus (a warning
/// tick, a click, a refusal, a purchase, a level-up, a revive and a new-best fanfare). Each starts and
/// ends with a short fade so it never clicks, and peaks well below full scale; the mixer's limiter
/// catches what many together would add up to.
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

    /// <summary>A strike's warning: a soft, low wooden tick, 0.09 s. Quiet: the board warns many times a second.</summary>
    public static AudioClip Tick()
    {
        var samples = new float[Samples(0.09f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tone = Sine(520f, t) + 0.35f * Sine(1310f, t) * MathF.Exp(-t * 60f);
            samples[i] = 0.2f * tone * MathF.Exp(-t * 38f);
        }

        return Finish("tick", samples, attack: 0.002f, release: 0.02f);
    }

    /// <summary>A button: a short, bright click, 0.05 s.</summary>
    public static AudioClip Click()
    {
        var samples = new float[Samples(0.05f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            samples[i] = 0.28f * (Sine(1900f, t) + 0.4f * Sine(2850f, t)) * MathF.Exp(-t * 90f);
        }

        return Finish("click", samples, attack: 0.001f, release: 0.01f);
    }

    /// <summary>A refusal: two low, slightly rough notes going down, 0.32 s.</summary>
    public static AudioClip Refused()
    {
        const float second = 0.14f;
        var samples = new float[Samples(0.32f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < second ? 233f : 175f;
            float u = t < second ? t : t - second;
            float tone = Triangle((f * t) % 1f) + 0.3f * Sine(f * 2.01f, t);
            float edge = t < second ? Fade(second - t, 0.01f) : 1f;
            samples[i] = 0.26f * tone * MathF.Exp(-u * 9f) * edge;
        }

        return Finish("refused", samples, attack: 0.004f, release: 0.04f);
    }

    /// <summary>A purchase: a quick rising arpeggio of bells (E6, G#6, B6, E7), 0.7 s.</summary>
    public static AudioClip Purchase() => Arpeggio("purchase", new[] { 1318.5f, 1661.2f, 1975.5f, 2637f }, 0.06f, 0.7f, 0.24f);

    /// <summary>A level-up: a rising major arpeggio with a held top (C5, E5, G5, C6), 0.9 s.</summary>
    public static AudioClip LevelUp() => Arpeggio("levelup", new[] { 523.3f, 659.3f, 784f, 1046.5f }, 0.085f, 0.9f, 0.3f);

    /// <summary>A new best score: a short fanfare, two chords then a bright held one, 1.3 s.</summary>
    public static AudioClip NewBest()
    {
        (float Start, float[] Notes)[] chords =
        {
            (0f, new[] { 523.3f, 659.3f, 784f }),
            (0.16f, new[] { 587.3f, 740f, 880f }),
            (0.32f, new[] { 784f, 987.8f, 1174.7f, 1568f }),
        };
        var samples = new float[Samples(1.3f)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0;
            for (int c = 0; c < chords.Length; c++)
            {
                float u = t - chords[c].Start;
                if (u < 0) continue;
                float end = c + 1 < chords.Length ? chords[c + 1].Start - chords[c].Start : 10f;
                float cut = Fade(end - u, 0.012f);
                float decay = c + 1 < chords.Length ? 9f : 2.6f;
                foreach (float f in chords[c].Notes) sum += (Triangle((f * u) % 1f) * 0.5f + Sine(f, u)) * MathF.Exp(-u * decay) * cut;
            }

            samples[i] = 0.12f * sum;
        }

        return Finish("newbest", samples, attack: 0.003f, release: 0.15f);
    }

    /// <summary>A revive: a soft swell gliding up an octave with a shimmer on top, 0.8 s.</summary>
    public static AudioClip Revive()
    {
        const float duration = 0.8f;
        var samples = new float[Samples(duration)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 330f * MathF.Pow(2f, MathF.Min(1f, t / 0.45f));
            phase += f / SampleRate;
            float p = (float)(phase % 1.0) * MathF.Tau;
            float swell = MathF.Sin(MathF.PI * MathF.Min(1f, t / duration));
            float shimmer = 0.25f * Sine(f * 3f, t) * MathF.Exp(-MathF.Abs(t - 0.45f) * 8f);
            samples[i] = 0.32f * (MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) + shimmer) * swell;
        }

        return Finish("revive", samples, attack: 0.01f, release: 0.1f);
    }

    /// <summary>Bell notes one after another, each ringing on under the next.</summary>
    private static AudioClip Arpeggio(string name, float[] notes, float gap, float duration, float level)
    {
        var samples = new float[Samples(duration)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                float u = t - k * gap;
                if (u >= 0) sum += Bell(notes[k], u) * (k == notes.Length - 1 ? 1f : 0.8f);
            }

            samples[i] = level * sum;
        }

        return Finish(name, samples, attack: 0.002f, release: 0.08f);
    }

    public static float Bell(float frequency, float t) =>
        (Sine(frequency, t) + 0.3f * Sine(frequency * 2f, t) * MathF.Exp(-t * 12f)) * MathF.Exp(-t * 7f);

    public static float Sine(float frequency, float t) => MathF.Sin(MathF.Tau * frequency * t);

    public static float Triangle(float phase) => 4f * MathF.Abs(phase - 0.5f) - 1f;

    private static float Fade(float remaining, float length) => Math.Clamp(remaining / length, 0f, 1f);

    public static float NextNoise(ref uint state)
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
