namespace Gridfall.Engine;

/// <summary>The game's debug log, on the current runtime.</summary>
public static class Debug
{
    public static void Log(object? message) => Runtime.Require().Log.Info(message?.ToString() ?? "null");
}
