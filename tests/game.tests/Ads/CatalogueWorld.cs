/*
 * Gives the catalogue tests a whole game to run and a small HTTP server to run it against.
 * CatalogueWorld builds a headless host on a given data folder and loads the home scene; Settle
 * then steps frames until the catalogue handler is idle, and Snapshot turns the files on disk into
 * something that can be compared between runs. Responder listens on a loopback port and answers
 * from a table the test fills. It works on background tasks, so the table and the request list are
 * shared between threads and guarded by locks.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Game.Ads;
using Game.Shell;
using Host;
using Host.Platform;
using Host.Testing;

namespace Game.Tests.Ads;

/// <summary>
/// One run of the game on a data directory that outlives it: the ad manager and a home scene with the real menu
/// and cross-promotion, the catalogue address pointing where the test says, and the local clock on a chosen day.
/// </summary>
internal sealed class CatalogueWorld : IDisposable
{
    public static readonly DateTime Day1 = new(2026, 3, 14, 10, 0, 0);

    public HeadlessHost Host { get; }
    public CrossPromotion.Handles Promo { get; private set; } = null!;
    public HomeMenu.Handles Menu { get; private set; } = null!;
    public MobileAdsManager M { get; }

    public CatalogueWorld(string dataDir, string? url, DateTime? now = null, float timeoutSeconds = 10f, Action<Engine>? before = null)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Start = now ?? Day1,
            DataDirectory = dataDir,
            Configure = o =>
            {
                o.Settings["ads.delay"] = "0";
                if (url != null) o.Settings[CrossPromotion.CatalogueUrlSetting] = url;
            },
            AfterStart = before,
        });
        Host.Engine.Scenes.Register("Start", e => new GameObject("StartRoot"));
        // Runs again at each load of the home scene, so Menu and Promo are replaced and the
        // timeout has to be set on the new handler each time.
        Host.Engine.Scenes.Register("GameScene", e =>
        {
            Menu = HomeMenu.Build();
            Promo = CrossPromotion.AddToHome(Menu);
            Promo.Handler.timeoutSeconds = timeoutSeconds;
        });
        Host.LoadScene("Start");
        // A get-only property cannot be assigned inside a lambda, so the manager goes through a
        // local variable.
        MobileAdsManager? m = null;
        Host.Engine.Build(() => m = new GameObject("MobileAdsManager").AddComponent<MobileAdsManager>());
        M = m!;
        Host.Step();
        GoHome();
    }

    public void GoHome()
    {
        Host.Engine.Scenes.LoadScene("GameScene");
        Host.Step(2);
    }

    public MoreAppsHandler Handler => Promo.Handler;
    public int Rows => Promo.List.RowCount;

    /// <summary>Steps frames until the handler has nothing left to do (web requests finish in real time).</summary>
    public void Settle(double maxSeconds = 20)
    {
        // The deadline uses real time, as the web requests do, and not the host's clock, which
        // starts on the test's chosen day. Two steps come before the first look at IsIdle, so work
        // begun in those frames is waited for.
        var until = DateTime.UtcNow.AddSeconds(maxSeconds);
        Host.Step(2);
        while (!Handler.IsIdle)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the catalogue handler did not settle");
            Thread.Sleep(2);
            Host.Step();
        }
        Host.Step(2);
    }

    public string[] Titles() => Promo.List.content!.Transform.Children.Where(c => !c.IsDestroyed && c.GameObject.ActiveSelf)
        .Select(c => c.Find("Face/Title")!.GameObject.GetComponent<Host.UI.UILabel>()!.Text).ToArray();

    public bool Logged(string text, LogLevel? level = null) => Host.Log.Entries.Any(e => e.Text.StartsWith(text, StringComparison.Ordinal) && (level == null || e.Level == level));

    public RecordingUrlOpener Links => (RecordingUrlOpener)Host.Engine.Options.UrlOpener!;

    public void Dispose() => Host.Dispose();

    /// <summary>Every file under a folder (the preference file aside) with a hash of its bytes.</summary>
    public static Dictionary<string, string> Snapshot(string dir, bool withCatalogue = true)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(dir)) return d;
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
            if (Path.GetFileName(rel).StartsWith("prefs.json", StringComparison.Ordinal)) continue;
            // The slash put in front lets the folder match as a whole name at the top level too:
            // "/catalogue/a.png" matches, "/mycatalogue/a.png" does not.
            if (!withCatalogue && ("/" + rel).Contains("/" + CatalogueCache.FolderName + "/", StringComparison.Ordinal)) continue;
            d[rel] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)));
        }
        return d;
    }
}

/// <summary>
/// A tiny loopback HTTP responder whose answers the test writes: per path, a status, headers and a body, or a
/// stall that never answers.
/// </summary>
internal sealed class Responder : IDisposable
{
    /// <summary>
    /// Headers is copied into the response as it stands, so each line in it must end with \r\n.
    /// With Stall set, Status and Body are not sent.
    /// </summary>
    public sealed record Answer(int Status, byte[] Body, string Headers = "", bool Stall = false);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();

    public Responder()
    {
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public string Base => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
    /// <summary>
    /// Hands out a copy taken under the lock, so a test can go through it while requests still
    /// arrive.
    /// </summary>
    public IReadOnlyList<string> Requests { get { lock (_requests) return _requests.ToArray(); } }

    public Responder Set(string path, Answer answer)
    {
        lock (_answers) _answers[path] = answer;
        return this;
    }

    public Responder Set(string path, string body) => Set(path, new Answer(200, Encoding.UTF8.GetBytes(body)));
    public Responder Set(string path, byte[] body) => Set(path, new Answer(200, body));

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Each connection gets its own task, so a stalled answer does not hold up the others.
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var buf = new byte[8192];
            int used = 0;
            string head = "";
            // Reading goes on until the blank line that ends the head, as a request may arrive in
            // pieces.
            while (used < buf.Length)
            {
                int n = await s.ReadAsync(buf.AsMemory(used), _stop.Token);
                if (n == 0) return;
                used += n;
                head = Encoding.ASCII.GetString(buf, 0, used);
                if (head.Contains("\r\n\r\n", StringComparison.Ordinal)) break;
            }
            // The second word of "GET /a HTTP/1.1" is "/a". It is not decoded, so keys given to
            // Set must match the escaped form on the wire. It is recorded before the lookup, so
            // 404 and stalled requests count too.
            string path = head.Split(' ')[1];
            lock (_requests) _requests.Add(path);
            Answer? a;
            lock (_answers) _answers.TryGetValue(path, out a);
            a ??= new Answer(404, Encoding.ASCII.GetBytes("no"));
            if (a.Stall)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            // With no extra headers, the final \r\n is the blank line that ends the head.
            string header = $"HTTP/1.1 {a.Status} X\r\nContent-Length: {a.Body.Length}\r\nConnection: close\r\n{a.Headers}\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await s.WriteAsync(a.Body, _stop.Token);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        // Cancelling ends the accept loop and frees stalled connections, whose wait has no other
        // end.
        _stop.Cancel();
        _listener.Stop();
    }
}
