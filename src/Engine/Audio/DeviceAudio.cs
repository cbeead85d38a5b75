using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Plays one-shots on raylib's audio device. Each clip becomes a sound on first use, with a few aliases
/// sharing its samples, so the same clip can overlap itself; when every voice of a clip is busy the one
/// started longest ago starts over.
/// </summary>
public sealed unsafe class DeviceAudio : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _closed;

    private DeviceAudio()
    {
    }

    /// <summary>One-shots started since the device opened.</summary>
    public int Started { get; private set; }

    /// <summary>Voices of every clip that are sounding now.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            foreach (var v in _voices.Values)
            {
                foreach (var s in v.Sounds)
                {
                    if (Raylib.IsSoundPlaying(s)) n++;
                }
            }

            return n;
        }
    }

    /// <summary>Opens the default audio device, or returns null (and logs one line) when there is none.</summary>
    public static DeviceAudio? TryOpen(Log log)
    {
        // raylib and ALSA each report a missing device in their own words; the log line below says it once.
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new DeviceAudio();
        log.Info("no audio device found: the game runs silent");
        return null;
    }

    public void Play(AudioClip clip, float volume)
    {
        if (_closed || volume <= 0 || clip.Samples.Length == 0) return;
        if (!_voices.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _voices[clip] = voices;
        }

        var sound = voices.Take();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        Started++;
    }

    private static Voices Load(AudioClip clip)
    {
        int count = clip.Samples.Length;
        var pcm = (short*)NativeMemory.Alloc((nuint)(count * sizeof(short)));
        try
        {
            for (int i = 0; i < count; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)count,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            var sounds = new Sound[VoicesPerClip];
            sounds[0] = sound;
            for (int i = 1; i < VoicesPerClip; i++) sounds[i] = Raylib.LoadSoundAlias(sound);
            return new Voices(sounds);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var voices in _voices.Values)
        {
            for (int i = voices.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices.Sounds[i]);
            Raylib.UnloadSound(voices.Sounds[0]);
        }

        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voices
    {
        private int _next;

        public Voices(Sound[] sounds) => Sounds = sounds;

        public Sound[] Sounds { get; }

        /// <summary>An idle voice, or else the next in turn (the one started longest ago).</summary>
        public Sound Take()
        {
            for (int i = 0; i < Sounds.Length; i++)
            {
                int k = (_next + i) % Sounds.Length;
                if (Raylib.IsSoundPlaying(Sounds[k])) continue;
                _next = (k + 1) % Sounds.Length;
                return Sounds[k];
            }

            var oldest = Sounds[_next];
            Raylib.StopSound(oldest);
            _next = (_next + 1) % Sounds.Length;
            return oldest;
        }
    }
}
