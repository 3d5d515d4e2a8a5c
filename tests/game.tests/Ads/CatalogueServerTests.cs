/*
 * Runs the catalogue file server on the loopback address over a temporary folder and checks its
 * replies byte by byte. Requests go out through a plain socket, since an HTTP client may tidy up a
 * path before sending it. One test follows the sample catalogue from its JSON to an icon, and the
 * other tries paths and methods against a folder with a file placed just outside it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using CatalogueServer;

namespace Game.Tests.Ads;

public class CatalogueServerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of the theory gets
    /// its own folder, removed in Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("catalogue-server-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private FileServer Serve(string folder)
    {
        // Port 0 lets the system pick a free port, which Raw reads back from the server. The
        // caller disposes the server.
        var server = new FileServer(folder, IPAddress.Loopback, 0);
        server.Start();
        return server;
    }

    /// <summary>One raw request, so targets reach the server exactly as written (no client-side clean-up).</summary>
    private static async Task<(int Status, string Head, byte[] Body)> Raw(FileServer server, string method, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{method} {target} HTTP/1.1\r\nHost: x\r\n\r\n"));
        using var ms = new MemoryStream();
        // Reads until the server closes the connection, so a server that kept it open after
        // replying would leave this waiting.
        await stream.CopyToAsync(ms);
        var all = ms.ToArray();
        // The first blank line ends the headers; the body starts four bytes later, after its two
        // line breaks.
        int split = all.AsSpan().IndexOf("\r\n\r\n"u8);
        string head = Encoding.ASCII.GetString(all, 0, split);
        // The status is the second word of the first line, so "HTTP/1.1 404 ..." gives 404.
        return (int.Parse(head.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), head, all[(split + 4)..]);
    }

    [Fact]
    public async Task Sample_catalogue_is_served_with_opaque_icons_and_head_sends_no_body()
    {
        Sample.Write(_dir, version: 4);
        using var server = Serve(_dir);

        var (status, _, body) = await Raw(server, "GET", "/adsMore.json");
        Assert.Equal(200, status);
        using var doc = JsonDocument.Parse(body);
        Assert.Equal(4, doc.RootElement.GetProperty("Version").GetInt32());
        var games = doc.RootElement.GetProperty("games").EnumerateArray().ToList();
        Assert.Equal(6, games.Count);
        Assert.All(games, g => Assert.StartsWith("com.echopet.sample.", g.GetProperty("pkg").GetString(), StringComparison.Ordinal));

        var icon = games[0].GetProperty("icon").GetString()!;
        var (iconStatus, iconHead, png) = await Raw(server, "GET", "/" + icon);
        Assert.Equal(200, iconStatus);
        Assert.Contains("Content-Type: image/png", iconHead, StringComparison.Ordinal);
        var image = Host.Imaging.ImageCodec.Decode(png);
        Assert.Equal((Sample.IconSize, Sample.IconSize), (image.Width, image.Height));
        Assert.Equal(6, Sample.Apps.Select(a => a.Icon).Distinct().Count());

        var (headStatus, head, headBody) = await Raw(server, "HEAD", "/adsMore.json");
        Assert.Equal(200, headStatus);
        // HEAD must announce the length that GET delivered for the same file while sending no body
        // itself.
        Assert.Contains($"Content-Length: {body.Length}", head, StringComparison.Ordinal);
        Assert.Empty(headBody);
        Assert.Contains("HEAD /adsMore.json 200", server.Served);
    }

    /// <summary>
    /// In the escaped rows %2e is a dot, %2F a slash and %5C a backslash. For example,
    /// /sub%2F..%2F..%2Fsecret.txt decodes to /sub/../../secret.txt, one level above the served
    /// folder. The rows for / and /sub name folders, which are not listed, and a query after the
    /// file name is ignored.
    /// </summary>
    [Theory]
    [InlineData("GET", "/../secret.txt", 404)]
    [InlineData("GET", "/%2e%2e/secret.txt", 404)]
    [InlineData("GET", "/sub%2F..%2F..%2Fsecret.txt", 404)]
    [InlineData("GET", "/sub/..%5C..%5Csecret.txt", 404)]
    [InlineData("GET", "/", 404)]
    [InlineData("GET", "/sub", 404)]
    [InlineData("GET", "/sub/inner.txt", 200)]
    [InlineData("GET", "/sub/inner.txt?v=2", 200)]
    [InlineData("GET", "/escape-link", 404)]
    [InlineData("POST", "/sub/inner.txt", 405)]
    [InlineData("DELETE", "/sub/inner.txt", 405)]
    public async Task Only_files_inside_the_folder_are_served_and_only_to_get_and_head(string method, string target, int expected)
    {
        // The file really exists beside the served folder, so a 404 cannot come from a missing
        // target.
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
        string served = Path.Combine(_dir, "served");
        Directory.CreateDirectory(Path.Combine(served, "sub"));
        File.WriteAllText(Path.Combine(served, "sub", "inner.txt"), "inside");
        // The link's own path lies inside the served folder while its target lies outside, so
        // comparing path text alone would let it through.
        File.CreateSymbolicLink(Path.Combine(served, "escape-link"), Path.Combine(_dir, "secret.txt"));
        using var server = Serve(served);

        var (status, _, body) = await Raw(server, method, target);
        Assert.Equal(expected, status);
        // Checked for each row, so a refusal that still carried the outside file's text would fail
        // too.
        Assert.DoesNotContain("outside", Encoding.UTF8.GetString(body), StringComparison.Ordinal);
    }
}
