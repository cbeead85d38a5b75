namespace Gridfall.Engine;

/// <summary>
/// Integers and floats by text key. Writes apply in memory at once; a file-backed store writes them out
/// when the runtime flushes it, at the end of any frame in which something changed and at exit.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    bool HasKey(string key);

    /// <summary>Something changed since the last flush.</summary>
    bool IsDirty { get; }

    void Flush();
}

/// <summary>A store that keeps its values in memory only (tests, simulations, and a fallback).</summary>
/// <remarks>
/// Integers and floats are kept apart, as the file keeps them: a key may hold one of each (a later version
/// of the game may write both), and each read sees only its own kind.
/// </remarks>
public class MemoryStore : IKeyValueStore
{
    protected Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    protected Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Floats.TryGetValue(key, out float v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Ints.TryGetValue(key, out int old) && old == value) return;
        Ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // Equals, not ==: NaN stays NaN without marking the store dirty every frame.
        if (Floats.TryGetValue(key, out float old) && old.Equals(value)) return;
        Floats[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key);

    public virtual void Flush() => IsDirty = false;

    /// <summary>A copy of every integer, ordered by key: what a replay seeds its own store with.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> IntEntries() => Ints.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();

    /// <summary>A copy of every float, ordered by key.</summary>
    public IReadOnlyList<KeyValuePair<string, float>> FloatEntries() => Floats.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
}

