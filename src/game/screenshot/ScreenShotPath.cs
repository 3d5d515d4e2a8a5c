using Host;
using Host.Platform;

namespace Game.Screenshot;

/// <summary>
/// The writable data directories of the app, found once per run: on a phone the internal app folder, then a
/// memory card's, then the host's data directory; on the desktop (not on the device) the data directory alone.
/// Relative files are saved into the first directory that can take them, written whole (temporary file, then
/// rename); a rooted path or one that climbs out with ".." is refused.
/// </summary>
public static class ScreenShotPath
{
    private static List<string>? s_paths;

    static ScreenShotPath() => ProcessStatics.Register(static () => s_paths = null);

    /// <summary>Whether the game runs on the phone itself; the desktop build never does.</summary>
    public static bool IsOnDevice => false;

    /// <summary>The writable data directories, most preferred first; built once and kept for the run.</summary>
    public static IReadOnlyList<string> persistentDataPaths => s_paths ??= Build();

    /// <summary>The first writable data directory, or null when there is none.</summary>
    public static string? persistentDataPath => persistentDataPaths.Count > 0 ? persistentDataPaths[0] : null;

    private static string HostDataPath => Engine.Current.Options.DataDirectory;

    private static string AppId => Game.Shell.StorePackage.Current;

    private static List<string> Build()
    {
        var list = new List<string>();
        if (!IsOnDevice) list.Add(HostDataPath);
        else
        {
            string? internalPath = FirstWritable(
                ["storage", "emulated", "0", "Android", "data", AppId, "files"],
                ["data", "data", AppId, "files"]);
            if (internalPath != null) list.Add(internalPath);
            string? external = FirstWritable(
                ["storage", "sdcard0", "Android", "data", AppId, "files"],
                ["storage", "sdcard1", "Android", "data", AppId, "files"],
                ["mnt", "sdcard", "Android", "data", AppId, "files"]);
            if (external != null) list.Add(external);
        }
        if (!list.Contains(HostDataPath, StringComparer.Ordinal)) list.Add(HostDataPath);
        return list;
    }

    private static string? FirstWritable(params string[][] candidates)
    {
        foreach (var c in candidates)
            if (GetPersistentDataPath(c) is { } p) return p;
        return null;
    }

    /// <summary>
    /// The directory with these components from the file-system root, made when its parent exists, if it can be
    /// written to; else null (a warning, or the logged exception).
    /// </summary>
    public static string? GetPersistentDataPath(params string[] components)
    {
        try
        {
            string sep = Path.DirectorySeparatorChar.ToString();
            string path = sep + string.Join(sep, components);
            string? parent = Path.GetDirectoryName(path);
            if (parent == null || !Directory.Exists(parent)) return null;
            if (!Directory.Exists(path))
            {
                Log.Info("creating directory: " + path);
                Directory.CreateDirectory(path);
            }
            if (IsDirectoryWritable(path)) return path;
            Log.Warning("persistent data path not writable: " + path);
            return null;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return null;
        }
    }

    /// <summary>The directory exists and a file with a random name can be made in it and removed.</summary>
    public static bool IsDirectoryWritable(string path)
    {
        if (!Directory.Exists(path)) return false;
        string probe = Path.Combine(path, Path.GetRandomFileName());
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            try { if (File.Exists(probe)) File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The full path of a relative file in the first data directory that holds it, or null.</summary>
    public static string? GetPersistentFile(string relativePath)
    {
        if (!IsSafeRelative(relativePath)) return null;
        foreach (var dir in persistentDataPaths)
            if (FileExists(dir, relativePath)) return Path.Combine(dir, relativePath);
        return null;
    }

    public static bool FileExists(string path, string relativePath)
        => IsSafeRelative(relativePath) && File.Exists(Path.Combine(path, relativePath));

    /// <summary>
    /// Saves <paramref name="data"/> as <paramref name="relativePath"/>: into the directory already holding the file,
    /// else the first that takes it. False (logged) when none could.
    /// </summary>
    public static bool SaveData(string relativePath, byte[] data) => SaveData(relativePath, data, -1);

    /// <summary>Like <see cref="SaveData(string, byte[])"/>, but with a directory index ≥ 0 only that directory is tried.</summary>
    public static bool SaveData(string relativePath, byte[] data, int pathIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsSafeRelative(relativePath))
        {
            Log.Error("couldn't save data to: " + relativePath + " (only plain relative paths inside the data directory)");
            return false;
        }
        var dirs = persistentDataPaths;
        if (pathIndex >= 0)
            return pathIndex < dirs.Count && TrySave(Path.Combine(dirs[pathIndex], relativePath), data);
        if (GetPersistentFile(relativePath) is { } existing && TrySave(existing, data)) return true;
        foreach (var dir in dirs)
            if (TrySave(Path.Combine(dir, relativePath), data)) return true;
        Log.Error("couldn't save data to any persistent data path");
        return false;
    }

    private static bool TrySave(string path, byte[] data)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                Log.Info("creating directory: " + dir);
                Directory.CreateDirectory(dir);
            }
            // written whole: a failure leaves no partial file behind
            AtomicFile.WriteAllBytes(path, data);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("couldn't save data to: " + path);
            Log.Error(e.ToString());
            return false;
        }
    }

    /// <summary>A path that stays inside the directory it is joined to: not rooted, no "..", no empty name.</summary>
    public static bool IsSafeRelative(string? relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) return false;
        if (Path.IsPathRooted(relativePath) || relativePath.StartsWith('/') || relativePath.StartsWith('\\')) return false;
        if (relativePath.Length >= 2 && relativePath[1] == ':') return false;
        foreach (var part in relativePath.Split('/', '\\'))
            if (part == "..") return false;
        return relativePath.IndexOf('\0') < 0;
    }
}
