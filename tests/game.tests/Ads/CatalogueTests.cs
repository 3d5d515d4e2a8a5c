/*
 * Checks how the cross-promotion catalogue is fetched, cached and shown, from a first start
 * without a network to servers that send unusable answers. A typical test puts a descriptor and
 * icons on a loopback server, calls Run to play one start of the game, then compares the rows
 * shown, the requests made and hashes of the files before and after. Tests about later days call
 * Run more than once: the data folder outlives each CatalogueWorld, and the day argument decides
 * whether the handler asks the server again. Using blocks close one world before the next opens
 * the same folder.
 */
using System.Net;
using System.Text;
using CatalogueServer;
using Game.Ads;
using Host;

namespace Game.Tests.Ads;

public class CatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("catalogue-").FullName;
    private string Data => Path.Combine(_root, "data");
    private string Served => Path.Combine(_root, "served");
    private string Cache => Path.Combine(Data, CatalogueCache.FolderName);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; it is swallowed so that
        // clean-up cannot fail a test that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes the sample catalogue before the server starts, and listens on port 0 so that the
    /// system picks a free port; Url must therefore be read from the running server. The caller
    /// disposes the result.
    /// </summary>
    private FileServer Serve(int version = 1, int count = 6)
    {
        Sample.Write(Served, version, count);
        var server = new FileServer(Served, IPAddress.Loopback, 0);
        server.Start();
        return server;
    }

    private static string Url(FileServer s) => s.BaseAddress + Sample.DescriptorName;

    /// <summary>
    /// Returns only after Settle, so callers assert on finished work. A null day means Day1, and a
    /// null url leaves the address setting unset. The caller owns the world.
    /// </summary>
    private CatalogueWorld Run(string? url, DateTime? day = null, float timeout = 10f)
    {
        var w = new CatalogueWorld(Data, url, day, timeout);
        w.Settle();
        return w;
    }

    private static int Gets(FileServer s, string path) => s.Served.Count(l => l == "GET /" + path + " 200");

    /// <summary>An address where nothing listens.</summary>
    private static string Nowhere()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/adsMore.json";
    }

    [Fact]
    public void First_start_offline_shows_the_built_in_rows_and_writes_nothing()
    {
        Directory.CreateDirectory(Data);
        var before = CatalogueWorld.Snapshot(Data);
        using var w = Run(Nowhere());
        Assert.True(w.Logged("Kivora: OrvexWebRequest error: ", LogLevel.Error));
        Assert.Equal(CrossPromotion.FamilyApps().Take(8).Select(v => v.Title), w.Titles());
        Assert.True(w.Promo.MoreAppsButton.GameObject.ActiveSelf);
        Assert.Equal(before, CatalogueWorld.Snapshot(Data));
        // Snapshot skips the preference file, so the stored day needs a check of its own.
        Assert.False(Prefs.HasKey(MoreAppsHandler.UpdateAdsMoreTimeKey));
        Assert.True(w.Logged("Kivora: data path: " + Path.Combine(Cache, "adsMore.json")));
    }

    [Fact]
    public void Without_an_address_nothing_is_requested()
    {
        using var w = Run(null);
        Assert.Equal(1, w.Host.Log.Entries.Count(e => e.Text == MoreAppsHandler.NoAddressText));
        Assert.Empty(CatalogueWorld.Snapshot(Data));
    }

    [Fact]
    public void First_start_online_caches_the_catalogue_and_replaces_the_built_in_rows()
    {
        using var server = Serve();
        using var w = Run(Url(server));
        Assert.Equal(Sample.Apps.Select(a => a.Name), w.Titles());
        Assert.Equal(File.ReadAllText(Path.Combine(Served, "adsMore.json")), File.ReadAllText(Path.Combine(Cache, "adsMore.json")));
        foreach (var app in Sample.Apps)
        {
            Assert.Equal(1, Gets(server, app.Icon));
            // cached as JPEG under a ".png" name, opaque tile colours kept
            var bytes = File.ReadAllBytes(Path.Combine(Cache, app.Icon + ".png"));
            // A PNG copied unchanged would begin with 0x89, so these three bytes show that the
            // tile was encoded anew.
            Assert.True(bytes is [0xFF, 0xD8, 0xFF, ..]);
        }
        // The preference holds the day of the year, here 31 + 28 + 14 = 73; the default of -1
        // matches no day, so a missing key fails.
        Assert.Equal(CatalogueWorld.Day1.DayOfYear, Prefs.GetInt(MoreAppsHandler.UpdateAdsMoreTimeKey, -1));
        Assert.True(w.Logged("Kivora: First time file load"));
        Assert.True(w.Logged("Kivora: Descriptor downloaded"));
        // nothing but the catalogue folder was written
        Assert.All(CatalogueWorld.Snapshot(Data).Keys, k => Assert.StartsWith("catalogue/", k));

        w.Promo.Popup.CloseMore();
        w.Handler.ShowMoreApp();
        w.Host.RunFor(0.5f);
        w.Host.TapUI(w.Promo.List.content!.Transform.Children[1].GameObject.GetComponent<Host.UI.UIRect>()!);
        Assert.Equal("market://details?id=com.echopet.sample.pebbles", w.Links.Opened[^1]);
        Assert.Equal(w.Links.Opened[^1], w.Handler.link);
    }

    [Fact]
    public void The_same_day_shows_the_cache_without_a_request()
    {
        using var server = Serve();
        // The empty block plays a whole first run and closes it, leaving a filled cache and the
        // stored day behind for the run under test.
        using (Run(Url(server))) { }
        int requests = server.Served.Count;
        var before = CatalogueWorld.Snapshot(Data);
        // Five hours after 10:00 is 15:00 on the same day, so the day of the year still equals the
        // stored one.
        using var w = Run(Url(server), CatalogueWorld.Day1.AddHours(5));
        Assert.Equal(requests, server.Served.Count);
        Assert.Equal(Sample.Apps.Select(a => a.Name), w.Titles());
        Assert.Equal(before, CatalogueWorld.Snapshot(Data));

        // a second home visit in the run does not ask either
        w.GoHome();
        w.Settle();
        Assert.Equal(requests, server.Served.Count);
    }

    [Fact]
    public void A_later_day_with_the_same_version_fetches_and_writes_nothing_then_fetches_again()
    {
        using var server = Serve();
        using (Run(Url(server))) { }
        var before = CatalogueWorld.Snapshot(Data);
        // An unchanged version leaves the stored day at 73, so the runs on days 74 and 75 both
        // find a different day and ask for the descriptor once more each.
        for (int day = 1; day <= 2; day++)
        {
            int descriptors = Gets(server, "adsMore.json");
            using var w = Run(Url(server), CatalogueWorld.Day1.AddDays(day));
            Assert.Equal(descriptors + 1, Gets(server, "adsMore.json"));
            Assert.True(w.Logged("Kivora: Downloaded version is not new."));
            Assert.Equal(before, CatalogueWorld.Snapshot(Data));
            Assert.Equal(CatalogueWorld.Day1.DayOfYear, Prefs.GetInt(MoreAppsHandler.UpdateAdsMoreTimeKey, -1));
            Assert.Equal(6, w.Rows);
        }
    }

    /// <summary>
    /// For icon "i0" an entry reads {"name":"App i0","pkg":"com.echopet.sample.i0","icon":"i0"}.
    /// Names go in unescaped, so pass only text that needs no JSON escaping.
    /// </summary>
    private static string Descriptor(int version, IEnumerable<string> icons)
        => "{\"Version\":" + version + ",\"games\":[" + string.Join(",", icons.Select(i => $"{{\"name\":\"App {i}\",\"pkg\":\"com.echopet.sample.{i}\",\"icon\":\"{i}\"}}")) + "]}";

    private static byte[] Tile(uint colour, int size = 32) => Sample.Png(size, size, Sample.Tile(colour, Sample.Motif.Circle, size));

    [Fact]
    public void A_newer_version_with_fewer_entries_deletes_the_dropped_icons_and_fetches_all_again()
    {
        using var r = new Responder();
        string[] v3 = ["i0", "i1", "i2", "i3", "i4", "i5", "i6"];
        // j0 is served from the start though version 3 does not list it, so between the runs only
        // the descriptor changes.
        foreach (var i in v3.Append("j0")) r.Set("/" + i, Tile(0x3366CC));
        r.Set("/adsMore.json", Descriptor(3, v3));
        using (var w = Run(r.Base + "adsMore.json")) Assert.Equal(7, w.Rows);
        Assert.All(v3, i => Assert.True(File.Exists(Path.Combine(Cache, i + ".png"))));

        // version 4: five entries, the first one renamed
        string[] v4 = ["j0", "i1", "i2", "i3", "i4"];
        r.Set("/adsMore.json", Descriptor(4, v4));
        using var later = Run(r.Base + "adsMore.json", CatalogueWorld.Day1.AddDays(1));
        Assert.Equal(5, later.Rows);
        Assert.Equal(v4.Select(i => "App " + i), later.Titles());
        // i0, i5 and i6 are no longer listed and must be gone, which leaves five icons and the
        // descriptor. Both sides are sorted because a directory listing has no promised order.
        Assert.Equal(v4.Select(i => i + ".png").Append("adsMore.json").Order(), Directory.GetFiles(Cache).Select(Path.GetFileName).Order());
        // Skip(1) leaves out j0. The icons i1 to i4 were already cached under version 3, yet a
        // second request for each shows that a new version does not reuse them.
        foreach (var i in v4.Skip(1)) Assert.Equal(2, r.Requests.Count(p => p == "/" + i));
        Assert.Equal(1, r.Requests.Count(p => p == "/j0"));
        Assert.Equal(CatalogueWorld.Day1.AddDays(1).DayOfYear, Prefs.GetInt(MoreAppsHandler.UpdateAdsMoreTimeKey, -1));
    }

    [Fact]
    public void Cached_rows_stay_when_the_server_is_down()
    {
        using (var server = Serve())
        using (Run(Url(server))) { }
        var before = CatalogueWorld.Snapshot(Data);
        using var w = Run(Nowhere().Replace("adsMore.json", "x/adsMore.json", StringComparison.Ordinal), CatalogueWorld.Day1.AddDays(3));
        Assert.Equal(Sample.Apps.Select(a => a.Name), w.Titles());
        Assert.True(w.Logged("Kivora: OrvexWebRequest error: ", LogLevel.Error));
        Assert.Equal(before, CatalogueWorld.Snapshot(Data));
    }

    [Fact]
    public void A_damaged_cache_is_set_aside_and_downloaded_again()
    {
        Directory.CreateDirectory(Cache);
        // The JSON breaks off inside the list. Its version 2 is above the 1 that Serve offers, so
        // the sample rows can appear only if the damaged file's version plays no part in the
        // comparison.
        File.WriteAllText(Path.Combine(Cache, "adsMore.json"), "{\"Version\": 2, \"games\": [");
        using var server = Serve();
        using var w = Run(Url(server));
        Assert.True(w.Logged("Kivora: desciptor is NULL", LogLevel.Error));
        Assert.True(w.Logged("Kivora: Json parse error", LogLevel.Error));
        Assert.True(File.Exists(Path.Combine(Cache, "adsMore.json.damaged")));
        Assert.Equal(Sample.Apps.Select(a => a.Name), w.Titles());
    }

    // ---- hostile servers ----

    public static TheoryData<string, string> HostileDescriptors => new()
    {
        { "too large", "Kivora: OrvexWebRequest error: " },
        { "not json", "Kivora: Error parsing downloaded descriptor file" },
        { "fractional version", "Kivora: Json parse error" },
        { "huge version", "Kivora: Json parse error" },
        { "games not a list", "Kivora: Json parse error" },
        { "stalls", "Kivora: OrvexWebRequest error: " },
        { "redirect to file", "Kivora: OrvexWebRequest error: " },
        { "redirect to ftp", "Kivora: OrvexWebRequest error: " },
        { "server error", "Kivora: OrvexWebRequest error: " },
    };

    /// <summary>
    /// Where a version is given it is at least 9, above the cached 1, so a refusal cannot come from
    /// the version being old. "too large" is valid JSON whose padding alone has MaxDescriptorBytes
    /// characters, so the text around it takes it over the limit. 99999999999 does not fit in an
    /// int, whose largest value is 2147483647. The last arm serves "server error".
    /// </summary>
    private static Responder.Answer HostileDescriptor(string kind) => kind switch
    {
        "too large" => new(200, Encoding.UTF8.GetBytes("{\"Version\":9,\"games\":[],\"pad\":\"" + new string('x', CatalogueCache.MaxDescriptorBytes) + "\"}")),
        "not json" => new(200, Encoding.UTF8.GetBytes("<html>hello</html>")),
        "fractional version" => new(200, Encoding.UTF8.GetBytes("{\"Version\":9.5,\"games\":[]}")),
        "huge version" => new(200, Encoding.UTF8.GetBytes("{\"Version\":99999999999,\"games\":[]}")),
        "games not a list" => new(200, Encoding.UTF8.GetBytes("{\"Version\":9,\"games\":\"all\"}")),
        "stalls" => new(200, [], Stall: true),
        "redirect to file" => new(302, [], "Location: file:///etc/passwd\r\n"),
        "redirect to ftp" => new(301, [], "Location: ftp://127.0.0.1/adsMore.json\r\n"),
        _ => new(500, Encoding.UTF8.GetBytes("oops")),
    };

    [Theory]
    [MemberData(nameof(HostileDescriptors))]
    public void A_hostile_descriptor_leaves_the_last_good_cache(string kind, string line)
    {
        using (var server = Serve())
        using (Run(Url(server))) { }
        File.WriteAllText(Path.Combine(Data, "screenshot1.png"), "the player's picture");
        var before = CatalogueWorld.Snapshot(Data);

        using var r = new Responder().Set("/adsMore.json", HostileDescriptor(kind));
        using var w = Run(r.Base + "adsMore.json", CatalogueWorld.Day1.AddDays(1), timeout: 0.5f);
        Assert.True(w.Logged(line, LogLevel.Error), kind);
        Assert.Equal(before, CatalogueWorld.Snapshot(Data));
        Assert.Equal(6, w.Rows);
        int frame = w.Host.Engine.Time.FrameCount;
        w.Host.Step(3);
        Assert.Equal(frame + 3, w.Host.Engine.Time.FrameCount);
    }

    public static TheoryData<string> HostileIcons => new() { "../x", "/x", "a\\b", "..", "", "c:x", "huge bytes", "huge pixels", "damaged", "stalls", "redirect to file" };

    [Theory]
    [MemberData(nameof(HostileIcons))]
    public void A_hostile_icon_gets_no_row_and_touches_nothing_outside_the_cache(string icon)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "screenshot1.png"), "the player's picture");
        File.WriteAllText(Path.Combine(_root, "x.png"), "outside");
        // Leaves out the catalogue folder, which may change. Joined to the cache folder, "../x"
        // would lead to data/x.png, and that would turn up here as a new key.
        var outside = CatalogueWorld.Snapshot(_root, withCatalogue: false);

        using var r = new Responder();
        // Labels become names without spaces, so "huge bytes" is asked for as "huge_bytes", while
        // a name such as "../x" goes into the descriptor as it is.
        string name = icon.Contains(' ', StringComparison.Ordinal) || icon == "stalls" || icon == "damaged" ? icon.Replace(' ', '_') : icon;
        string json = "{\"Version\":1,\"games\":[{\"name\":\"Good\",\"pkg\":\"p.good\",\"icon\":\"good\"},{\"name\":\"Bad\",\"pkg\":\"p.bad\",\"icon\":" + System.Text.Json.JsonSerializer.Serialize(name) + "}]}";
        r.Set("/adsMore.json", json).Set("/good", Tile(0x22AA55));
        byte[] bigPng = Tile(0x123456, 1100);
        // Labels pick a bad body or answer. The last arm gives the odd names a good tile, so only
        // the name can cost them their row.
        var bad = icon switch
        {
            "huge bytes" => new Responder.Answer(200, new byte[CatalogueCache.MaxIconBytes + 10]),
            "huge pixels" => new Responder.Answer(200, bigPng),
            "damaged" => new Responder.Answer(200, [.. Tile(0x345678).Take(60)]),
            "stalls" => new Responder.Answer(200, [], Stall: true),
            "redirect to file" => new Responder.Answer(302, [], "Location: file:///etc/hostname\r\n"),
            _ => new Responder.Answer(200, Tile(0x999999)),
        };
        // Escaped, "../x" becomes "..%2Fx". With both spellings answered, a request that did go
        // out would get its image instead of a 404.
        r.Set("/" + Uri.EscapeDataString(name), bad);
        // a name with a step may also arrive as a plain path
        r.Set("/" + name, bad);

        using var w = Run(r.Base + "adsMore.json", timeout: 0.5f);
        Assert.Equal(["Good"], w.Titles());
        Assert.True(w.Logged("Kivora: Failded to load image", LogLevel.Error));
        Assert.Equal(outside, CatalogueWorld.Snapshot(_root, withCatalogue: false));
        Assert.Equal(["adsMore.json", "good.png"], Directory.GetFiles(Cache).Select(Path.GetFileName).Order());
        // An unfit name must be refused before any request; the labelled names are plain, so they
        // may be requested and fail afterwards.
        if (!CatalogueCache.IsPlainIconName(name)) Assert.DoesNotContain(r.Requests, p => p != "/adsMore.json" && p != "/good");
    }

    [Fact]
    public void Entries_past_the_limit_are_ignored_with_a_warning()
    {
        using var r = new Responder();
        var names = Enumerable.Range(0, 130).Select(i => "n" + i).ToArray();
        r.Set("/adsMore.json", Descriptor(1, names));
        foreach (var n in names) r.Set("/" + n, Tile(0x445566, 8));
        using var w = Run(r.Base + "adsMore.json");
        Assert.Equal(CatalogueCache.MaxEntries, w.Rows);
        Assert.True(w.Logged("Catalogue lists 130 apps", LogLevel.Warning));
        // Names run from n0 to n129, so n100 is the 101st entry. This check holds only while
        // MaxEntries is 100 or less.
        Assert.DoesNotContain("/n100", r.Requests);
    }

    [Theory]
    [InlineData("garden", true)]
    [InlineData("Star Counter 2", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("../x", false)]
    [InlineData("/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:x", false)]
    [InlineData("a?b", false)]
    [InlineData("tab\tname", false)]
    [InlineData("trailing.", false)]
    public void Icon_names_are_plain_file_names_only(string icon, bool plain)
    {
        Assert.Equal(plain, CatalogueCache.IsPlainIconName(icon));
        Assert.Equal(plain, CatalogueCache.IconPath("/tmp/cache", icon) != null);
    }

    [Fact]
    public void The_logged_text_is_escaped_and_cut()
    {
        string logged = CatalogueCache.ForLog("a\nb\u001b[31m" + new string('z', 2000));
        Assert.StartsWith("a\\nb\\u001b[31m", logged);
        Assert.DoesNotContain('\n', logged);
        Assert.DoesNotContain('\u001b', logged);
        // The input has over 2000 characters and the escape character alone grows to six, so a
        // length below 1100 shows that the text was cut.
        Assert.True(logged.Length < 1100);
    }

    [Fact]
    public void The_image_base_is_the_descriptor_folder_and_names_are_one_segment()
    {
        Assert.Equal("http://h/a/b/", CatalogueCache.ImageBase("http://h/a/b/adsMore.json"));
        // Escaping turns the space into %20, ? into %3F and # into %23, so neither mark can start
        // a query or a fragment.
        Assert.Equal("http://h/a/b/x%20y%3F%23", CatalogueCache.IconUrl("http://h/a/b/", "x y?#"));
    }
}
