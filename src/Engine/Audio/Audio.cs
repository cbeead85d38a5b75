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

/// <summary>Where one-shots go: the window host's audio device, or a recorder when there is none.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);
}

/// <summary>Counts what was played, so a silent runtime can still be checked.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public int Total { get; private set; }

    public float LastVolume { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        Total++;
        LastVolume = volume;
        _counts[clip.Name] = Count(clip.Name) + 1;
    }

    public int Count(string clipName) => _counts.TryGetValue(clipName, out var n) ? n : 0;
}
