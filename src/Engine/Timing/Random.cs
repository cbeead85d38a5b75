namespace Gridfall.Engine;

/// <summary>Random draws on the current runtime's generator.</summary>
public static class Random
{
    public static int Range(int min, int max) => Runtime.Require().Random.Range(min, max);

    public static float Range(float min, float max) => Runtime.Require().Random.Range(min, max);
}
