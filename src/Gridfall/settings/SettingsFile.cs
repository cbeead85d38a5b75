using System.Globalization;
using System.Text.Json;

namespace Gridfall;

/// <summary>
/// Keeps <see cref="PlayerSettings"/> in settings.json in the data folder, apart from the save's keys. The
/// file is replaced atomically (written beside, then moved over), after every change and at exit. A file
/// that is not a JSON object is moved aside as settings.json.corrupt-&lt;time&gt;; a value of the wrong kind
/// or out of range is dropped; each says so in the log, and the default stands in.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    private readonly string _path;
    private readonly string _tempPath;
    private readonly Log _log;
    private bool _writeFailing;

    public SettingsFile(string folder, Log log)
    {
        _path = Path.Combine(Path.GetFullPath(folder), FileName);
        _tempPath = $"{_path}.{Environment.ProcessId}.tmp";
        _log = log;
    }

    public string FilePath => _path;

    /// <summary>
    /// Loads the file into the runtime's settings and, with <paramref name="keep"/>, saves them again after
    /// every change (a copy of the game that does not own the data folder only reads it).
    /// </summary>
    public static SettingsFile Attach(Runtime runtime, string folder, bool keep = true)
    {
        var file = new SettingsFile(folder, runtime.Log);
        var settings = PlayerSettings.Of(runtime);
        file.Load(settings);
        if (keep) settings.Changed += () => file.Save(settings);
        runtime.SetService(file);
        return file;
    }

    /// <summary>Reads the file into <paramref name="settings"/>; a missing file leaves the defaults.</summary>
    public void Load(PlayerSettings settings)
    {
        if (!File.Exists(_path)) return;
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(_path));
            root = document.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            SetAside(e is JsonException ? "is not valid JSON" : $"could not be read ({e.Message})");
            return;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            SetAside("does not hold an object of settings");
            return;
        }

        Read<float>(root, "musicVolume", v => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && f is >= 0 and <= 1 ? f : null, "a number from 0 to 1", f => settings.MusicVolume = f);
        Read(root, "fullscreen", Bool, "true or false", b => settings.Fullscreen = b);
        Read<int>(root, "fpsCap", v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && PlayerSettings.FpsCaps.Contains(n) ? n : null,
            "one of 60, 120, 144 or 0 (unlimited)", n => settings.FpsCap = n);
        Read(root, "vsync", Bool, "true or false", b => settings.Vsync = b);
        Read(root, "screenShake", Bool, "true or false", b => settings.ScreenShake = b);
        Read(root, "startOnFirstMove", Bool, "true or false", b => settings.StartOnFirstMove = b);
        Read(root, "colorAssist", Bool, "true or false", b => settings.ColorAssist = b);
        Read(root, "window", Placement, "an object of x, y, width and height (at least 320 by 180)", w => settings.Window = w);
    }

    /// <summary>Writes <paramref name="settings"/> out whole; a failure keeps them in memory and is logged once.</summary>
    public void Save(PlayerSettings settings)
    {
        try
        {
            AtomicFile.Replace(_path, _tempPath, Serialize(settings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_writeFailing) _log.Info($"settings: could not save {_path} ({e.Message}); they are kept for this run and saving is retried");
            _writeFailing = true;
            return;
        }

        _writeFailing = false;
    }

    public static byte[] Serialize(PlayerSettings s)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("musicVolume", MathF.Round(s.MusicVolume, 3));
            json.WriteBoolean("fullscreen", s.Fullscreen);
            json.WriteNumber("fpsCap", s.FpsCap);
            json.WriteBoolean("vsync", s.Vsync);
            json.WriteBoolean("screenShake", s.ScreenShake);
            json.WriteBoolean("startOnFirstMove", s.StartOnFirstMove);
            json.WriteBoolean("colorAssist", s.ColorAssist);
            if (s.Window is { } w)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", w.X);
                json.WriteNumber("y", w.Y);
                json.WriteNumber("width", w.Width);
                json.WriteNumber("height", w.Height);
                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool? Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static WindowPlacement? Placement(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return null;
        int? Get(string name) => v.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out int n) ? n : null;
        if (Get("x") is not { } x || Get("y") is not { } y || Get("width") is not { } w || Get("height") is not { } h) return null;
        return w >= 320 && h >= 180 && w <= 16384 && h <= 16384 ? new WindowPlacement(x, y, w, h) : null;
    }

    private void Read<T>(JsonElement root, string name, Func<JsonElement, T?> parse, string expected, Action<T> apply)
        where T : struct
    {
        if (!root.TryGetProperty(name, out var value)) return;
        if (parse(value) is { } parsed) apply(parsed);
        else _log.Info($"settings: {name} in {_path} is {Shown(value)}, not {expected}; using the default");
    }

    private static string Shown(JsonElement value)
    {
        string raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private void SetAside(string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{_path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{_path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(_path, aside);
            _log.Info($"settings: {_path} {problem}; moved it aside as {Path.GetFileName(aside)} and using the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"settings: {_path} {problem} and could not be moved aside ({e.Message}); using the defaults");
        }
    }
}
