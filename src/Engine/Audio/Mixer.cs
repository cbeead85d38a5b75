namespace Gridfall.Engine;

/// <summary>
/// Mixes one-shots and a music loop into mono float samples, the same way for the sound device and for a
/// recording, so what a test measures is what the player hears.
/// </summary>
/// <remarks>
/// At most <see cref="MaxVoices"/> one-shots sound at once and at most <see cref="MaxVoicesPerClip"/> of one
/// clip: a new one past either cap takes over the voice that has played longest. The sum passes a peak
/// limiter with an instant attack, so no sample ever leaves [−<see cref="Ceiling"/>, <see cref="Ceiling"/>];
/// its gain recovers over about a fifth of a second. A new music loop fades in over the old one; a loop of
/// the same length takes over at the old one's place in the bar, so the beat never jumps.
/// Not thread-safe: the owner renders and plays on one thread.
/// </remarks>
public sealed class Mixer
{
    public const int MaxVoices = 12;
    public const int MaxVoicesPerClip = 3;

    /// <summary>About −1 dBFS: the loudest sample the mixer lets out.</summary>
    public const float Ceiling = 0.89f;

    public const float MusicFadeSeconds = 1.2f;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float _release;
    private readonly float _fadeStep;
    private readonly float _gainStep;
    private Track _music;
    private Track _leaving;
    private float _limiterGain = 1f;
    private long _started;

    public Mixer(int sampleRate = Synth.SampleRate)
    {
        SampleRate = sampleRate;
        _release = 1f - MathF.Exp(-1f / (0.2f * sampleRate));
        _fadeStep = 1f / (MusicFadeSeconds * sampleRate);
        // Volume changes glide over 50 ms instead of stepping (a step clicks).
        _gainStep = 1f / (0.05f * sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>One-shots sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
            {
                if (v.Clip is not null) n++;
            }

            return n;
        }
    }

    public AudioClip? Music => _music.Clip;

    /// <summary>Starts <paramref name="clip"/> once at <paramref name="gain"/> (0 to 1); a silent or empty one is dropped.</summary>
    public void Play(AudioClip clip, float gain)
    {
        if (gain <= 0 || clip.Samples.Length == 0 || clip.SampleRate != SampleRate) return;
        int free = -1, oldest = -1, oldestOfClip = -1, ofClip = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Clip is null)
            {
                if (free < 0) free = i;
                continue;
            }

            if (oldest < 0 || v.Order < _voices[oldest].Order) oldest = i;
            if (!ReferenceEquals(v.Clip, clip)) continue;
            ofClip++;
            if (oldestOfClip < 0 || v.Order < _voices[oldestOfClip].Order) oldestOfClip = i;
        }

        int slot = ofClip >= MaxVoicesPerClip ? oldestOfClip : free >= 0 ? free : oldest;
        _voices[slot] = new Voice { Clip = clip, Gain = Math.Min(gain, 1f), Order = ++_started };
    }

    /// <summary>Plays <paramref name="loop"/> over and over at <paramref name="gain"/>; null fades the music out.</summary>
    public void SetMusic(AudioClip? loop, float gain)
    {
        gain = Math.Clamp(gain, 0f, 1f);
        if (ReferenceEquals(loop, _music.Clip))
        {
            _music.Target = gain;
            return;
        }

        if (loop is not null && loop.SampleRate != SampleRate) loop = null;
        int at = 0;
        if (loop is not null && _music.Clip is { } old && old.Samples.Length == loop.Samples.Length) at = _music.Position;
        _leaving = _music;
        _leaving.Target = 0;
        _leaving.Fading = true;
        _music = new Track { Clip = loop, Position = at, Gain = 0, Target = gain, Fading = true };
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < _voices.Length; i++) MixVoice(ref _voices[i], output);
        MixTrack(ref _leaving, output);
        MixTrack(ref _music, output);
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float level = MathF.Abs(x);
            if (level * _limiterGain > Ceiling) _limiterGain = Ceiling / level;
            output[i] = Math.Clamp(x * _limiterGain, -Ceiling, Ceiling);
            _limiterGain += (1f - _limiterGain) * _release;
        }
    }

    private static void MixVoice(ref Voice v, Span<float> output)
    {
        if (v.Clip is null) return;
        var samples = v.Clip.Samples;
        int n = Math.Min(output.Length, samples.Length - v.Position);
        for (int i = 0; i < n; i++) output[i] += samples[v.Position + i] * v.Gain;
        v.Position += n;
        if (v.Position >= samples.Length) v = default;
    }

    private void MixTrack(ref Track t, Span<float> output)
    {
        if (t.Clip is null) return;
        var samples = t.Clip.Samples;
        float step = t.Fading ? _fadeStep : _gainStep;
        for (int i = 0; i < output.Length; i++)
        {
            if (t.Gain < t.Target) t.Gain = Math.Min(t.Target, t.Gain + step);
            else if (t.Gain > t.Target) t.Gain = Math.Max(t.Target, t.Gain - step);
            output[i] += samples[t.Position] * t.Gain;
            if (++t.Position >= samples.Length) t.Position = 0;
        }

        if (t.Gain == t.Target) t.Fading = false;
        if (t.Gain <= 0 && t.Target <= 0 && !ReferenceEquals(t.Clip, _music.Clip)) t = default;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public int Position;
        public float Gain;
        public long Order;
    }

    private struct Track
    {
        public AudioClip? Clip;
        public int Position;
        public float Gain;
        public float Target;
        public bool Fading;
    }
}
