/*
 * Drives the cached app catalogue through host routines, with file and decoding work pushed to
 * background tasks. Start adds the built-in rows, then either reads the cached descriptor and
 * hands it to updateUI or goes straight to checkForUpdates. A download flows from
 * DownloadJsonDescriptor through updateCatalogue, which writes the descriptor to disk before it
 * replaces _currentDesc, and ends in updateUI, which obtains the icons and builds the rows. The
 * static _updatesChecked stops updateUI from starting another refresh, and _working counts the
 * running steps so that IsIdle can report them.
 */
using System.Collections;
using System.Text.Json;
using Host;
using Host.Imaging;
using Host.Platform;
using Host.Rendering;

namespace Game.Ads;

/// <summary>
/// Fills the home scene's panel of other apps: built-in rows first, then the catalogue cached in the data
/// directory, refreshed from <see cref="configFileUrl"/> at most once a run and only on another day than the last
/// accepted refresh; a refresh is taken only when the server's "Version" is higher. Icons come from the
/// descriptor's folder on the server, one after another, and are cached as JPEG beside it.
/// </summary>
public sealed class MoreAppsHandler : Behaviour
{
    public const string UpdateAdsMoreTimeKey = "UpdateAdsMoreTime";
    public const string NoAddressText = "Cross-promotion catalogue: no address set (--catalogue-url); nothing requested.";

    public sealed class MoreAppsDescriptor
    {
        /// <summary>
        /// Compared as a plain number in updateCatalogue: with 5 cached, a downloaded 5 or 4 is
        /// ignored and 6 is taken.
        /// </summary>
        public int Version;
        public int AppsCount;
        public List<AppItem> Items = new();
    }

    public sealed class AppItem
    {
        public string AppTitle = "";
        public string Id = "";
        /// <summary>
        /// Despite the name this is a plain file name, not an address: it names the picture in the
        /// server's folder and also the cached file.
        /// </summary>
        public string IconUrl = "";
    }

    /// <summary>One row of the list: the icon (a downloaded picture, or an atlas sprite for built-in rows), the title and the tap.</summary>
    public sealed class ItemContainer
    {
        /// <summary>
        /// Catalogue rows set this and leave spriteName null; built-in rows do the reverse and also
        /// set the two colours, which stay white for catalogue rows.
        /// </summary>
        public Texture2D? sprite;
        public string? spriteName;
        public Color spriteColour = Color.White;
        public Color spriteBack = Color.White;
        public string appName = "";
        public Action? btnAction;
    }

    /// <summary>Runs a timed routine and keeps the last value it yielded.</summary>
    public sealed class TimedRoutineWithData
    {
        /// <summary>
        /// While the target runs this may hold a request or a wait object, so a caller first waits
        /// for routine to end and then tests for the expected type, as updateUI does with "is
        /// true".
        /// </summary>
        public object? result;
        public IEnumerator target;
        public Routine routine;

        public TimedRoutineWithData(Behaviour owner, IEnumerator target)
        {
            this.target = target;
            // The target must be stored before this call, since Run reads it.
            routine = owner.StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            // Steps the target by hand rather than yielding it whole, because that is what lets
            // each value be recorded before it is passed on to the host to wait on.
            while (target.MoveNext())
            {
                result = target.Current;
                yield return result;
            }
        }
    }

    public static MoreAppsHandler? Instance;
    /// <summary>A refresh was started, or judged unnecessary, in this run.</summary>
    public static bool _updatesChecked;

    /// <summary>
    /// Registers a callback that puts both statics back to their initial values; a further static
    /// holding state of one run needs its reset here too.
    /// </summary>
    static MoreAppsHandler() => ProcessStatics.Register(static () =>
    {
        Instance = null;
        _updatesChecked = false;
    });

    public bool logOn;
    public GameObject? _moreAppsBtn;
    /// <summary>
    /// ShowMoreApp and HideMoreApp switch these two in opposition: when one is shown the other is
    /// hidden.
    /// </summary>
    public GameObject? _moreAppsPanel, _moreAppsPanel1;
    public string configFileUrl = "";
    /// <summary>
    /// Null until a descriptor has been parsed, and null again when the cached file cannot be read;
    /// a downloaded one is put here only after it has been written to disk.
    /// </summary>
    public MoreAppsDescriptor? _currentDesc;
    public string link = "";
    /// <summary>The rows (the scroll list in the panel).</summary>
    public ICatalogueList? list;
    /// <summary>How long a request may take before it counts as failed.</summary>
    public float timeoutSeconds = CatalogueCache.TimeoutSeconds;

    /// <summary>
    /// A count and not a flag, because steps overlap: updateUI can start a download through
    /// checkForUpdates before its own tracked routine has ended.
    /// </summary>
    private int _working;

    /// <summary>No catalogue step (download, refresh, row building) is running.</summary>
    public bool IsIdle => _working == 0;

    private Routine Run(IEnumerator body) => StartRoutine(Tracked(body));

    private IEnumerator Tracked(IEnumerator body)
    {
        _working++;
        // The finally block lowers the count on an early exit of the body too, so a failed
        // download does not leave IsIdle false.
        try { yield return body; }
        finally { _working--; }
    }

    private string Folder => CatalogueCache.Folder(Engine.Current);
    private string DescriptorPath => CatalogueCache.DescriptorPath(Engine.Current);
    /// <summary>
    /// A day number from 1 to 366 without a year, so it is only tested for being different: a
    /// stored 40 against 41 means another day, and so does a stored 365 against 1.
    /// </summary>
    private static int Today => LocalClock.Now.DayOfYear;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Only the current holder clears the reference; a handler destroyed after a newer one has
        // run Awake leaves the newer one in place.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        Show(_moreAppsBtn, false);
        // Comes before any catalogue work, so these rows are in the list when updateUI clears it
        // for the first catalogue row.
        loadStaticItems();
        if (File.Exists(DescriptorPath))
        {
            loadConfig();
            Run(updateUI(false));
            if (_currentDesc == null)
            {
                // a damaged cache is never repaired by itself: keep it aside and fetch the catalogue as on a first start
                CatalogueCache.SetAside(DescriptorPath);
                checkForUpdates();
            }
        }
        else checkForUpdates();
        if (logOn) Log.Info("Kivora: data path: " + DescriptorPath);
    }

    // ---- panel ----

    public void ShowMoreApp()
    {
        MobileAdsManager.Instance?.HideBannerAds();
        Show(_moreAppsPanel, true);
        Show(_moreAppsPanel1, false);
    }

    public void HideMoreApp()
    {
        MobileAdsManager.Instance?.ShowBannerAds(TextAnchor.LowerCenter);
        Show(_moreAppsPanel, false);
        Show(_moreAppsPanel1, true);
    }

    public bool IsPanelOpen => _moreAppsPanel.Exists() && _moreAppsPanel.ActiveSelf;

    private static void Show(GameObject? go, bool visible)
    {
        if (go.Exists()) go.SetActive(visible);
    }

    // ---- reading ----

    internal MoreAppsDescriptor? parseResponse(string json)
    {
        // Turns the listed parse failures into null, so callers need only a null test: loadConfig
        // stores the null, while updateCatalogue stops and leaves the cached catalogue as it was.
        try
        {
            var desc = CatalogueCache.Parse(json, out int dropped);
            if (dropped > 0)
                Log.Warning($"Catalogue lists {desc.AppsCount + dropped} apps; only the first {CatalogueCache.MaxEntries} are used.");
            return desc;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException)
        {
            Log.Error("Kivora: Json parse error" + e.Message);
            return null;
        }
    }

    internal static AppItem parseItem(JsonElement node) => new()
    {
        AppTitle = CatalogueCache.Text(node, "name"),
        Id = CatalogueCache.Text(node, "pkg"),
        IconUrl = CatalogueCache.Text(node, "icon"),
    };

    internal void loadConfig()
    {
        string text;
        try
        {
            var info = new FileInfo(DescriptorPath);
            // an oversized file is refused before it is read whole
            text = info.Length > CatalogueCache.MaxDescriptorBytes ? new string(' ', CatalogueCache.MaxDescriptorBytes + 1) : File.ReadAllText(DescriptorPath);
        }
        catch (IOException e)
        {
            Log.Error("Kivora: Json parse error" + e.Message);
            _currentDesc = null;
            return;
        }
        _currentDesc = parseResponse(text);
    }

    internal void loadStaticItems()
    {
        var builtIn = GetComponent<MoreAppsBuiltIn>();
        if (builtIn == null || list == null) return;
        foreach (var e in builtIn.entries)
            list.AddRow(new ItemContainer { spriteName = e.Sprite, spriteColour = e.Colour, spriteBack = e.Back, appName = e.Title, btnAction = getBtnAction(e.PackageId) });
        if (list.RowCount > 0) Show(_moreAppsBtn, true);
        // The rows hold copies of what they need from the entries, so the component can go shortly
        // afterwards. This uses StartRoutine and not Run, so the delay does not count against
        // IsIdle.
        StartRoutine(RemoveLater(builtIn));
    }

    private static IEnumerator RemoveLater(MoreAppsBuiltIn builtIn)
    {
        yield return new WaitSeconds(0.1f);
        if (builtIn.Exists()) Destroy(builtIn);
    }

    // ---- refreshing ----

    internal void checkForUpdates()
    {
        // Set before the address test, so a run without an address also counts as checked and
        // updateUI does not ask again. Start does not test this flag: it calls here whenever no
        // usable cache was found.
        _updatesChecked = true;
        if (string.IsNullOrWhiteSpace(configFileUrl))
        {
            Log.Info(NoAddressText);
            return;
        }
        Run(DownloadJsonDescriptor());
    }

    private WebRequestOptions Options(long maxBytes) => new()
    {
        Timeout = TimeSpan.FromSeconds(timeoutSeconds),
        MaxBytes = maxBytes,
        // the pixel cap is checked before decoding; each side is checked again once decoded
        MaxTexturePixels = (long)CatalogueCache.MaxIconSide * CatalogueCache.MaxIconSide,
    };

    internal IEnumerator DownloadJsonDescriptor()
    {
        using var request = WebRequest.Get(configFileUrl, Options(CatalogueCache.MaxDescriptorBytes));
        yield return request;
        // A failure ends the routine before anything is stored: the cache, the rows and the
        // remembered day stay as they were.
        if (!request.Succeeded)
        {
            Log.Error("Kivora: OrvexWebRequest error: " + request.Error);
            yield break;
        }
        if (logOn) Log.Info("Kivora: Descriptor downloaded");
        string text = request.Text;
        Log.Info("  text = " + CatalogueCache.ForLog(text));
        yield return updateCatalogue(text);
    }

    internal IEnumerator updateCatalogue(string responseJson)
    {
        var desc = parseResponse(responseJson);
        if (desc == null)
        {
            Log.Error("Kivora: Error parsing downloaded descriptor file");
            yield break;
        }
        // Both paths are read here, on the routine's side, so that the background task works on
        // plain strings and does not touch Engine.Current.
        string path = DescriptorPath, folder = Folder;
        bool forceReplace;
        string[] stale = [];
        if (File.Exists(path) && _currentDesc is { } cached)
        {
            // Stopping here leaves the stored day untouched, so a later run on another day than
            // the stored one asks the server again.
            if (cached.Version >= desc.Version)
            {
                if (logOn) Log.Info("Kivora: Downloaded version is not new.");
                yield break;
            }
            // every old icon the new catalogue no longer names goes, not only those past its end
            var keep = new HashSet<string>(desc.Items.Select(i => i.IconUrl), StringComparer.Ordinal);
            // With a, b and c cached and b and d in the new catalogue, a and c are stale. Distinct
            // keeps an icon shared by several apps from being listed twice.
            stale = cached.Items.Select(i => i.IconUrl).Where(n => !keep.Contains(n)).Distinct(StringComparer.Ordinal).ToArray();
            forceReplace = true;
        }
        else
        {
            if (logOn) Log.Info("Kivora: First time file load");
            forceReplace = false;
        }

        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(responseJson);
        var write = Task.Run(() =>
        {
            // The descriptor is written before old icons are deleted; if the write throws, the
            // deletions are not reached and the old catalogue keeps its pictures.
            CatalogueCache.WriteAtomic(path, bytes);
            foreach (var name in stale)
                if (CatalogueCache.IconPath(folder, name) is { } icon && File.Exists(icon)) File.Delete(icon);
        });
        yield return new WaitUntil(() => write.IsCompleted);
        if (write.Exception is { } failed)
        {
            Log.Error("Kivora: could not write the catalogue: " + failed.GetBaseException().Message);
            yield break;
        }
        // Reached only after a successful write, so the day marks an accepted refresh and not a
        // mere attempt.
        Prefs.SetInt(UpdateAdsMoreTimeKey, Today);
        _currentDesc = desc;
        yield return updateUI(forceReplace);
    }

    internal IEnumerator updateUI(bool forceReplace)
    {
        if (_currentDesc == null)
        {
            Log.Error("Kivora: desciptor is NULL");
            yield break;
        }
        // Held in a local because _currentDesc can be replaced while this routine waits; the loop
        // and the downloads then keep indexing the same list.
        var desc = _currentDesc;
        string folder = Folder;
        bool cleared = false;
        for (int i = 0; i < desc.Items.Count; i++)
        {
            var item = desc.Items[i];
            string? iconPath = CatalogueCache.IconPath(folder, item.IconUrl);
            bool fetched = false;
            // A null path, from an unusable icon name, also enters this branch. downloadImage then
            // yields false and the item is skipped, which is why iconPath can be taken as non-null
            // further down.
            if (forceReplace || iconPath == null || !File.Exists(iconPath))
            {
                var download = new TimedRoutineWithData(this, downloadImage(desc, i));
                yield return download.routine;
                if (download.result is not true)
                {
                    Log.Error("Kivora: Failded to load image");
                    continue;
                }
                fetched = true;
            }
            var load = Task.Run(() => ReadIcon(iconPath!));
            yield return new WaitUntil(() => load.IsCompleted);
            var image = load.Result;
            // Only an icon that came from the cache gets this second chance; one fetched a moment
            // ago that does not decode is skipped.
            if (image == null && !fetched)
            {
                // a cached icon that no longer reads is fetched once more
                var again = new TimedRoutineWithData(this, downloadImage(desc, i));
                yield return again.routine;
                if (again.result is true)
                {
                    load = Task.Run(() => ReadIcon(iconPath!));
                    yield return new WaitUntil(() => load.IsCompleted);
                    image = load.Result;
                }
            }
            if (image == null)
            {
                Log.Error("Kivora: Failded to load image");
                continue;
            }
            // Clearing waits for the first icon that decodes, so the earlier rows stay on screen
            // meanwhile, and remain if no icon loads at all.
            if (!cleared)
            {
                list?.ClearRows();
                cleared = true;
            }
            list?.AddRow(new ItemContainer
            {
                appName = item.AppTitle,
                btnAction = getBtnAction(item.Id),
                sprite = new Texture2D(image) { Name = "Catalogue/" + item.IconUrl },
            });
        }
        if (list is { RowCount: > 0 }) Show(_moreAppsBtn, true);
        if (forceReplace || _updatesChecked) yield break;
        // A missing key defaults to today and so counts as up to date; a stored 40 on day 41
        // starts a refresh.
        if (Prefs.GetInt(UpdateAdsMoreTimeKey, Today) != Today) checkForUpdates();
        else _updatesChecked = true;
    }

    /// <summary>A cached icon decoded (off the frame loop), or null when it is missing or unreadable.</summary>
    internal static Image? ReadIcon(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // The cached file is a fresh JPEG encoding of the picture, so its size can differ from
            // the download's; up to four times the download limit is accepted.
            if (!info.Exists || info.Length > CatalogueCache.MaxIconBytes * 4L) return null;
            var image = ImageCodec.Decode(File.ReadAllBytes(path), (long)CatalogueCache.MaxIconSide * CatalogueCache.MaxIconSide);
            // The pixel limit alone lets long shapes through: a picture twice the side limit wide
            // and half of it high has exactly the permitted pixel count, but fails here.
            return image.Width > CatalogueCache.MaxIconSide || image.Height > CatalogueCache.MaxIconSide ? null : image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException) { return null; }
    }

    internal IEnumerator downloadImage(int index) => downloadImage(_currentDesc!, index);

    /// <summary>
    /// Reports through its last yielded value, true once the JPEG is on disk and false on each
    /// handled failure, so it has to be run through TimedRoutineWithData for the outcome to be
    /// seen.
    /// </summary>
    private IEnumerator downloadImage(MoreAppsDescriptor desc, int index)
    {
        var item = desc.Items[index];
        string? path = CatalogueCache.IconPath(Folder, item.IconUrl);
        if (path == null)
        {
            Log.Warning("Catalogue icon name \"" + CatalogueCache.ForLog(item.IconUrl) + "\" is not a plain file name; nothing fetched.");
            yield return false;
            yield break;
        }
        string url = CatalogueCache.IconUrl(CatalogueCache.ImageBase(configFileUrl), item.IconUrl);
        using var request = WebRequest.GetTexture(url, Options(CatalogueCache.MaxIconBytes));
        yield return request;
        if (!request.Succeeded || request.Texture == null)
        {
            Log.Error("Kivora: OrvexWebRequest error: " + request.Error);
            yield return false;
            yield break;
        }
        var image = request.Texture.Image;
        if (image.Width > CatalogueCache.MaxIconSide || image.Height > CatalogueCache.MaxIconSide)
        {
            Log.Error($"Kivora: OrvexWebRequest error: Image of {image.Width}x{image.Height} is larger than {CatalogueCache.MaxIconSide}x{CatalogueCache.MaxIconSide}.");
            yield return false;
            yield break;
        }
        // Encoding and writing run off the frame loop; the request stays undisposed until the
        // routine ends, which is after this task has completed.
        var write = Task.Run(() => CatalogueCache.WriteAtomic(path, ImageCodec.EncodeJpeg(image)));
        yield return new WaitUntil(() => write.IsCompleted);
        if (write.Exception is { } failed)
        {
            Log.Error("Kivora: OrvexWebRequest error: " + failed.GetBaseException().Message);
            yield return false;
            yield break;
        }
        yield return true;
    }

    /// <summary>The tap of a row: opens the store page of <paramref name="id"/>.</summary>
    internal Action getBtnAction(string id) => () =>
    {
        link = StoreLinks.DetailsUrl(id);
        StoreLinks.Open(id);
    };
}

/// <summary>Built-in rows, shown until a catalogue exists: atlas sprite, colours, title and package id.</summary>
public sealed class MoreAppsBuiltIn : Behaviour
{
    public readonly record struct Entry(string Sprite, Color Colour, Color Back, string Title, string PackageId);

    /// <summary>
    /// Read once, by loadStaticItems during the handler's Start, from the same game object; entries
    /// added after that do not become rows.
    /// </summary>
    public List<Entry> entries = new();
}
