namespace Gridfall.Engine;

/// <summary>The game's view of the current runtime's clock.</summary>
public static class Time
{
    public static float timeScale
    {
        get => Runtime.Require().Clock.TimeScale;
        set => Runtime.Require().Clock.TimeScale = value;
    }

    /// <summary>The last frame's scaled duration in seconds.</summary>
    public static float deltaTime => Runtime.Require().Clock.DeltaTime;

    public static float unscaledDeltaTime => Runtime.Require().Clock.UnscaledDeltaTime;

    /// <summary>Elapsed game time: scaled seconds since the application started.</summary>
    public static float time => (float)Runtime.Require().Clock.ScaledTime;

    public static float realtimeSinceStartup => (float)Runtime.Require().Clock.UnscaledTime;

    public static float fixedDeltaTime => FrameClock.FixedDeltaTime;

    public static long frameCount => Runtime.Require().Clock.FrameCount;
}
