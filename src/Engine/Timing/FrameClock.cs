namespace Gridfall.Engine;

/// <summary>
/// The runtime's clock. The host hands in each frame's unscaled delta (clamped to 1/3 s); the scaled
/// delta is that times <see cref="TimeScale"/>. Elapsed scaled time counts from the start of the
/// runtime and is never reset by scene loads.
/// </summary>
public sealed class FrameClock
{
    public const double MaxDelta = 1.0 / 3.0;

    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>The frame's scaled delta, in seconds.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Clamps a host's delta as <see cref="Advance"/> does: NaN and negatives are 0, at most <see cref="MaxDelta"/>.</summary>
    public static double Clamp(double unscaledDelta) =>
        double.IsNaN(unscaledDelta) || unscaledDelta < 0 ? 0 : Math.Min(unscaledDelta, MaxDelta);

    internal void ResumeAt(long frames, double scaledTime, double unscaledTime, float timeScale)
    {
        FrameCount = frames;
        ScaledTime = scaledTime;
        UnscaledTime = unscaledTime;
        TimeScale = timeScale;
    }

    internal void Advance(double unscaledDelta)
    {
        unscaledDelta = Clamp(unscaledDelta);
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        ScaledTime += DeltaTime;
        FrameCount++;
    }
}
