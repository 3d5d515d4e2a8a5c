using System.Globalization;
using System.Text;
using Game.Ads;
using Game.Home;
using Game.Pets;
using Game.Shell;
using Host;
using Host.Imaging;
using Host.Platform;
using Host.Rendering;
using Host.UI;

namespace Game.Screenshot;

/// <summary>
/// The camera button's picture of the pet: the game freezes, the main camera is drawn into an off-screen target
/// and read back, and a preview offers Save (into the data directory), Share (the share sheet with the home
/// menu's text) and Close. Every button lets time run again.
/// </summary>
public sealed class ScreenShotControl : Behaviour, IScreenShotControl
{
    public enum FileType { PNG = 0, JPG = 1 }
    public enum CaptureMethod { CaptureScreenshot = 0, RenderTexture = 1, Cutout = 2 }

    /// <summary>The picture when the full-size one cannot be made.</summary>
    public const int FallbackWidth = 240, FallbackHeight = 400;
    /// <summary>Largest picture made, in pixels (beyond it the fallback size is used).</summary>
    public const long MaxPixels = 8192L * 8192L;
    public const string DateFormat = "yyyy-MM-dd-HH-mm-ss";

    public float renderSizeMultiplier = 1f;
    public int captureSizeMultiplier = 1;
    public string customName = "";
    public string customDirectory = "";
    public bool applicationPath = true, includeCamName = true, includeDate = true, includeResolution = true;
    public FileType fileType = FileType.PNG;
    public CaptureMethod captureMethod = CaptureMethod.CaptureScreenshot;
    public Camera? CurrentCamera;
    public byte[]? tempBytes;
    public string? tempPath;
    public Image? tempTexture;
    public GameObject? ScreenShotPanel;
    public UITexture? TextureShot;
    public PlayerAniController? PlayerSet;
    public bool IsTakeShot;

    GameObject? IScreenShotControl.ScreenShotPanel => ScreenShotPanel;
    bool IScreenShotControl.IsTakeShot => IsTakeShot;

    private Texture2D? _preview;
    /// <summary>Whether the banners were hidden for this picture (and so come back when it is done).</summary>
    private bool _bannerHidden;

    protected override void OnDestroy()
    {
        if (_preview.Exists()) Destroy(_preview);
        _preview = null;
    }

    // ---- buttons ----

    /// <summary>Takes the picture and opens the preview (nothing while the pointer counts as over the host's UI).</summary>
    public void CaptureRenderTexture()
    {
        if (PlayerPrefsKey.IsMouseOvePlexi) return;
        FindPet();
        var screen = Engine.Current.Screen;
        Log.Info("Screen.orientation = " + screen.Orientation);
        _bannerHidden = BannerGetsInTheWay();
        if (_bannerHidden)
        {
            Log.Info("=====HideBannerAds========");
            MobileAdsManager.Instance?.HideBannerAds();
        }
        if (!CurrentCamera.Exists()) CurrentCamera = Camera.Main;
        IsTakeShot = true;
        Time.Scale = 0f;
        try
        {
            string dir = checkSaveDirectory();
            tempPath = NextFreePath(Path.Combine(dir, getFileName(CurrentCamera.Exists() ? CurrentCamera.GameObject.Name : null)));
            var picture = RenderCamera();
            tempTexture = picture;
            tempBytes = picture == null ? null : Encode(picture);
            ShowPreview(tempBytes);
        }
        finally
        {
            IsTakeShot = false;
        }
        if (ScreenShotPanel.Exists()) ScreenShotPanel.SetActive(true);
    }

    /// <summary>Writes the picture to its file, then closes the preview; a failed write is logged and closes it too.</summary>
    public void SaveScreenShot()
    {
        Time.Scale = 1f;
        FindPet();
        if (PlayerSet.Exists()) PlayerSet.EnterScreen();
        if (tempBytes is { Length: > 0 } bytes && !string.IsNullOrEmpty(tempPath))
        {
            string path = NextFreePath(tempPath);
            try
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                AtomicFile.WriteAllBytes(path, bytes);
                Log.Info("Screenshot saved to " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Screenshot could not be saved to " + path + ": " + e.Message);
            }
        }
        else Log.Error("Screenshot: no picture to save.");
        tempBytes = null;
        HidePanel();
        RestoreBanner();
    }

    /// <summary>Shares the picture with the home menu's text; the preview stays open.</summary>
    public void ShareTexture()
    {
        Time.Scale = 1f;
        ShareSheet.Share(UIOutDoor.ShareText, tempTexture, UIOutDoor.ShareSubject, UIOutDoor.ShareChooserTitle);
    }

    public void CloseScreenShot()
    {
        Time.Scale = 1f;
        FindPet();
        tempBytes = null;
        HidePanel();
        RestoreBanner();
    }

    // ---- the picture ----

    private Image? RenderCamera()
    {
        var cam = CurrentCamera;
        if (!cam.Exists()) return null;
        int w = (int)(cam.PixelWidth * renderSizeMultiplier), h = (int)(cam.PixelHeight * renderSizeMultiplier);
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Screenshot: a {w}x{h} picture cannot be made; taking {FallbackWidth}x{FallbackHeight}."));
            w = FallbackWidth;
            h = FallbackHeight;
        }
        var target = new RenderTexture(w, h, 24);
        var before = cam.TargetTexture;
        Image? drawn;
        try
        {
            cam.TargetTexture = target;
            drawn = cam.Render();
        }
        finally
        {
            cam.TargetTexture = before;
            target.Release();
            Destroy(target);
        }
        return drawn == null ? null : Opaque(drawn, w, h);
    }

    /// <summary>The picture as an opaque image of exactly w × h (what the target gave, cropped or padded with black).</summary>
    private static Image Opaque(Image src, int w, int h)
    {
        var img = new Image(w, h);
        int cw = Math.Min(w, src.Width), ch = Math.Min(h, src.Height);
        for (int y = 0; y < ch; y++)
            Buffer.BlockCopy(src.Pixels, y * src.Stride, img.Pixels, y * img.Stride, cw * Image.BytesPerPixel);
        var px = img.Pixels;
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return img;
    }

    private byte[] Encode(Image picture) => fileType == FileType.JPG ? ImageCodec.EncodeJpeg(picture) : ImageCodec.EncodePng(picture);

    private void ShowPreview(byte[]? bytes)
    {
        if (bytes == null) return;
        if (!ImageCodec.TryDecode(bytes, out var decoded, out var error) || decoded == null)
        {
            Log.Error("Screenshot: the preview could not be decoded: " + error);
            return;
        }
        if (_preview.Exists()) _preview.Replace(decoded);
        else _preview = new Texture2D(decoded) { Name = "ScreenShotPreview" };
        if (TextureShot.Exists()) TextureShot.Texture = _preview;
    }

    private void HidePanel()
    {
        if (ScreenShotPanel.Exists()) ScreenShotPanel.SetActive(false);
    }

    // ---- banners ----

    private bool BannerGetsInTheWay()
    {
        var screen = Engine.Current.Screen;
        bool rabbits = PlayerSet.Exists() && PlayerSet.CurrentPlayerType == PlayerAniController.PlayerType.Rabbits;
        return rabbits || screen.Orientation == ScreenOrientation.LandscapeLeft || screen.Width > screen.Height;
    }

    private void RestoreBanner()
    {
        if (!_bannerHidden) return;
        _bannerHidden = false;
        var menu = UIOutDoor.instance;
        if (MobileAdsManager.Instance is not { } ads || !menu.Exists() || !menu.isShowBanner) return;
        ads.ShowBannerAds(menu.isBannerTop ? Game.Ads.TextAnchor.UpperCenter : Game.Ads.TextAnchor.LowerCenter);
    }

    private void FindPet()
    {
        if (!PlayerSet.Exists()) PlayerSet = FindObjectOfType<PlayerAniController>();
    }

    // ---- file names ----

    /// <summary>The save directory (the first writable data directory), made when missing.</summary>
    public string checkSaveDirectory()
    {
        string dir = ScreenShotPath.persistentDataPath ?? Engine.Current.Options.DataDirectory;
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Base name (the custom name, else the install folder's name, else the product name), then "_" and the camera's
    /// name, the local time and the resolution as switched on, then the extension of <see cref="fileType"/>.
    /// Characters a file name cannot hold become "_".
    /// </summary>
    public string getFileName(string? camID)
    {
        var sb = new StringBuilder(SafeName(string.IsNullOrEmpty(customName) ? InstallBase() : customName));
        if (includeCamName) sb.Append('_').Append(SafeName(camID ?? "CameraName"));
        if (includeDate) sb.Append('_').Append(SafeName(LocalClock.Now.ToString(DateFormat, CultureInfo.InvariantCulture)));
        if (includeResolution) sb.Append('_').Append(SafeName(getResolution()));
        sb.Append(fileType == FileType.JPG ? ".jpg" : ".png");
        return sb.ToString();
    }

    public string getResolution()
    {
        var cam = CurrentCamera.Exists() ? CurrentCamera : null;
        if (cam == null) return "-x-";
        if (captureMethod == CaptureMethod.RenderTexture)
            return ((int)(cam.PixelWidth * renderSizeMultiplier)).ToString(CultureInfo.InvariantCulture) + "x"
                + ((int)(cam.PixelHeight * renderSizeMultiplier)).ToString(CultureInfo.InvariantCulture);
        return (cam.PixelWidth * captureSizeMultiplier).ToString(CultureInfo.InvariantCulture) + "x"
            + (cam.PixelHeight * captureSizeMultiplier).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A directory of screenshots of their own (not used by the capture): the data or current directory, then the custom name or "Screenshots".</summary>
    public string getSaveDirectory()
    {
        string root = applicationPath ? Engine.Current.Options.DataDirectory : Directory.GetCurrentDirectory();
        return root + "/" + (string.IsNullOrEmpty(customDirectory) ? "Screenshots" : SafeName(customDirectory)) + "/";
    }

    /// <summary>The install path's second-to-last component (split at "/" and "\"), else the product name.</summary>
    public static string InstallBase()
    {
        string[] parts = AppServices.InstallPath.Split('/', '\\');
        string base_ = parts.Length >= 2 ? parts[^2] : "";
        return string.IsNullOrWhiteSpace(base_) ? Variants.ProductName : base_;
    }

    private static readonly char[] s_invalid = Path.GetInvalidFileNameChars().Concat("<>:\"/\\|?*").Distinct().ToArray();

    /// <summary>Replaces characters no file name may hold (on any desktop) with "_".</summary>
    public static string SafeName(string part)
    {
        var sb = new StringBuilder(part.Length);
        foreach (char c in part) sb.Append(c < 32 || Array.IndexOf(s_invalid, c) >= 0 ? '_' : c);
        string s = sb.ToString();
        return s is "." or ".." ? s.Replace('.', '_') : s;
    }

    /// <summary>The path itself when free, else the same name with "_2", "_3" … before the extension.</summary>
    public static string NextFreePath(string path)
    {
        if (!File.Exists(path)) return path;
        string dir = Path.GetDirectoryName(path) ?? "", name = Path.GetFileNameWithoutExtension(path), ext = Path.GetExtension(path);
        for (int n = 2; ; n++)
        {
            string candidate = Path.Combine(dir, name + "_" + n.ToString(CultureInfo.InvariantCulture) + ext);
            if (!File.Exists(candidate)) return candidate;
        }
    }
}
