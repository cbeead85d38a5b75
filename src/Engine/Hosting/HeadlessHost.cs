namespace Gridfall.Engine;

/// <summary>
/// Runs a runtime with no window, audio or input, on a fixed frame increment (1/60 s unless told).
/// Tests and <c>--headless</c> use it; it is the same frame loop the window host runs.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, double frameSeconds = 1.0 / 60.0)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }

    public double FrameSeconds { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Frame(FrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }

        return false;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public int Advance(double seconds)
    {
        double target = Runtime.Clock.UnscaledTime + seconds - 1e-9;
        int frames = 0;
        while (Runtime.Clock.UnscaledTime < target)
        {
            Step();
            frames++;
        }

        return frames;
    }
}
