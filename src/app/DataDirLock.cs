using System.Globalization;

namespace App;

/// <summary>
/// One game per data directory: two instances on one saved game would each overwrite the other's progress. The
/// lock is an exclusive advisory lock on a file in the directory, held for the process's lifetime; the kernel drops
/// it when the process dies, so a lock left by a killed game is simply taken over.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "echopet.lock";
    private const int WouldBlock = 11; // EWOULDBLOCK: another process holds the lock

    private FileStream? _stream;

    public string Path { get; }
    /// <summary>The file was there from a run that did not exit cleanly.</summary>
    public bool TookOverStale { get; private set; }
    /// <summary>The directory cannot hold a lock file (read-only); the game runs unlocked.</summary>
    public string? NotHeldBecause { get; private set; }

    private DataDirLock(string path) => Path = path;

    /// <summary>Takes the lock, or returns null when another running game holds it.</summary>
    public static DataDirLock? TryAcquire(string dataDir)
    {
        var l = new DataDirLock(System.IO.Path.Combine(dataDir, FileName));
        bool existed = File.Exists(l.Path);
        try
        {
            l._stream = new FileStream(l.Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == WouldBlock) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only directory: an existing lock file can still be locked through a read-only handle
            try { l._stream = new FileStream(l.Path, FileMode.Open, FileAccess.Read, FileShare.None); }
            catch (IOException e2) when (e2.HResult == WouldBlock) { return null; }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { l.NotHeldBecause = e.Message; return l; }
        }
        l.TookOverStale = existed;
        // an exit that skips the caller's dispose (Environment.Exit after a lost display) still removes the file
        AppDomain.CurrentDomain.ProcessExit += (_, _) => l.Dispose();
        if (l._stream.CanWrite)
        {
            try
            {
                l._stream.SetLength(0);
                l._stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
                l._stream.Flush();
            }
            catch (IOException) { }
        }
        return l;
    }

    public void Dispose()
    {
        if (_stream == null) return;
        // removed while still held, so no other instance can be holding the name when it goes
        try { if (_stream.CanWrite) File.Delete(Path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _stream.Dispose();
        _stream = null;
    }
}
