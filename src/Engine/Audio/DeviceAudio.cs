using Raylib_cs;

namespace Gridfall.Engine;

/// <summary>
/// Plays the game's sound on raylib's audio device through one float stream that the <see cref="Mixer"/>
/// fills, so the voice cap and the limiter hold for everything the player hears.
/// </summary>
/// <remarks>
/// The stream is topped up on the main thread: once a frame (<see cref="Advance"/>) and while the window
/// host waits between frames (<see cref="Pump"/>). Its two buffers of <see cref="BufferFrames"/> samples
/// give about 25 to 50 ms of latency; a frame that stalls longer than that leaves a short gap.
/// </remarks>
public sealed unsafe class DeviceAudio : IAudioOutput, IDisposable
{
    public const int BufferFrames = 1024;

    private readonly Mixer _mixer = new();
    private readonly float[] _buffer = new float[BufferFrames];
    private readonly AudioStream _stream;
    private bool _closed;

    private DeviceAudio()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)_mixer.SampleRate, 32, 1);
        Pump();
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>One-shots started since the device opened.</summary>
    public int Started { get; private set; }

    /// <summary>One-shots sounding now.</summary>
    public int Playing => _mixer.ActiveVoices;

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
        _mixer.Play(clip, Math.Clamp(volume, 0f, 1f));
        Started++;
        Pump();
    }

    public void SetMusic(AudioClip? loop, float volume)
    {
        if (!_closed) _mixer.SetMusic(loop, volume);
    }

    public void Advance(double seconds) => Pump();

    /// <summary>Refills every buffer the device has finished with.</summary>
    public void Pump()
    {
        if (_closed) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Render(_buffer);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
