namespace Gridfall.Engine;

/// <summary>A sound source with a volume; one-shots overlap whatever is already playing.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public float volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || !IsAttached) return;
        gameObject.Runtime.Audio.Play(clip, _volume);
    }
}
