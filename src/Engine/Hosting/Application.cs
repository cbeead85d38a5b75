namespace Gridfall.Engine;

/// <summary>Application-level services of the current runtime.</summary>
public static class Application
{
    public static void Quit() => Runtime.Require().Quit();
}
