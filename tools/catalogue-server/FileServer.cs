/*
 * Serves one folder over HTTP, one request per connection. Start opens the listener and runs
 * AcceptLoop in the background, which hands each client to its own Serve task. Serve reads the
 * request head, checks method and version, lets Resolve turn the target into a file path or null,
 * and answers through Respond. The tasks share the _served log, which is guarded by a lock.
 * Dispose cancels the loop and closes the listener.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CatalogueServer;

/// <summary>
/// Serves the files of one folder over plain HTTP/1.1: GET and HEAD only, no directory listings, and no path that
/// leaves the folder (dot segments, encoded separators and links out of it are refused).
/// </summary>
public sealed class FileServer : IDisposable
{
    /// <summary>
    /// A request head that fills this buffer without reaching its blank line is dropped unanswered.
    /// </summary>
    private const int MaxRequestBytes = 8 * 1024;
    private readonly TcpListener _listener;
    private readonly string _root;
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;

    public FileServer(string folder, IPAddress address, int port)
    {
        // The trailing separator is removed because Resolve adds exactly one when it tests whether
        // a path lies under the root.
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(_root)) throw new DirectoryNotFoundException($"No folder '{folder}' to serve.");
        _listener = new TcpListener(address, port);
    }

    /// <summary>The port actually bound (a requested port 0 picks a free one).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The server's base address, ending in "/".</summary>
    public string BaseAddress => $"http://{FormatHost(((IPEndPoint)_listener.LocalEndpoint).Address)}:{Port}/";

    /// <summary>Requests served so far, as "METHOD /path status" lines (tests read them).</summary>
    public IReadOnlyList<string> Served { get { lock (_served) return _served.ToArray(); } }
    /// <summary>
    /// Serve tasks append concurrently, so access goes through a lock on this list, and Served
    /// hands out a copy that later requests do not change.
    /// </summary>
    private readonly List<string> _served = new();

    /// <summary>
    /// Call this before reading Port or BaseAddress when port 0 was requested: the real port is
    /// known only once the listener is bound.
    /// </summary>
    public void Start()
    {
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { return; }
            // The task is not awaited, so a slow client does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            client.ReceiveTimeout = 10_000;
            var stream = client.GetStream();
            string? head = await ReadHead(stream);
            if (head == null) return;
            // "GET /a.json HTTP/1.1" splits into method, target and version; any other number of
            // parts is answered with 400.
            var line = head.Split("\r\n", 2)[0].Split(' ');
            if (line.Length != 3 || !line[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            {
                await Respond(stream, "GET", "?", 400, "Bad Request", null);
                return;
            }
            string method = line[0], target = line[1];
            if (method != "GET" && method != "HEAD")
            {
                // The extra header must carry its own line ending, because Respond inserts it
                // unchanged before the blank line.
                await Respond(stream, method, target, 405, "Method Not Allowed", null, "Allow: GET, HEAD\r\n");
                return;
            }
            string? file = Resolve(target);
            if (file == null)
                await Respond(stream, method, target, 404, "Not Found", null);
            else
                await Respond(stream, method, target, 200, "OK", file);
        }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Returns the text before the first blank line, or null if the client closes early or the
    /// buffer fills up.
    /// </summary>
    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var buffer = new byte[MaxRequestBytes];
        int used = 0;
        while (used < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(used));
            if (n == 0) return null;
            used += n;
            // Everything received so far is decoded again, so a terminator split between two reads
            // is still found.
            string text = Encoding.ASCII.GetString(buffer, 0, used);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0) return text[..end];
        }
        return null;
    }

    /// <summary>The file a request target names inside the folder, or null when it names none.</summary>
    public string? Resolve(string target)
    {
        // The query is cut off before decoding, so an encoded %3F stays part of a name.
        int q = target.IndexOfAny(['?', '#']);
        if (q >= 0) target = target[..q];
        if (!target.StartsWith('/')) return null;
        var segments = new List<string>();
        // Splitting comes before decoding: "a%2Fb" stays one segment, which then contains a slash
        // and is refused, and "%2e%2e" is caught as "..". The target "/" yields one empty segment,
        // so it names no file.
        foreach (var raw in target[1..].Split('/'))
        {
            string s;
            try { s = Uri.UnescapeDataString(raw); }
            catch (UriFormatException) { return null; }
            if (s.Length == 0 || s == "." || s == ".." || s.IndexOfAny(['/', '\\', '\0']) >= 0 || s.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                return null;
            segments.Add(s);
        }
        if (segments.Count == 0) return null;
        string full = Path.GetFullPath(Path.Combine([_root, .. segments]));
        // The added separator keeps a sibling out: with the root /srv/cat, the path
        // /srv/catalogue/x does not match.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (!File.Exists(full)) return null;
        // a link inside the folder must not lead out of it
        var info = new FileInfo(full);
        if (info.LinkTarget != null)
        {
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            if (final == null || !Path.GetFullPath(final.FullName).StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        }
        return full;
    }

    private async Task Respond(NetworkStream stream, string method, string target, int status, string reason, string? file, string extraHeaders = "")
    {
        // The body is loaded for HEAD too, so that Content-Length matches what GET would send.
        byte[] body = file != null ? await File.ReadAllBytesAsync(file) : Encoding.UTF8.GetBytes(reason + "\n");
        string type = file != null ? ContentType(file, body) : "text/plain; charset=utf-8";
        string header = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
        if (method != "HEAD") await stream.WriteAsync(body);
        // Logged only after the writes, so a response that failed midway leaves no line.
        lock (_served) _served.Add($"{method} {target} {status}");
    }

    // icons are named without an extension, so their first bytes tell
    private static string ContentType(string file, byte[] body) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        "" when body.AsSpan().StartsWith((byte[])[0x89, 0x50, 0x4E, 0x47]) => "image/png",
        "" when body.AsSpan().StartsWith((byte[])[0xFF, 0xD8, 0xFF]) => "image/jpeg",
        ".json" => "application/json",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// An IPv6 address needs brackets in a URL, or its colons would run into the port.
    /// </summary>
    private static string FormatHost(IPAddress a) => a.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{a}]" : a.ToString();

    /// <summary>
    /// The token source goes last because the accept loop still uses its token. The wait is limited
    /// to two seconds and is skipped if Start was never called.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
