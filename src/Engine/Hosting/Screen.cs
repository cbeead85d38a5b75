namespace Gridfall.Engine;

/// <summary>Screen services: the game keeps the screen awake while it runs.</summary>
public static class Screen
{
    public static bool KeepAwake
    {
        get => Runtime.Require().KeepScreenOn;
        set => Runtime.Require().KeepScreenOn = value;
    }
}
