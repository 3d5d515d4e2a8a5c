using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Host.Imaging;
using Host.Rendering;

namespace Host.Platform;

/// <summary>How a web request ended. <see cref="InProgress"/> until the frame loop has seen it finish.</summary>
public enum WebResult
{
    InProgress,
    Success,
    /// <summary>No complete answer within <see cref="WebRequestOptions.Timeout"/>.</summary>
    Timeout,
    /// <summary>The body (announced or received) went past <see cref="WebRequestOptions.MaxBytes"/>; the transfer was cut.</summary>
    TooLarge,
    /// <summary>The server answered with a status outside 200–299; the (capped) body is still available.</summary>
    HttpError,
    /// <summary>Bad URL, refused connection, broken transfer, TLS failure.</summary>
    NetworkError,
    /// <summary>A texture download whose bytes are not a readable PNG or JPEG.</summary>
    DecodeError,
    Aborted,
}

public sealed class WebRequestOptions
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Largest body accepted, in bytes; a longer one is abandoned as soon as it is seen to be too long.</summary>
    public long MaxBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>Largest decoded texture, in pixels.</summary>
    public long MaxTexturePixels { get; init; } = 2048L * 2048L;
}

/// <summary>
/// An HTTP GET that runs on the thread pool and is observed from the frame loop: <see cref="IsDone"/>, the result
/// and the <see cref="Completed"/> callback change only during a frame (before the per-frame hooks), so game code
/// and timed routines (<c>yield return request</c>) never see a half-finished request. Only http and https URLs.
/// </summary>
public sealed class WebRequest : IAsyncWait, IDisposable
{
    private static readonly HttpClient s_client = CreateClient();

    private readonly CancellationTokenSource _cancel = new();
    private readonly bool _wantsTexture;
    private readonly long _maxTexturePixels;
    private readonly WebRequestSubsystem _owner;

    // Written by the worker, read by the frame loop after _finished is seen.
    private volatile bool _finished;
    private volatile bool _aborted;
    private WebResult _pendingResult;
    private int _pendingStatus;
    private string? _pendingError;
    private byte[]? _pendingBytes;
    private string? _pendingCharset;
    private Image? _pendingImage;
    private long _received;

    private string? _text;

    private WebRequest(WebRequestSubsystem owner, string url, WebRequestOptions options, bool wantsTexture)
    {
        _owner = owner;
        Url = url;
        Timeout = options.Timeout;
        MaxBytes = options.MaxBytes;
        _maxTexturePixels = options.MaxTexturePixels;
        _wantsTexture = wantsTexture;
    }

    /// <summary>Starts a GET of <paramref name="url"/> on the current engine.</summary>
    public static WebRequest Get(string url, WebRequestOptions? options = null) => Start(Engine.Current, url, options, false);

    /// <summary>Starts a GET whose body is decoded (PNG or JPEG) into <see cref="Texture"/> on completion.</summary>
    public static WebRequest GetTexture(string url, WebRequestOptions? options = null) => Start(Engine.Current, url, options, true);

    public static WebRequest Start(Engine engine, string url, WebRequestOptions? options, bool texture)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var request = new WebRequest(engine.Subsystem<WebRequestSubsystem>(), url ?? "", options ?? new WebRequestOptions(), texture);
        request._owner.Track(request);
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            request.Finish(WebResult.NetworkError, 0, $"Not an http or https URL: \"{request.Url}\"");
        else
            _ = Task.Run(() => request.RunAsync(uri));
        return request;
    }

    public string Url { get; }
    public TimeSpan Timeout { get; }
    public long MaxBytes { get; }

    /// <summary>True from the frame in which the loop saw the request finish.</summary>
    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;
    public bool Succeeded => Result == WebResult.Success;

    /// <summary>HTTP status of the answer, 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Why the request failed, null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body received (also for HTTP errors), null when none arrived.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as text, in the answer's character set (UTF-8 when none is named).</summary>
    public string Text => _text ??= Bytes is null ? "" : DecodeText(Bytes, _pendingCharset);

    /// <summary>The decoded picture of a texture download; a new object each request, created on the frame loop.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Bytes of body received so far (any thread; progress display only).</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>Called on the frame loop when the request is done.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>Stops the transfer; the request ends as <see cref="WebResult.Aborted"/> on the next frame.</summary>
    public void Abort()
    {
        if (_finished) return;
        _aborted = true;
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    public void Dispose() => Abort();

    private async Task RunAsync(Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeout.CancelAfter(Timeout);
        int status = 0;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            _pendingCharset = response.Content.Headers.ContentType?.CharSet;
            long? announced = response.Content.Headers.ContentLength;
            if (announced > MaxBytes)
            {
                Finish(WebResult.TooLarge, status, $"Body of {announced} bytes is larger than the limit of {MaxBytes}.");
                return;
            }
            await using Stream body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            byte[]? bytes = await ReadCappedAsync(body, announced, timeout.Token).ConfigureAwait(false);
            if (bytes is null)
            {
                Finish(WebResult.TooLarge, status, $"Body is larger than the limit of {MaxBytes} bytes.");
                return;
            }
            _pendingBytes = bytes;
            if (!response.IsSuccessStatusCode)
            {
                Finish(WebResult.HttpError, status, $"HTTP {status} {response.ReasonPhrase}");
                return;
            }
            if (_wantsTexture)
            {
                if (!ImageCodec.TryDecode(bytes, out Image? image, out string? error, _maxTexturePixels))
                {
                    Finish(WebResult.DecodeError, status, error);
                    return;
                }
                _pendingImage = image;
            }
            Finish(WebResult.Success, status, null);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException or InvalidOperationException)
        {
            // A cancelled read may surface as an IOException; what was cancelled decides the result.
            if (_aborted)
                Finish(WebResult.Aborted, status, "Aborted.");
            else if (timeout.IsCancellationRequested || e is OperationCanceledException)
                Finish(WebResult.Timeout, status, $"No complete answer within {Timeout.TotalSeconds:0.###} s.");
            else
                Finish(WebResult.NetworkError, status, e.Message);
        }
        catch (Exception e)
        {
            // anything else (an odd redirect, a handler fault) still ends the request instead of leaving it running
            Finish(_aborted ? WebResult.Aborted : WebResult.NetworkError, status, e.Message);
        }
    }

    /// <summary>Reads the whole body, or returns null as soon as it passes <see cref="MaxBytes"/>.</summary>
    private async Task<byte[]?> ReadCappedAsync(Stream body, long? announced, CancellationToken token)
    {
        using var buffer = new MemoryStream(announced is > 0 ? (int)announced.Value : 16 * 1024);
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await body.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > MaxBytes) return null;
            buffer.Write(chunk, 0, n);
            Interlocked.Add(ref _received, n);
        }
        return buffer.ToArray();
    }

    private void Finish(WebResult result, int status, string? error)
    {
        _pendingResult = result;
        _pendingStatus = status;
        _pendingError = error;
        _finished = true; // volatile write: publishes the fields above
    }

    /// <summary>True once the worker has finished, before the frame loop has published it (tests).</summary>
    internal bool FinishedOnWorker => _finished;

    /// <summary>Frame loop: moves a finished request to its done state. Returns false while it is still running.</summary>
    internal bool TryPublish()
    {
        if (!_finished) return false;
        Result = _pendingResult;
        StatusCode = _pendingStatus;
        Error = _pendingError;
        Bytes = _pendingBytes;
        if (_pendingImage is { } image)
            Texture = new Texture2D(image) { Name = Url };
        IsDone = true;
        return true;
    }

    internal void RaiseCompleted(Engine engine)
    {
        Action<WebRequest>? handlers = Completed;
        if (handlers is null) return;
        try { handlers(this); }
        catch (Exception e) { engine.Log.Error($"WebRequest {Url}: completion handler failed: {e}"); }
    }

    private static string DecodeText(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = encoding.Preamble;
        if (!bom.IsEmpty && span.StartsWith(bom)) span = span[bom.Length..];
        return encoding.GetString(span);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None, // the size cap counts the bytes we keep
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("EchoPet", "1.0"));
        return client;
    }
}

/// <summary>Publishes finished web requests at the start of each frame and drops them at shutdown.</summary>
public sealed class WebRequestSubsystem : EngineSubsystem
{
    private readonly List<WebRequest> _running = new();
    private readonly List<WebRequest> _done = new();
    private readonly object _lock = new();

    /// <summary>Requests started and not yet seen finished by the frame loop.</summary>
    public int RunningCount
    {
        get { lock (_lock) return _running.Count; }
    }

    internal void Track(WebRequest request)
    {
        lock (_lock) _running.Add(request);
    }

    protected internal override void PreUpdate()
    {
        lock (_lock)
        {
            if (_running.Count == 0) return;
            for (int i = _running.Count - 1; i >= 0; i--)
            {
                if (!_running[i].TryPublish()) continue;
                _done.Add(_running[i]);
                _running.RemoveAt(i);
            }
        }
        // Callbacks outside the lock, in start order, so a handler may start the next request.
        for (int i = _done.Count - 1; i >= 0; i--)
            _done[i].RaiseCompleted(Engine);
        _done.Clear();
    }

    protected internal override void Shutdown()
    {
        WebRequest[] all;
        lock (_lock) all = _running.ToArray();
        foreach (WebRequest r in all) r.Abort();
    }
}
