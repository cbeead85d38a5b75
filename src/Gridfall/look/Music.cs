namespace Gridfall;

/// <summary>
/// The game's music, synthesised once per process: a calm menu loop and a play loop in four bands that
/// add layers as the level band rises (drums and bass, then hats, then snare and a running arpeggio,
/// then a lead). Every loop is the same four bars in A minor at 120 beats a minute, eight seconds long,
/// so one band takes over from another at the same place in the bar.
/// </summary>
public sealed class Music
{
    public const float Bpm = 120f;
    public const int Bars = 4;

    /// <summary>Bands start at these scores: bombs, blasters and leaves join the schedule there.</summary>
    public static readonly int[] BandScores = [0, 100, 200, 400];

    private const float Beat = 60f / Bpm;
    private const int Rate = Synth.SampleRate;

    // Am, F, C, G: root, third and fifth as MIDI notes around middle C; the bass plays the root two octaves down.
    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];

    // The lead's motif, one (beat, MIDI note, beats held) per note, over the four bars.
    private static readonly (float At, int Note, float Length)[] Lead =
    [
        (0, 76, 1.5f), (1.5f, 74, 0.5f), (2, 72, 1), (3, 71, 1),
        (4, 72, 1.5f), (5.5f, 71, 0.5f), (6, 69, 2),
        (8, 67, 1), (9, 72, 1), (10, 76, 1.5f), (11.5f, 74, 0.5f),
        (12, 74, 1), (13, 71, 1), (14, 67, 2),
    ];

    private static readonly Lazy<Music> s_music = new(() => new Music());

    private Music()
    {
        int length = (int)(Bars * 4 * Beat * Rate);
        var pad = Layer(length, PadLayer);
        var bass = Layer(length, BassLayer);
        var kick = Layer(length, KickLayer);
        var hats = Layer(length, HatLayer);
        var snare = Layer(length, SnareLayer);
        var arp = Layer(length, b => ArpLayer(b, 0.25f));
        var slowArp = Layer(length, b => ArpLayer(b, 0.5f));
        var lead = Layer(length, LeadLayer);

        Menu = Mix("music menu", (pad, 1f), (slowArp, 0.55f), (bass, 0.35f));
        Play =
        [
            Mix("music play 1", (pad, 0.8f), (bass, 0.8f), (kick, 0.9f)),
            Mix("music play 2", (pad, 0.75f), (bass, 0.85f), (kick, 0.9f), (hats, 0.7f)),
            Mix("music play 3", (pad, 0.7f), (bass, 0.9f), (kick, 0.95f), (hats, 0.75f), (snare, 0.8f), (arp, 0.55f)),
            Mix("music play 4", (pad, 0.65f), (bass, 0.9f), (kick, 1f), (hats, 0.8f), (snare, 0.85f), (arp, 0.5f), (lead, 0.6f)),
        ];
    }

    public static Music Loops => s_music.Value;

    public AudioClip Menu { get; }

    /// <summary>The play loop of each band, lowest first.</summary>
    public IReadOnlyList<AudioClip> Play { get; }

    /// <summary>The band a score plays in.</summary>
    public static int BandOf(int score)
    {
        int band = 0;
        for (int i = 1; i < BandScores.Length; i++)
        {
            if (score >= BandScores[i]) band = i;
        }

        return band;
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>One layer of the loop; what rings past the end wraps round to the start, so the loop has no seam.</summary>
    private static float[] Layer(int length, Action<float[]> write)
    {
        var buffer = new float[length + Rate * 2];
        write(buffer);
        var loop = new float[length];
        for (int i = 0; i < buffer.Length; i++) loop[i % length] += buffer[i];
        return loop;
    }

    private static AudioClip Mix(string name, params (float[] Layer, float Gain)[] layers)
    {
        int length = layers[0].Layer.Length;
        var samples = new float[length];
        foreach (var (layer, gain) in layers)
        {
            for (int i = 0; i < length; i++) samples[i] += layer[i] * gain;
        }

        float peak = 0;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // Every loop peaks at the same level, so a band change is heard as more, not as louder.
        float scale = peak > 0 ? 0.5f / peak : 0;
        for (int i = 0; i < length; i++) samples[i] *= scale;
        return new AudioClip(name, samples, Rate);
    }

    private static void PadLayer(float[] b)
    {
        float bar = 4 * Beat;
        for (int k = 0; k < Bars; k++)
        {
            foreach (int note in Chords[k])
            {
                float f = Midi(note);
                Note(b, k * bar, bar + 0.5f, (t, u) =>
                {
                    float attack = MathF.Min(1f, t / 0.35f);
                    float release = Math.Clamp((bar + 0.5f - t) / 0.6f, 0f, 1f);
                    float tone = Synth.Triangle((f * t) % 1f) + Synth.Triangle((f * 1.004f * t + 0.3f) % 1f);
                    return 0.12f * tone * attack * release;
                });
            }
        }
    }

    private static void BassLayer(float[] b)
    {
        for (int k = 0; k < Bars; k++)
        {
            float f = Midi(Chords[k][0] - 12);
            for (int e = 0; e < 8; e++)
            {
                Note(b, (k * 4 + e * 0.5f) * Beat, 0.4f, (t, _) =>
                    0.3f * (Synth.Sine(f, t) + 0.35f * Synth.Triangle((2 * f * t) % 1f)) * MathF.Exp(-t * 7f) * MathF.Min(1f, t / 0.004f));
            }
        }
    }

    private static void KickLayer(float[] b)
    {
        for (int beat = 0; beat < Bars * 4; beat++)
        {
            Note(b, beat * Beat, 0.3f, (t, _) =>
            {
                // The pitch falls from 125 to 45 Hz; the phase is its integral.
                float phase = 45f * t + 80f / 30f * (1f - MathF.Exp(-t * 30f));
                return 0.6f * MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t * 11f);
            });
        }
    }

    private static void HatLayer(float[] b)
    {
        uint noise = 0x1234567u;
        for (int e = 0; e < Bars * 8; e++)
        {
            float last = 0;
            // Eighths, the off-beats louder: a bright, short breath of noise.
            float level = e % 2 == 1 ? 0.12f : 0.06f;
            Note(b, e * Beat / 2, 0.06f, (t, _) =>
            {
                float white = Synth.NextNoise(ref noise);
                float high = white - last;
                last = white;
                return level * high * MathF.Exp(-t * 60f);
            });
        }
    }

    private static void SnareLayer(float[] b)
    {
        uint noise = 0x7654321u;
        for (int k = 0; k < Bars; k++)
        {
            foreach (int beat in new[] { 1, 3 })
            {
                Note(b, (k * 4 + beat) * Beat, 0.25f, (t, _) =>
                    (0.22f * Synth.NextNoise(ref noise) * MathF.Exp(-t * 18f)) + (0.2f * Synth.Sine(190f, t) * MathF.Exp(-t * 25f)));
            }
        }
    }

    private static void ArpLayer(float[] b, float step)
    {
        for (int k = 0; k < Bars; k++)
        {
            var chord = Chords[k];
            int steps = (int)(4 / step);
            for (int s = 0; s < steps; s++)
            {
                int note = chord[s % 3] + 12 + (s % 6 >= 3 ? 12 : 0);
                float f = Midi(note);
                Note(b, (k * 4 + s * step) * Beat, 0.5f, (t, _) => 0.14f * Synth.Bell(f, t));
            }
        }
    }

    private static void LeadLayer(float[] b)
    {
        foreach (var (at, note, length) in Lead)
        {
            float f = Midi(note);
            float held = length * Beat;
            Note(b, at * Beat, held + 0.2f, (t, _) =>
            {
                float vibrato = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t / 0.3f);
                float tone = Synth.Sine(f * vibrato, t) + 0.25f * Synth.Triangle((f * vibrato * t) % 1f);
                float env = MathF.Min(1f, t / 0.02f) * Math.Clamp((held + 0.2f - t) / 0.2f, 0f, 1f);
                return 0.2f * tone * env;
            });
        }
    }

    /// <summary>Adds a sound that starts at <paramref name="start"/> seconds and lasts <paramref name="length"/>.</summary>
    private static void Note(float[] b, float start, float length, Func<float, float, float> sample)
    {
        int first = (int)(start * Rate);
        int count = (int)(length * Rate);
        for (int i = 0; i < count && first + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[first + i] += sample(t, t / length);
        }
    }
}
