using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gridfall.Engine;

/// <summary>
/// The save file's format: <c>{"ints": {...}, "floats": {...}}</c>, plus any section a later version of the
/// game adds, which is carried through untouched.
/// </summary>
/// <remarks>
/// Reading salvages: every valid entry is kept, each bad one is named in <see cref="Rejected"/> with why, and
/// a file that breaks off keeps what came before the break. A later entry with a key already read in the
/// same section is the bad one.
/// </remarks>
internal sealed class PrefsFile
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";

    /// <summary>How deep a section may nest (as deep as .NET's own JSON reader goes by default).</summary>
    public const int MaxSectionDepth = 64;

    // Deeper than any section may go, so a too-deep section is read past and the rest of the file salvaged.
    private const int ReaderDepth = 4096;
    private const int ShownValueLength = 40;

    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>Sections this version does not know, in file order, as their exact JSON text.</summary>
    public List<KeyValuePair<string, byte[]>> Foreign { get; } = [];

    /// <summary>What was left out, one phrase each (key, section and why).</summary>
    public List<string> Rejected { get; } = [];

    public bool HasEntries => Ints.Count + Floats.Count + Foreign.Count > 0;

    public static PrefsFile Parse(ReadOnlySpan<byte> content)
    {
        var file = new PrefsFile();
        // A byte-order mark is what a hand edit in some editors adds; it is no reason to drop the file.
        if (content.StartsWith("\uFEFF"u8)) content = content[3..];
        if (content.Trim(" \t\r\n"u8).IsEmpty)
        {
            file.Rejected.Add("the file is empty");
            return file;
        }

        var reader = new Utf8JsonReader(content, new JsonReaderOptions { MaxDepth = ReaderDepth });
        try
        {
            reader.Read();

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                file.Rejected.Add("the file does not hold a JSON object");
                return file;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                if (name is IntsSection or FloatsSection) file.ReadSection(ref reader, name);
                else file.ReadForeign(ref reader, content, name);
            }

            // Anything after the closing brace makes the reader throw here.
            reader.Read();
        }
        catch (JsonException e)
        {
            file.Rejected.Add($"the file is not valid JSON from byte {reader.BytesConsumed} on ({e.Message})");
        }

        return file;
    }

    private void ReadSection(ref Utf8JsonReader reader, string section)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            Rejected.Add($"the '{section}' section is not an object");
            reader.Skip();
            return;
        }

        bool ints = section == IntsSection;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            reader.Read();
            string? why = ints ? ReadInt(ref reader, key) : ReadFloat(ref reader, key);
            if (why is not null) Rejected.Add($"'{key}' in '{section}' {why}");
        }
    }

    private string? ReadInt(ref Utf8JsonReader reader, string key)
    {
        if (Ints.ContainsKey(key)) return Skipped(ref reader, "is given twice (the first is kept)");
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            return Skipped(ref reader, $"is not a 32-bit integer ({Shown(ref reader)})");
        Ints[key] = value;
        return null;
    }

    private string? ReadFloat(ref Utf8JsonReader reader, string key)
    {
        if (Floats.ContainsKey(key)) return Skipped(ref reader, "is given twice (the first is kept)");
        if (!TryReadFloat(ref reader, out float value)) return Skipped(ref reader, $"is not a float ({Shown(ref reader)})");
        Floats[key] = value;
        return null;
    }

    private void ReadForeign(ref Utf8JsonReader reader, ReadOnlySpan<byte> content, string name)
    {
        int start = (int)reader.TokenStartIndex;
        int depth = reader.CurrentDepth;
        int deepest = depth;
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            while (reader.Read() && reader.CurrentDepth > depth) deepest = Math.Max(deepest, reader.CurrentDepth);
        }

        if (deepest >= MaxSectionDepth) Rejected.Add($"the section '{name}' is nested deeper than {MaxSectionDepth} levels");
        else if (Foreign.Exists(s => s.Key == name)) Rejected.Add($"the section '{name}' is given twice (the first is kept)");
        else Foreign.Add(new(name, content[start..(int)reader.BytesConsumed].ToArray()));
    }

    private static bool TryReadFloat(ref Utf8JsonReader reader, out float value)
    {
        value = 0;
        return reader.TokenType switch
        {
            JsonTokenType.Number => reader.TryGetSingle(out value) && float.IsFinite(value),
            JsonTokenType.String => reader.GetString() is "NaN" or "Infinity" or "-Infinity"
                && float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    /// <summary>The value's own text, shortened, for the log line.</summary>
    private static string Shown(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject) return "an object";
        if (reader.TokenType is JsonTokenType.StartArray) return "a list";
        string text = Encoding.UTF8.GetString(reader.ValueSpan);
        if (reader.TokenType == JsonTokenType.String) text = $"\"{text}\"";
        return text.Length <= ShownValueLength ? text : text[..ShownValueLength] + "…";
    }

    private static string Skipped(ref Utf8JsonReader reader, string why)
    {
        reader.Skip();
        return why;
    }

    public static byte[] Serialize(Dictionary<string, int> ints, Dictionary<string, float> floats, List<KeyValuePair<string, byte[]>> foreign)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsSection);
            foreach (var key in Sorted(ints.Keys)) writer.WriteNumber(key, ints[key]);
            writer.WriteEndObject();
            writer.WriteStartObject(FloatsSection);
            foreach (var key in Sorted(floats.Keys))
            {
                float v = floats[key];
                // JSON has no NaN or infinities; they are kept as the strings .NET prints for them.
                if (float.IsFinite(v)) writer.WriteNumber(key, v);
                else writer.WriteString(key, v.ToString(CultureInfo.InvariantCulture));
            }

            writer.WriteEndObject();
            foreach (var (name, raw) in foreign)
            {
                writer.WritePropertyName(name);
                writer.WriteRawValue(raw, skipInputValidation: true);
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static string[] Sorted(IEnumerable<string> keys)
    {
        var sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }
}
