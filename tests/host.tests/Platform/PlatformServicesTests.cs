/*
 * Checks the host's ways out to the system: opening web and store addresses, asking the engine to
 * quit, and sharing text and pictures into folders on disk. xUnit builds a new instance for each
 * test case, so the constructor gives each one its own opener and headless host, and Dispose ends
 * that host. The opener is plugged in through Configure, which lets a test call the static
 * services and then read what reached the opener, the log or the data directory.
 */
using Host.Imaging;
using Host.Platform;
using Host.Testing;

namespace Host.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly RecordingUrlOpener _opener = new();
    private readonly HeadlessHost _host;

    public PlatformServicesTests()
    {
        // The clock starts at a set local time, down to the millisecond, because share folders are
        // named from it: 14:03:09.250 gives a name ending in 140309-250.
        _host = new HeadlessHost(new HeadlessOptions
        {
            ResetStatics = false,
            InMemoryPrefs = true,
            Start = new DateTime(2026, 5, 17, 14, 3, 9, 250, DateTimeKind.Local),
            Configure = o => o.UrlOpener = _opener,
        });
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("com.maker.pet", "market://details?id=com.maker.pet")]
    [InlineData("a&b=c", "market://details?id=a%26b%3Dc")]
    [InlineData("a?id=evil", "market://details?id=a%3Fid%3Devil")]
    [InlineData("two words", "market://details?id=two%20words")]
    [InlineData("x#frag/../y", "market://details?id=x%23frag%2F..%2Fy")]
    [InlineData("ü", "market://details?id=%C3%BC")]
    public void Store_link_escapes_the_id_into_one_query_value(string packageId, string expected)
    {
        Assert.Equal(expected, StoreLinks.DetailsUrl(packageId));

        Assert.True(StoreLinks.Open(packageId));

        string openedText = Assert.Single(_opener.Opened);
        Assert.Equal(expected, openedText);
        var opened = new Uri(openedText);
        Assert.Equal("market", opened.Scheme);
        Assert.Equal("details", opened.Host);
        // The query holds exactly one parameter, and it decodes back to the id.
        string query = opened.Query.TrimStart('?');
        Assert.StartsWith("id=", query);
        Assert.DoesNotContain('&', query);
        // The slice skips the three characters of "id=". For "a&b=c" the query is id=a%26b%3Dc,
        // and unescaping the rest gives the id back; a bare & would have started a second
        // parameter.
        Assert.Equal(packageId, Uri.UnescapeDataString(query[3..]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Store_link_without_an_id_opens_nothing(string? packageId)
    {
        Assert.False(StoreLinks.Open(packageId));
        Assert.Empty(_opener.Opened);
        Assert.True(_host.Log.Contains("store link not opened", LogLevel.Warning));
    }

    /// <summary>
    /// The scheme decides: http, https and market pass, file and javascript are refused, and so is
    /// text without a scheme, such as "--help". A refused address must leave the opener's list
    /// empty as well as return false.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("market://details?id=x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("not a url", false)]
    public void Only_web_and_store_links_are_opened(string url, bool opens)
    {
        Assert.Equal(opens, AppServices.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, _opener.Opened.Count);
    }

    [Fact]
    public void A_failed_opener_is_reported()
    {
        // The address is an acceptable one, so the false result below comes from the opener, and
        // the warning has to name the full address.
        _opener.Succeeds = false;
        Assert.False(StoreLinks.Open("com.maker.pet"));
        Assert.True(_host.Log.Contains("Could not open market://details?id=com.maker.pet", LogLevel.Warning));
    }

    [Fact]
    public void Quit_asks_the_engine_to_stop()
    {
        Assert.False(_host.Engine.QuitRequested);
        AppServices.Quit();
        Assert.True(_host.Engine.QuitRequested);
    }

    [Fact]
    public void Share_writes_text_and_picture_into_a_stamped_folder_and_logs_it()
    {
        var picture = new Image(4, 2);
        picture.Fill(new Rgba32(1, 2, 3, 255));
        const string text = "I find a cool game ../../evil.txt\nline two ×";

        string? first = ShareSheet.Share(text, picture, subject: "Share to Friends", chooserTitle: "Share via...");
        // No frame is stepped between the two calls, so the clock has not moved and the second
        // folder needs its -2 suffix.
        string? second = ShareSheet.Share("again", null);

        Assert.NotNull(first);
        Assert.NotNull(second);
        string shares = Path.Combine(_host.DataDirectory, "shares");
        Assert.Equal(Path.Combine(shares, "20260517-140309-250"), first);
        Assert.Equal(Path.Combine(shares, "20260517-140309-250-2"), second); // same clock reading, no overwrite
        Assert.Equal(text, File.ReadAllText(Path.Combine(first, ShareSheet.TextFile)));
        Assert.Equal("Share to Friends", File.ReadAllText(Path.Combine(first, ShareSheet.SubjectFile)));
        Assert.Equal(picture.Pixels, ImageCodec.Decode(File.ReadAllBytes(Path.Combine(first, ShareSheet.PictureFile))).Pixels);
        // Without a subject or a picture, no empty files are left for them: the text file stands
        // alone.
        Assert.Equal(new[] { ShareSheet.TextFile }, Directory.GetFiles(second).Select(Path.GetFileName));
        Assert.Equal(2, Directory.GetDirectories(shares).Length); // nothing escaped the shares folder
        Assert.True(_host.Log.Contains($"Shared (Share via...) to {first}"));
        Assert.True(_host.Log.Contains($"Shared to {second}"));
    }

    [Fact]
    public void Share_into_an_unwritable_place_logs_an_error_and_returns_null()
    {
        // A file where the shares folder should be.
        File.WriteAllText(Path.Combine(_host.DataDirectory, "shares"), "in the way");
        // The blocking file keeps the folder from being created, and Share turns that failure into
        // null plus an error entry instead of an exception for the caller.
        Assert.Null(ShareSheet.Share("text", null));
        Assert.True(_host.Log.Contains("Share failed", LogLevel.Error));
    }
}
