using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Host;

/// <summary>
/// Device-persistent int, float and string values. Every read names its default; a value stored with another
/// type reads as the default. One JSON file, written atomically (temp file, flush, rename).
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly LogSink _log;
    private readonly object _gate = new();

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }
    public int SaveCount { get; private set; }

    public PreferenceStore(string? filePath, LogSink log)
    {
        FilePath = filePath;
        _log = log;
        if (filePath != null) Load();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }
    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _floats.Remove(key); _strings.Remove(key);
            _ints[key] = value;
            IsDirty = true;
        }
    }
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { _log.Warning($"Preference '{key}' not set: {value} is not a finite number."); return; }
        lock (_gate)
        {
            _ints.Remove(key); _strings.Remove(key);
            _floats[key] = value;
            IsDirty = true;
        }
    }
    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            _ints.Remove(key); _floats.Remove(key);
            _strings[key] = value ?? "";
            IsDirty = true;
        }
    }
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) IsDirty = true;
        }
    }
    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes the store if it has a file. Never throws: a failed write is logged and retried on the next save.</summary>
    public void Save()
    {
        if (FilePath == null) { IsDirty = false; return; }
        string json;
        lock (_gate)
        {
            json = Serialize();
            IsDirty = false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            string tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    private string Serialize()
    {
        var root = new JsonObject { ["version"] = 1 };
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var floats = new JsonObject();
        foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) floats[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = strings;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        string path = FilePath!;
        // A leftover temp file means a save was interrupted. The rename is atomic, so the main file (when there is
        // one) is the last complete store; with no main file the temp file is the first save, adopted if complete.
        string tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            try
            {
                if (!File.Exists(path) && IsCompleteStore(tmp)) File.Move(tmp, path);
                else File.Delete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
            ReadSection(node["ints"], (k, v) =>
            {
                if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long l) && l is >= int.MinValue and <= int.MaxValue) _ints[k] = (int)l;
                else Skip(k, "int");
            });
            ReadSection(node["floats"], (k, v) =>
            {
                if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && double.IsFinite(d)) _floats[k] = (float)d;
                else Skip(k, "float");
            });
            ReadSection(node["strings"], (k, v) =>
            {
                if (v.GetValueKind() == JsonValueKind.String) _strings[k] = v.GetValue<string>();
                else Skip(k, "string");
            });
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            _log.Warning($"Preferences file was damaged and was kept aside as {Path.GetFileName(aside)}; starting from defaults.");
        }
    }

    private static bool IsCompleteStore(string file)
    {
        try { return JsonNode.Parse(File.ReadAllText(file)) is JsonObject; }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return false; }
    }

    private void Skip(string key, string type) => _log.Warning($"Preference '{key}' is not a valid {type}; it reads as its default.");

    private static void ReadSection(JsonNode? section, Action<string, JsonValue> read)
    {
        if (section is not JsonObject obj) return;
        foreach (var (k, v) in obj)
        {
            if (v is JsonValue jv) read(k, jv);
        }
    }
}

/// <summary>The current engine's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
