/*
 * Shows a full-screen overlay of other apps, using a descriptor and icons already cached on disk.
 * Show reads that cache afresh, stops if no app qualifies, and otherwise builds the object tree
 * and keeps its root in _overlay, the one record of whether the window is open. Icon files are
 * read in background tasks, and a component on the root checks those tasks each frame and puts
 * finished pictures on their tiles. The same component polls the back key. It and the close button
 * both end in Hide, which destroys the tree.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Game.Art.Menu;
using Game.Shell;
using Host;
using Host.Imaging;
using Host.Platform;
using Host.Rendering;
using Host.UI;

namespace Game.Ads;

/// <summary>
/// The cross-promotion window: a full-screen overlay of the apps in the cached catalogue, above every scene and
/// kept across scene loads while open, closed by its button or the back key. It has content when the cached
/// descriptor parses and at least one of its icons is on disk.
/// </summary>
public sealed class CrossPromoWindow : IPromoWindow
{
    private static readonly Color Ink = Color.Hex("#4A3B2F"), Cream = Color.Hex("#FFF8EC"), Title = Color.Hex("#26C6B0"), Close = Color.Hex("#F2604C");
    public const int SortingOrder = 900;
    /// <summary>
    /// Limits the grid to two rows of four. At 8 apps the window is 4 * 210 + 80 = 920 by 2 * 220 +
    /// 110 = 550 units, inside the 1280 by 720 given to the root.
    /// </summary>
    public const int MaxShown = 8;

    private readonly Engine _engine;
    private GameObject? _overlay;

    public CrossPromoWindow(Engine engine) => _engine = engine;

    /// <summary>Installs the live window once (a window already installed, such as a test's, stays).</summary>
    public static IPromoWindow InstallIfMissing() => PromoWindows.Current ??= new CrossPromoWindow(Engine.Current);

    /// <summary>
    /// Each read parses the descriptor and checks the icon files again, so the answer follows the
    /// disk but costs file access.
    /// </summary>
    public bool IsContentLoaded => CachedApps().Count > 0;

    public bool IsShowing => _overlay.Exists() && _overlay.ActiveSelf;

    /// <summary>The frame on which the back key closed the window (so the scene below does not act on the same press).</summary>
    public int ClosedByBackOnFrame { get; private set; } = -1;

    /// <summary>The cached apps that have an icon on disk, in catalogue order.</summary>
    public IReadOnlyList<(string Title, string PackageId, string IconPath)> CachedApps()
    {
        var found = new List<(string, string, string)>();
        string path = CatalogueCache.DescriptorPath(_engine);
        try
        {
            var info = new FileInfo(path);
            // The length is checked before the text is read, so an oversized descriptor is not
            // loaded into memory; it counts as no content, like a missing one.
            if (!info.Exists || info.Length > CatalogueCache.MaxDescriptorBytes) return found;
            var desc = CatalogueCache.Parse(File.ReadAllText(path), out _);
            string folder = CatalogueCache.Folder(_engine);
            foreach (var item in desc.Items)
                if (CatalogueCache.IconPath(folder, item.IconUrl) is { } icon && File.Exists(icon)) found.Add((item.AppTitle, item.Id, icon));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or ArgumentException) { }
        // Also reached after a caught exception, so a failure gives a shorter or empty list
        // instead of reaching the caller.
        return found;
    }

    public void Show(int hour)
    {
        if (IsShowing) return;
        var apps = CachedApps();
        if (apps.Count == 0)
        {
            Log.Info("Cross-promotion window has no content; nothing shown.");
            return;
        }
        _overlay = Build(apps.Take(MaxShown).ToArray());
    }

    /// <summary>
    /// May be called with nothing open. The reference is cleared even if the overlay was destroyed
    /// elsewhere, so the next Show builds a new one.
    /// </summary>
    public void Hide()
    {
        if (_overlay.Exists()) EngineObject.Destroy(_overlay);
        _overlay = null;
    }

    private GameObject Build((string Title, string PackageId, string IconPath)[] apps)
    {
        var root = UIBuild.Root("CrossPromoWindow", UIKind.Host, new Vector2(1280, 720), sortingOrder: SortingOrder);
        root.Rect.Stretch();
        EngineObject.DontDestroyOnLoad(root.GameObject);
        var keys = root.GameObject.AddComponent<BackKey>();
        keys.window = this;

        HomeMenu.Blocker(root, new Color(0.04f, 0.07f, 0.16f, 0.78f));

        // Needs at least one app, since zero columns would divide by zero; Show returns earlier on
        // an empty list. Rows are rounded up: 5 apps give 4 columns and (5 + 3) / 4 = 2 rows.
        int cols = Math.Min(4, apps.Length), rows = (apps.Length + cols - 1) / cols;
        var cell = new Vector2(210, 220);
        var size = new Vector2(cols * cell.X + 80, rows * cell.Y + 110);
        var window = UIBuild.Element(root, "Window", new Vector2(0, -6), size);
        window.BlocksPointer = true;
        Sprite(window, "Shadow", "Rounded", new Vector2(0, -10), size, new Color(0, 0, 0, 0.25f), sliced: true).BorderScale = 1.2f;
        Sprite(window, "Body", "Rounded", Vector2.Zero, size, Cream, sliced: true).BorderScale = 1.2f;
        var bar = Sprite(window, "TitleBar", "Pill", new Vector2(0, size.Y / 2 - 8), new Vector2(460, 78), Title, sliced: true);
        bar.BorderScale = 78 / 64f;
        var heading = UIBuild.Label(bar, "Title", "Try our other apps!", 36, Vector2.Zero, new Vector2(440, 60), Color.White);
        heading.Rect.Depth = 1;

        for (int i = 0; i < apps.Length; i++)
        {
            var (title, pkg, iconPath) = apps[i];
            int col = i % cols, row = i / cols;
            // Columns are centred on x = 0 and rows run down from below the title bar. With 8
            // apps, x goes from -315 to 315 in steps of 210 and the rows lie at y = 103 and -117.
            // A short last row fills from the left.
            var pos = new Vector2((col - (cols - 1) / 2f) * cell.X, size.Y / 2 - 62 - cell.Y / 2 - row * cell.Y);
            var card = UIBuild.Element(window, "App" + i.ToString(CultureInfo.InvariantCulture), pos, new Vector2(cell.X - 20, cell.Y - 16));
            card.BlocksPointer = true;
            var face = Sprite(card, "Face", "Rounded", Vector2.Zero, card.Size, Color.White, sliced: true);
            var pic = UIBuild.Element(face, "Icon", new Vector2(0, 22), new Vector2(130, 130)).GameObject.AddComponent<CatalogueIcon>();
            pic.Rect.Depth = 1;
            var label = UIBuild.Label(face, "Name", title, 22, new Vector2(0, -74), new Vector2(card.Size.X - 12, 44), Ink);
            label.Overflow = UITextOverflow.Wrap;
            label.Rect.Depth = 1;
            var b = card.GameObject.AddComponent<UIButton>();
            b.Target = face;
            b.Clicked += () => StoreLinks.Open(pkg);
            // pictures decode off the frame loop and appear when ready
            var load = Task.Run(() => MoreAppsHandler.ReadIcon(iconPath));
            // The task is not awaited here; the root's component finds it in this list once it has
            // completed.
            keys.pending.Add((load, pic));
        }

        var close = UIBuild.Element(window, "Close", new Vector2(size.X / 2 - 16, size.Y / 2 - 16), new Vector2(66, 66));
        close.Depth = 5;
        close.BlocksPointer = true;
        Sprite(close, "Shade", "Circle", new Vector2(0, -4), new Vector2(66, 66), Close.Scaled(0.62f));
        var closeFace = Sprite(close, "Face", "Circle", Vector2.Zero, new Vector2(66, 66), Close);
        Sprite(closeFace, "Icon", "Close", Vector2.Zero, new Vector2(36, 36), Color.White).Rect.Depth = 1;
        var closeButton = close.GameObject.AddComponent<UIButton>();
        closeButton.Target = closeFace;
        closeButton.NormalColor = Close;
        closeButton.Clicked += Hide;

        var pop = window.GameObject.AddComponent<UITweenScale>();
        pop.From = new Vector3(0.7f, 0.7f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.25f;
        pop.Ease = UIEase.BackOut;
        pop.PlayOnEnable = true;
        return root.GameObject;
    }

    private static UISprite Sprite(Component parent, string name, string sprite, Vector2 position, Vector2 size, Color color, bool sliced = false)
    {
        var s = UIBuild.Sprite(parent, name, sprite, position, size, color, sliced);
        s.Atlas = MenuArt.Atlas;
        return s;
    }

    /// <summary>Closes the window on the back key and hands decoded pictures to their tiles.</summary>
    private sealed class BackKey : Behaviour
    {
        public CrossPromoWindow? window;
        public readonly List<(Task<Image?> Load, CatalogueIcon Icon)> pending = new();

        protected override void Update()
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                var (load, icon) = pending[i];
                if (!load.IsCompleted) continue;
                pending.RemoveAt(i);
                // Result does not block because the task has completed. A null image leaves the
                // tile without a picture, and the tile itself may have been destroyed meanwhile.
                if (load.Result is { } image && icon.Exists()) icon.Texture = new Texture2D(image) { Name = "CrossPromo" };
            }
            if (window != null && Engine.Current.Input.BackPressed)
            {
                // The frame is recorded because IsShowing is false after Hide, and
                // CrossPromotion.TakeBackKey may run later in this same frame.
                window.ClosedByBackOnFrame = Engine.Current.Time.FrameCount;
                window.Hide();
            }
        }
    }
}
