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

/// <summary>A store that keeps its values in memory only (tests, and a fallback).</summary>
public class MemoryStore : IKeyValueStore
{
    protected Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public virtual void Flush() => IsDirty = false;

    /// <summary>A copy of every value, ordered by key: what a replay seeds its own store with.</summary>
    public IReadOnlyList<KeyValuePair<string, StoredValue>> Entries() =>
        Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();

    private void Set(string key, StoredValue value)
    {
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        IsDirty = true;
    }
}

public enum StoredKind : byte
{
    Int,
    Float,
}

public readonly record struct StoredValue(StoredKind Kind, int Int, float Float)
{
    public static StoredValue OfInt(int value) => new(StoredKind.Int, value, 0);

    public static StoredValue OfFloat(float value) => new(StoredKind.Float, 0, value);
}
