using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Host.Tests.Platform;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a fixed set of routes, written on raw sockets so that it can misbehave
/// on purpose: never answer, stream a body without announcing its length, or announce a length it never sends.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public delegate Task Route(NetworkStream stream, CancellationToken token);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly List<Task> _connections = new();
    private readonly Task _accepting;

    public LoopbackServer()
    {
        _listener.Start();
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Bytes of body the server managed to write, per path (to see that a capped download was cut).</summary>
    public long BytesSent(string path) => _sent.TryGetValue(path, out long n) ? n : 0;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _sent = new();

    public void Add(string path, Route route) => _routes[path] = route;

    public void AddBody(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        Add(path, async (s, t) =>
        {
            await WriteHeadAsync(s, status, contentType, body.Length, t);
            await s.WriteAsync(body, t);
            _sent.AddOrUpdate(path, body.Length, (_, n) => n + body.Length);
        });

    /// <summary>Sends <paramref name="total"/> bytes with no Content-Length, closing the connection at the end.</summary>
    public void AddStream(string path, long total) =>
        Add(path, async (s, t) =>
        {
            await WriteHeadAsync(s, 200, "application/octet-stream", null, t);
            var chunk = new byte[8192];
            for (long sent = 0; sent < total;)
            {
                int n = (int)Math.Min(chunk.Length, total - sent);
                await s.WriteAsync(chunk.AsMemory(0, n), t);
                sent += n;
                _sent.AddOrUpdate(path, n, (_, x) => x + n);
            }
        });

    /// <summary>Reads the request and then says nothing until the server stops.</summary>
    public void AddSilent(string path) => Add(path, (_, t) => Task.Delay(Timeout.Infinite, t));

    public static async Task WriteHeadAsync(NetworkStream s, int status, string contentType, long? length, CancellationToken t)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append(status == 200 ? " OK" : " Error").Append("\r\n");
        head.Append("Content-Type: ").Append(contentType).Append("\r\n");
        if (length is { } n) head.Append("Content-Length: ").Append(n).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), t);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_connections) _connections.Add(Task.Run(() => Serve(client)));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPathAsync(stream, _stop.Token);
                if (path is not null && _routes.TryGetValue(path, out Route? route))
                    await route(stream, _stop.Token);
                else
                    await WriteHeadAsync(stream, 404, "text/plain", 0, _stop.Token);
            }
            catch (Exception)
            {
                // The client hung up (a capped or timed-out request does exactly that).
            }
        }
    }

    private static async Task<string?> ReadRequestPathAsync(NetworkStream stream, CancellationToken token)
    {
        var request = new StringBuilder();
        var buffer = new byte[1024];
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = await stream.ReadAsync(buffer, token);
            if (n == 0) return null;
            request.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        string[] first = request.ToString().Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        Task[] all;
        lock (_connections) all = _connections.ToArray();
        Task.WaitAll(all.Append(_accepting).ToArray(), TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
