/*
 * Runs web requests against a loopback server and checks how each one ends: success, a failure
 * with its reason, an abort or a decoded texture. The constructor sets up one server path per
 * behaviour, and the tests start requests on those paths. The transfer runs on a worker, but its
 * outcome is published only when the host steps a frame, so a test must keep stepping, usually
 * through StepUntilDone, before it reads the result. The short timeout and small size cap in Small
 * keep the failing cases quick.
 */
using System.Collections;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Host.Imaging;
using Host.Platform;
using Host.Testing;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Host.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    private const long Cap = 64 * 1024;
    /// <summary>
    /// The cap is 65,536 bytes. Tests that expect TooLarge or Timeout depend on these two limits,
    /// so changing either one can change which result comes first.
    /// </summary>
    private static readonly WebRequestOptions Small = new() { Timeout = TimeSpan.FromMilliseconds(400), MaxBytes = Cap };

    private readonly LoopbackServer _server = new();
    private readonly HeadlessHost _host = new(new HeadlessOptions { ResetStatics = false, InMemoryPrefs = true });

    public WebRequestTests()
    {
        _server.AddBody("/text", Encoding.UTF8.GetBytes("Grüße × ÷ 🐶"), "text/plain; charset=utf-8");
        _server.AddBody("/latin1", Encoding.Latin1.GetBytes("café"), "text/plain; charset=iso-8859-1");
        _server.AddBody("/missing", "no such page"u8.ToArray(), "text/plain", status: 404);
        _server.AddSilent("/silent");
        _server.AddStream("/big-stream", 64L * 1024 * 1024);
        // Announces 10 MB, sends 100 bytes and then stalls. The request can end as TooLarge before
        // the 400 ms timeout only if it is judged by the announced length, since the cap is never
        // reached by bytes received.
        _server.Add("/big-announced", async (s, t) =>
        {
            await LoopbackServer.WriteHeadAsync(s, 200, "application/octet-stream", 10 * 1024 * 1024, t);
            await s.WriteAsync(new byte[100], t);
            await Task.Delay(Timeout.Infinite, t);
        });
        _server.AddStream("/just-fits", Cap);
        // a redirect whose target the client cannot even parse as a web address
        _server.Add("/to-file", async (s, t) => await s.WriteAsync("HTTP/1.1 302 Found\r\nLocation: file:///etc/hostname\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), t));
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>Steps frames (real time passing between them) until the request is done; a bound, not a speed check.</summary>
    private void StepUntilDone(WebRequest request)
    {
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"request {request.Url} never finished");
            _host.Step();
            // The pause gives the worker and the server real time to move on; stepping alone would
            // spin through frames without any data arriving.
            Thread.Sleep(2);
        }
    }

    private static int RefusedPort()
    {
        // Port 0 lets the system pick a free port. It is read while the listener is still running
        // and returned after the listener stops, so nothing is listening there and a connection is
        // refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Theory]
    [InlineData("/text", "Grüße × ÷ 🐶")]
    [InlineData("/latin1", "café")]
    public void Get_succeeds_with_body_as_bytes_and_text_in_its_charset(string path, string expected)
    {
        WebRequest request = WebRequest.Get(_server.Url(path), Small);
        StepUntilDone(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal(expected, request.Text);
        Assert.Equal(request.Bytes!.Length, request.BytesReceived);
    }

    /// <summary>
    /// The limit is inclusive: the stream sends exactly 65,536 bytes, the same number as MaxBytes,
    /// and still succeeds.
    /// </summary>
    [Fact]
    public void Body_exactly_at_the_cap_is_accepted()
    {
        WebRequest request = WebRequest.Get(_server.Url("/just-fits"), Small);
        StepUntilDone(request);
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(Cap, request.Bytes!.Length);
    }

    /// <summary>
    /// "refused" is a marker, not an address: the test swaps in a port found at run time. Targets
    /// that start with a slash are paths on the loopback server, and the rest are passed to Get
    /// unchanged.
    /// </summary>
    public static TheoryData<string, WebResult> Failures() => new()
    {
        { "/silent", WebResult.Timeout },
        { "/big-stream", WebResult.TooLarge },
        { "/big-announced", WebResult.TooLarge },
        { "/missing", WebResult.HttpError },
        { "refused", WebResult.NetworkError },
        { "ftp://127.0.0.1/file", WebResult.NetworkError },
        { "not a url", WebResult.NetworkError },
        { "/to-file", WebResult.NetworkError },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_end_with_their_result_and_a_reason(string target, WebResult expected)
    {
        string url = target switch
        {
            "refused" => $"http://127.0.0.1:{RefusedPort()}/",
            _ when target.StartsWith('/') => _server.Url(target),
            _ => target,
        };
        WebRequest request = WebRequest.Get(url, Small);
        StepUntilDone(request);

        Assert.Equal(expected, request.Result);
        Assert.False(request.Succeeded);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Null(request.Texture);
        // An HTTP error keeps its status and body, while an oversized download gives up its bytes
        // and must not count more than the cap as received.
        switch (expected)
        {
            case WebResult.HttpError:
                Assert.Equal(404, request.StatusCode);
                Assert.Equal("no such page", request.Text); // the error page is still readable
                break;
            case WebResult.TooLarge:
                Assert.Null(request.Bytes);
                Assert.True(request.BytesReceived <= Cap, $"kept {request.BytesReceived} bytes");
                break;
        }
    }

    [Fact]
    public void Too_large_stream_is_cut_off_rather_than_read_to_the_end()
    {
        WebRequest request = WebRequest.Get(_server.Url("/big-stream"), Small);
        StepUntilDone(request);
        Assert.Equal(WebResult.TooLarge, request.Result);
        // Give the server a moment to notice the closed socket, then check it did not get to send everything.
        Thread.Sleep(200);
        // The stream offers 1,024 times the cap. A total below the full size shows that the client
        // closed the connection; the exact figure depends on socket buffering, so only the upper
        // bound is checked.
        Assert.True(_server.BytesSent("/big-stream") < 64L * 1024 * 1024, $"server sent {_server.BytesSent("/big-stream")} bytes");
    }

    [Fact]
    public void Completion_is_seen_only_inside_a_frame_on_the_frame_thread()
    {
        WebRequest request = WebRequest.Get(_server.Url("/text"), Small);
        // The start value -1 is no real thread id, so the check further down fails if the callback
        // never ran.
        int calls = 0, callbackThread = -1;
        request.Completed += r =>
        {
            calls++;
            callbackThread = Environment.CurrentManagedThreadId;
            Assert.True(r.IsDone);
        };

        var watch = Stopwatch.StartNew();
        // This loop waits without stepping on purpose. It reaches the state where the worker has
        // finished but no frame has published the outcome, which StepUntilDone would step past.
        while (!request.FinishedOnWorker)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "worker never finished");
            Thread.Sleep(2);
        }
        // Until the next frame the request still looks unfinished from outside: InProgress, no
        // bytes and no callback.
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);
        Assert.Null(request.Bytes);
        Assert.Equal(0, calls);

        _host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        // Further frames must not raise Completed again, and the subsystem must have let go of the
        // finished request.
        _host.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(0, _host.Engine.Subsystem<WebRequestSubsystem>().RunningCount);
    }

    private sealed class Downloader : Behaviour
    {
        public WebRequest? Request;
        public string? Seen;
        public int ResumedFrame = -1;

        /// <summary>
        /// Yielding the request suspends the routine until the request is done, so Text can be read
        /// straight after it. The frame number is noted to compare with the frame in which
        /// Completed was raised.
        /// </summary>
        public IEnumerator Fetch(string url)
        {
            Request = WebRequest.Get(url, Small);
            yield return Request;
            Seen = Request.Text;
            ResumedFrame = Engine.Current.Time.FrameCount;
        }
    }

    [Fact]
    public void A_timed_routine_waits_on_the_request()
    {
        var downloader = new GameObject("Downloader").AddComponent<Downloader>();
        downloader.StartRoutine(downloader.Fetch(_server.Url("/text")));
        Assert.Null(downloader.Seen);
        int doneFrame = -1;
        // StartRoutine has already run Fetch up to its yield, so Request is set here. No frame has
        // been stepped yet, so the handler is in place before completion can be published.
        downloader.Request!.Completed += _ => doneFrame = _host.Engine.Time.FrameCount;

        StepUntilDone(downloader.Request);

        Assert.Equal("Grüße × ÷ 🐶", downloader.Seen);
        Assert.Equal(doneFrame, downloader.ResumedFrame); // resumed in the frame that published it
    }

    [Fact]
    public void Abort_ends_the_request_as_aborted()
    {
        // The 30 second timeout is longer than the 20 second bound in StepUntilDone, so a timeout
        // cannot end the wait in place of the abort.
        WebRequest request = WebRequest.Get(_server.Url("/silent"), new WebRequestOptions { Timeout = TimeSpan.FromSeconds(30) });
        _host.Step();
        request.Abort();
        StepUntilDone(request);
        Assert.Equal(WebResult.Aborted, request.Result);
    }

    [Fact]
    public void Texture_download_decodes_the_picture()
    {
        var picture = new Image(5, 3);
        picture.Fill(new Rgba32(10, 200, 30, 255));
        // One corner pixel differs in colour and is half transparent, so a flipped picture,
        // swapped channels or lost alpha would show up in the pixel comparison.
        picture.SetPixel(0, 0, new Rgba32(255, 0, 0, 128));
        _server.AddBody("/icon.png", ImageCodec.EncodePng(picture), "image/png");

        WebRequest request = WebRequest.GetTexture(_server.Url("/icon.png"), Small);
        StepUntilDone(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.NotNull(request.Texture);
        Assert.Equal(5, request.Texture.Width);
        Assert.Equal(3, request.Texture.Height);
        Assert.Equal(picture.Pixels, request.Texture.Image.Pixels);
    }

    [Theory]
    [InlineData("html")]
    [InlineData("truncated")]
    [InlineData("too many pixels")]
    public void Texture_download_of_bad_bytes_is_a_decode_error(string kind)
    {
        byte[] png = ImageCodec.EncodePng(new Image(64, 64));
        byte[] body = kind switch
        {
            "html" => "<html>not here</html>"u8.ToArray(),
            "truncated" => png[..(png.Length - 10)],
            _ => png,
        };
        _server.AddBody("/bad.png", body, "image/png");
        // The limit is 1,024 pixels, while the PNG has 64 × 64 = 4,096. The undamaged PNG is
        // therefore refused for its pixel count, although its bytes fit within Cap.
        var options = new WebRequestOptions { Timeout = Small.Timeout, MaxBytes = Cap, MaxTexturePixels = 32 * 32 };

        WebRequest request = WebRequest.GetTexture(_server.Url("/bad.png"), options);
        StepUntilDone(request);

        Assert.Equal(WebResult.DecodeError, request.Result);
        Assert.Null(request.Texture);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
    }
}
