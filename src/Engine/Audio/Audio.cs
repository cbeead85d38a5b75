namespace Gridfall.Engine;

/// <summary>A mono sound made of float samples in [−1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>Where one-shots and music go: the window host's audio device, or a recorder when there is none.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);

    /// <summary>Loops <paramref name="loop"/> as the music at <paramref name="volume"/>; null stops it (with a fade).</summary>
    void SetMusic(AudioClip? loop, float volume);

    /// <summary>Once a frame, in the clock phase, with the frame's unscaled length: sound runs in real time.</summary>
    void Advance(double seconds);
}

/// <summary>
/// Counts what was played, so a silent runtime can still be checked; with <see cref="KeepsTimeline"/> set
/// it also keeps when each play and music change happened, and <see cref="Render"/> mixes them as the
/// device would have.
/// </summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly List<Cue> _timeline = new();

    public int Total { get; private set; }

    public float LastVolume { get; private set; }

    /// <summary>Unscaled seconds since the recording began.</summary>
    public double Now { get; private set; }

    /// <summary>Keep every play with its time (off by default: a long run would keep them all).</summary>
    public bool KeepsTimeline { get; set; }

    /// <summary>The plays and music changes kept so far, in order.</summary>
    public IReadOnlyList<Cue> Timeline => _timeline;

    public AudioClip? Music { get; private set; }

    public float MusicVolume { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        Total++;
        LastVolume = volume;
        _counts[clip.Name] = Count(clip.Name) + 1;
        if (KeepsTimeline) _timeline.Add(new Cue(Now, clip, volume, false));
    }

    public void SetMusic(AudioClip? loop, float volume)
    {
        if (ReferenceEquals(loop, Music) && volume == MusicVolume) return;
        Music = loop;
        MusicVolume = volume;
        if (KeepsTimeline) _timeline.Add(new Cue(Now, loop, volume, true));
    }

    public void Advance(double seconds) => Now += seconds;

    public int Count(string clipName) => _counts.TryGetValue(clipName, out var n) ? n : 0;

    /// <summary>The kept timeline mixed from <paramref name="from"/> to <paramref name="to"/> seconds, as the device would play it.</summary>
    public float[] Render(double from, double to, int sampleRate = Synth.SampleRate)
    {
        var mixer = new Mixer(sampleRate);
        var output = new float[Math.Max(0, (int)((to - from) * sampleRate))];
        long done = 0;
        long start = (long)(from * sampleRate);
        var scratch = new float[4096];
        foreach (var cue in _timeline)
        {
            long at = (long)(cue.Time * sampleRate);
            Fill(mixer, output, scratch, start, ref done, at);
            if (cue.IsMusic) mixer.SetMusic(cue.Clip, cue.Volume);
            else if (cue.Clip is not null) mixer.Play(cue.Clip, cue.Volume);
        }

        Fill(mixer, output, scratch, start, ref done, start + output.Length);
        return output;
    }

    /// <summary>Renders the mix on up to sample <paramref name="until"/>; what falls before the window is rendered and dropped.</summary>
    private static void Fill(Mixer mixer, float[] output, float[] scratch, long start, ref long done, long until)
    {
        while (done < until)
        {
            int n = (int)Math.Min(scratch.Length, until - done);
            var chunk = scratch.AsSpan(0, n);
            mixer.Render(chunk);
            for (int i = 0; i < n; i++)
            {
                long k = done + i - start;
                if (k >= 0 && k < output.Length) output[k] = chunk[i];
            }

            done += n;
        }
    }

    /// <summary>One play (<see cref="IsMusic"/> false) or music change, at <see cref="Time"/> seconds.</summary>
    public readonly record struct Cue(double Time, AudioClip? Clip, float Volume, bool IsMusic);
}
