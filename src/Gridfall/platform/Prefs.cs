namespace Gridfall;

/// <summary>The persistent store as the game classes use it: read with a default, write, has key.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => Runtime.Require().Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Runtime.Require().Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Runtime.Require().Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Runtime.Require().Store.SetFloat(key, value);

    public static bool HasKey(string key) => Runtime.Require().Store.HasKey(key);
}
