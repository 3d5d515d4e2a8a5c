using System.Globalization;
using System.Text;
using System.Text.Json;
using Host;

namespace Game.Ads;

/// <summary>
/// The catalogue's files: a folder of its own in the data directory (so a server-chosen icon name can never reach
/// the player's screenshots), the descriptor "adsMore.json" and one "&lt;icon&gt;.png" per entry. Also the limits
/// and checks every outside value passes before it names a file or a URL.
/// </summary>
public static class CatalogueCache
{
    public const string FolderName = "catalogue";
    public const string DescriptorName = "adsMore.json";
    public const string IconSuffix = ".png";
    public const int MaxDescriptorBytes = 256 * 1024;
    public const int MaxEntries = 100;
    public const int MaxIconBytes = 1024 * 1024;
    public const int MaxIconSide = 1024;
    public const float TimeoutSeconds = 10f;
    /// <summary>How much of a received descriptor the log shows.</summary>
    public const int MaxLoggedChars = 1000;

    // The strictest file-name rule of the systems we run on, applied everywhere so a catalogue behaves alike on all.
    private static readonly char[] s_badNameChars = ['<', '>', ':', '"', '/', '\\', '|', '?', '*'];

    public static string Folder(Engine engine) => Path.Combine(engine.Options.DataDirectory, FolderName);
    public static string DescriptorPath(Engine engine) => Path.Combine(Folder(engine), DescriptorName);

    /// <summary>Whether an "icon" value may name a file: a plain, non-empty name with no separator, step or odd character.</summary>
    public static bool IsPlainIconName(string? icon)
    {
        if (string.IsNullOrEmpty(icon) || icon == "." || icon == "..") return false;
        if (icon.IndexOfAny(s_badNameChars) >= 0) return false;
        foreach (char c in icon)
            if (c < ' ' || c == '\u007f') return false;
        if (icon.Trim().Length == 0 || icon.EndsWith(' ') || icon.EndsWith('.')) return false;
        return !Path.IsPathRooted(icon);
    }

    /// <summary>The cached file of an icon, or null when the name is not plain or would leave the folder.</summary>
    public static string? IconPath(string folder, string? icon)
    {
        if (!IsPlainIconName(icon)) return null;
        string full = Path.GetFullPath(Path.Combine(folder, icon + IconSuffix));
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return string.Equals(Path.GetDirectoryName(full), root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The icon's address: the image base followed by the name escaped as one path segment.</summary>
    public static string IconUrl(string imageBase, string icon) => imageBase + Uri.EscapeDataString(icon);

    /// <summary>The image base address: the descriptor's address up to and including its last "/".</summary>
    public static string ImageBase(string descriptorUrl)
    {
        int slash = descriptorUrl.LastIndexOf('/');
        return slash < 0 ? "" : descriptorUrl[..(slash + 1)];
    }

    /// <summary>Writes a file whole or not at all: a temporary file beside it, flushed, then renamed over it.</summary>
    public static void WriteAtomic(string path, byte[] bytes)
    {
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Moves a damaged descriptor out of the way (kept for a look, never read again) so the next start downloads afresh.</summary>
    public static string? SetAside(string path)
    {
        try
        {
            string aside = path + ".damaged";
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The received text for the log: control characters escaped, cut after <see cref="MaxLoggedChars"/> characters.</summary>
    public static string ForLog(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxLoggedChars) + 16);
        int n = Math.Min(text.Length, MaxLoggedChars);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > n) sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length - n} more characters)");
        return sb.ToString();
    }

    /// <summary>
    /// Reads a descriptor with the document reader (no object binding). Throws <see cref="FormatException"/> or
    /// <see cref="JsonException"/> on anything that is not a descriptor; entries past <see cref="MaxEntries"/> are dropped.
    /// </summary>
    public static MoreAppsHandler.MoreAppsDescriptor Parse(string json, out int dropped)
    {
        dropped = 0;
        if (Encoding.UTF8.GetByteCount(json) > MaxDescriptorBytes)
            throw new FormatException($"the descriptor is larger than {MaxDescriptorBytes} bytes");
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the descriptor is not a JSON object");
        var desc = new MoreAppsHandler.MoreAppsDescriptor();
        if (root.TryGetProperty("Version", out var version))
        {
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v))
                throw new FormatException("\"Version\" is not a whole number that fits in 32 bits");
            desc.Version = v;
        }
        if (root.TryGetProperty("games", out var games) && games.ValueKind != JsonValueKind.Null)
        {
            if (games.ValueKind != JsonValueKind.Array) throw new FormatException("\"games\" is not an array");
            foreach (var node in games.EnumerateArray())
            {
                if (desc.Items.Count == MaxEntries) { dropped++; continue; }
                desc.Items.Add(MoreAppsHandler.parseItem(node));
            }
        }
        desc.AppsCount = desc.Items.Count;
        return desc;
    }

    /// <summary>A string member of an entry; anything missing or not a string reads as "".</summary>
    internal static string Text(JsonElement node, string key)
        => node.ValueKind == JsonValueKind.Object && node.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
