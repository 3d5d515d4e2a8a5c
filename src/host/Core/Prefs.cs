using System.Globalization;
using System.Text.Json;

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

    /// <summary>
    /// Writes the store if it has a file. Never throws: a failed write is logged (once, until a save succeeds
    /// again) and retried on the next save.
    /// </summary>
    public void Save()
    {
        if (FilePath == null) { IsDirty = false; return; }
        byte[] json;
        try
        {
            lock (_gate)
            {
                json = Serialize();
                IsDirty = false;
            }
        }
        catch (Exception e)
        {
            // nothing in memory should get here (Serialize mends what JSON cannot hold), but a save must not end the game
            IsDirty = true;
            SaveFailed($"{e.GetType().Name}: {e.Message}");
            return;
        }
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SaveCount++;
            if (_saveErrorLogged) _log.Info("Preferences saved again.");
            _saveErrorLogged = false;
        }
        catch (Exception e)
        {
            IsDirty = true;
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            SaveFailed(e.Message);
        }
    }

    // A read-only or full disk fails every autosave; one line says so until a save gets through again.
    private bool _saveErrorLogged;

    private void SaveFailed(string reason)
    {
        if (_saveErrorLogged) return;
        _saveErrorLogged = true;
        _log.Error($"Preferences could not be saved: {reason}");
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(Utf16(k), v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(Utf16(k), float.IsFinite(v) ? v : 0f);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(Utf16(k), Utf16(v));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The text with unpaired surrogates replaced: JSON (UTF-8) cannot hold them.</summary>
    private static string Utf16(string s)
    {
        bool valid = true;
        for (int i = 0; i < s.Length && valid; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) valid = false;
        }
        if (valid) return s;
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>A store larger than this is not one the game wrote: it is kept aside unread.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>Deeper JSON than this is taken as damage rather than read.</summary>
    private const int MaxDepth = 256;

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
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                KeepAside(path, null, move: true, $"is {length} bytes, far beyond any saved game");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file could not be read ({e.Message}); starting from defaults.");
            return;
        }

        var read = new Parsed();
        try
        {
            Parse(bytes, read);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // not JSON at all (or cut short): nothing in it can be trusted
            KeepAside(path, bytes, move: true, "was damaged");
            return;
        }
        foreach (var (k, v) in read.Ints) _ints[k] = v;
        foreach (var (k, v) in read.Floats) _floats[k] = v;
        foreach (var (k, v) in read.Strings) _strings[k] = v;
        foreach (var w in read.Dropped) _log.Warning(w);
        if (read.Dropped.Count > 0) KeepAside(path, bytes, move: false, "held values the game cannot use");
    }

    private sealed class Parsed
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
        public readonly HashSet<string> Sections = new(StringComparer.Ordinal);
        public readonly List<string> Dropped = new();

        public bool Holds(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
    }

    /// <summary>
    /// Reads the store one value at a time. Broken JSON throws; a well-formed file never does: each value the store
    /// cannot hold (wrong type, out of range, not finite, a key seen before, a section of the wrong shape) is left out
    /// and noted in <see cref="Parsed.Dropped"/>.
    /// </summary>
    private static void Parse(byte[] bytes, Parsed into)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var r = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = MaxDepth });
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new JsonException("not an object");
        while (true)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndObject) break;
            string section = Name(ref r);
            Next(ref r);
            if (section is "ints" or "floats" or "strings")
            {
                if (!into.Sections.Add(section)) { Drop(into, $"Preferences section '{section}' appears twice; the second one was left out."); SkipValue(ref r); continue; }
                if (r.TokenType != JsonTokenType.StartObject) { Drop(into, $"Preferences section '{section}' is not an object; it was left out."); SkipValue(ref r); continue; }
                ReadSection(ref r, section, into);
            }
            else
            {
                if (section != "version") Drop(into, $"Preferences entry '{Show(section)}' is not part of the store; it was left out.");
                SkipValue(ref r);
            }
        }
        // nothing may follow the root object
        if (r.Read()) throw new JsonException("text after the store");
    }

    private const string Duplicate = "appears more than once";

    private static void ReadSection(ref Utf8JsonReader r, string section, Parsed into)
    {
        while (true)
        {
            Next(ref r);
            if (r.TokenType == JsonTokenType.EndObject) return;
            string key = Name(ref r);
            Next(ref r);
            string? why = null;
            if (into.Holds(key)) why = Duplicate;
            else if (section == "ints")
            {
                if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i)) into.Ints[key] = i;
                else why = r.TokenType == JsonTokenType.Number ? "is not a whole number within the int range" : "is not a whole number";
            }
            else if (section == "floats")
            {
                if (r.TokenType == JsonTokenType.Number && r.TryGetDouble(out double d) && double.IsFinite(d) && float.IsFinite((float)d)) into.Floats[key] = (float)d;
                else why = r.TokenType == JsonTokenType.Number ? "is beyond the float range" : "is not a number";
            }
            else
            {
                if (r.TokenType == JsonTokenType.String && TryString(ref r, out string? s)) into.Strings[key] = s;
                else why = r.TokenType == JsonTokenType.String ? "is not valid text" : "is not a string";
            }
            if (why == Duplicate) Drop(into, $"Preference '{Show(key)}' appears more than once; the first value is kept, the later one was left out.");
            else if (why != null) Drop(into, $"Preference '{Show(key)}' {why}; it was left out and reads as its default.");
            SkipValue(ref r);
        }
    }

    private static void Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("the store ends early");
    }

    private static void SkipValue(ref Utf8JsonReader r)
    {
        if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
    }

    /// <summary>A property name; one that is not valid UTF-8 is read with replacement characters (it can still be named).</summary>
    private static string Name(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a key");
        if (TryString(ref r, out string? s)) return s;
        return System.Text.Encoding.UTF8.GetString(r.ValueSpan);
    }

    private static bool TryString(ref Utf8JsonReader r, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? s)
    {
        try
        {
            s = r.GetString();
            if (s == null || Utf16(s) != s) { s = null; return false; }
            return true;
        }
        catch (InvalidOperationException) { s = null; return false; }
    }

    private static void Drop(Parsed into, string warning) => into.Dropped.Add(warning);

    /// <summary>A key as it can stand in one log line: control characters escaped, long ones cut.</summary>
    private static string Show(string key)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in key)
        {
            if (sb.Length >= 80) { sb.Append('…'); break; }
            if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Keeps the file as it was next to the store, once: a damaged file is moved aside (the store starts from
    /// defaults), one with values left out is copied aside so a hand-edited value can be recovered. A copy with the
    /// same bytes already there is not made again. The warning claims only a copy that exists.
    /// </summary>
    private void KeepAside(string path, byte[]? bytes, bool move, string what)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        string name = Path.GetFileName(path);
        string fallout = move ? "; starting from defaults." : ".";
        try
        {
            if (bytes != null && dir != null)
            {
                foreach (var earlier in Directory.EnumerateFiles(dir, name + ".damaged-*"))
                {
                    if (new FileInfo(earlier).Length != bytes.Length || !File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes)) continue;
                    if (move) File.Delete(path);
                    _log.Warning($"Preferences file {what}; it is already kept aside as {Path.GetFileName(earlier)}{fallout}");
                    return;
                }
            }
            string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string aside = path + ".damaged-" + stamp;
            for (int n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
            if (move) File.Move(path, aside);
            else File.Copy(path, aside);
            _log.Warning($"Preferences file {what} and was kept aside as {Path.GetFileName(aside)}{fallout}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file {what} and could not be kept aside ({e.Message}){fallout}");
        }
    }

    private static bool IsCompleteStore(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length > MaxFileBytes) return false;
            Parse(bytes, new Parsed());
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException) { return false; }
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
