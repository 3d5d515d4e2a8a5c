/*
 * Drives the home scene's photo feature through its real buttons: capture, preview, then save,
 * share or close. World builds a fresh scene for a test, which then checks the panel, time scale,
 * banner, log and data directory. Capture comes first, since it fixes the picture, its encoded
 * bytes and its path, which the next button uses or drops. ScreenShotPathTests calls the static
 * path methods directly, with a host running to supply the data directory and the log.
 */
using Game.Screenshot;
using Game.Shell;
using Game.Tests.Backgrounds;
using Host;
using Host.Imaging;
using Host.Rendering;
using Host.Testing;

namespace Game.Tests.Screenshot;

public class ScreenShotTests
{
    private const string Install = "/opt/games/echopet/EchoPet.dll";

    /// <summary>
    /// The default size is the 1280x720 that picture sizes and file names are checked against, and
    /// the install path supplies the first part of the name. The caller owns the world and disposes
    /// it.
    /// </summary>
    private static HomeWorld World(int width = 1280, int height = 720, string variant = "husky", string? install = Install, bool portrait = false)
    {
        var w = new HomeWorld(width: width, height: height, variant: variant, configure: o => o.InstallPath = install);
        if (portrait) w.Host.Engine.Screen.Orientation = ScreenOrientation.Portrait;
        // the banner is up after the menu's first second
        w.Host.RunFor(1.2f);
        return w;
    }

    /// <summary>
    /// Looks at the top level of the data directory only, so a picture shared into a subfolder does
    /// not count as a saved one.
    /// </summary>
    private static string[] Pictures(HomeWorld w)
        => Directory.GetFiles(w.Host.DataDirectory).Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".jpg", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_camera_button_freezes_the_game_and_previews_an_opaque_picture_at_the_cameras_size()
    {
        using var w = World();
        var p = w.H.Photo;
        w.Tap(p.CameraButton);
        Assert.Equal(0f, Time.Scale);
        Assert.True(p.Panel.ActiveSelf);
        Assert.False(p.Control.IsTakeShot);
        var picture = p.Control.tempTexture!;
        Assert.Equal((w.H.Camera.PixelWidth, w.H.Camera.PixelHeight), (picture.Width, picture.Height));
        // without a window the drawing is the camera's clear colour; the picture is opaque
        var c = w.H.Camera.BackgroundColor;
        var px = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        // The clear colour is a float from 0 to 1 and the pixel a byte, hence the scaling by 255.
        // Red stands in for the colour, and alpha must be full.
        Assert.Equal(((int)MathF.Round(c.R * 255), 255), ((int)px.R, (int)px.A));
        // the preview is the encoded bytes decoded again
        var shown = p.Picture.Texture!;
        Assert.Equal((picture.Width, picture.Height), (shown.Width, shown.Height));
        Assert.Equal(ImageCodec.Decode(p.Control.tempBytes!).Pixels, shown.Image.Pixels);
        // the off-screen target is gone again
        Assert.Null(w.H.Camera.TargetTexture);
    }

    [Fact]
    public void Saving_names_the_file_base_camera_date_and_resolution_in_the_data_directory()
    {
        using var w = World();
        var p = w.H.Photo;
        w.Tap(p.CameraButton);
        string stamp = LocalClock.Now.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        // The path is already fixed at capture, before Save is tapped, so the save only has to
        // write to it.
        Assert.Equal(Path.Combine(w.Host.DataDirectory, "echopet_Main Camera_" + stamp + "_1280x720.png"), p.Control.tempPath);
        w.Tap(p.Save);
        var file = Assert.Single(Pictures(w));
        Assert.Equal(p.Control.tempPath, file);
        var img = ImageCodec.Decode(File.ReadAllBytes(file));
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.False(p.Panel.ActiveSelf);
        // written whole: nothing half-written beside it
        Assert.Empty(Directory.GetFiles(w.Host.DataDirectory, "*.tmp"));

        // a second picture within the same second keeps the first
        w.Tap(p.CameraButton);
        w.Tap(p.Save);
        Assert.Equal(2, Pictures(w).Length);
        // The first file's name is taken, so the second gets _2 before its extension instead of
        // overwriting it.
        Assert.Contains(Pictures(w), f => f.EndsWith("_1280x720_2.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// The base is the name of the folder holding the program, with forbidden characters replaced:
    /// Echo:Pet becomes Echo_Pet. A bare file name or a file in the root has no named folder, so
    /// the product name is used.
    /// </summary>
    [Theory]
    [InlineData("/opt/games/echopet/EchoPet.dll", "echopet")]
    [InlineData(@"C:\Games\Echo:Pet\EchoPet.exe", "Echo_Pet")]
    [InlineData("EchoPet.dll", "EchoPet Husky")]
    [InlineData("/EchoPet.dll", "EchoPet Husky")]
    public void The_name_base_is_the_install_folder_or_else_the_product_name(string install, string expected)
    {
        using var w = World(install: install);
        var c = w.H.Photo.Control;
        Assert.StartsWith(expected + "_Main Camera_", c.getFileName("Main Camera"));
        // characters no file name may hold are replaced in every part
        c.customName = "my/pet?";
        // "my/pet?" turns into "my_pet_", then comes the separating underscore, then "cam|1" as
        // "cam_1"; that is where the double underscore comes from.
        Assert.StartsWith("my_pet__cam_1_", c.getFileName("cam|1"));
    }

    [Fact]
    public void Resolution_parts_follow_the_capture_method_and_the_render_size()
    {
        using var w = World();
        var c = w.H.Photo.Control;
        // Each capture method reads its own multiplier: 1280x720 times 2 gives 2560x1440 here.
        // After the switch to RenderTexture this 2 no longer counts, and 0.5 gives 640x360.
        c.captureSizeMultiplier = 2;
        Assert.Equal("2560x1440", c.getResolution());
        c.captureMethod = ScreenShotControl.CaptureMethod.RenderTexture;
        c.renderSizeMultiplier = 0.5f;
        Assert.Equal("640x360", c.getResolution());
        w.Tap(w.H.Photo.CameraButton);
        Assert.EndsWith("_640x360.png", c.tempPath);
        Assert.Equal((640, 360), (c.tempTexture!.Width, c.tempTexture.Height));
        // Without a camera there is no size to report, so a dash takes the place of each number
        // and nothing throws.
        c.CurrentCamera = null;
        Assert.Equal("-x-", c.getResolution());
        // With the optional parts off, only the base and the extension remain, with no stray
        // underscore, and the null camera name does no harm.
        c.includeCamName = c.includeDate = c.includeResolution = false;
        Assert.Equal("echopet.png", c.getFileName(null));
    }

    [Fact]
    public void A_jpg_picture_is_written_as_jpeg()
    {
        using var w = World();
        var c = w.H.Photo.Control;
        // Must be set before the camera button is tapped, because the capture already encodes the
        // bytes and builds the path with its extension.
        c.fileType = ScreenShotControl.FileType.JPG;
        w.Tap(w.H.Photo.CameraButton);
        w.Tap(w.H.Photo.Save);
        var file = Assert.Single(Pictures(w));
        Assert.EndsWith(".jpg", file);
        var bytes = File.ReadAllBytes(file);
        // A JPEG file opens with the marker FF D8, followed by the FF of the next marker, so this
        // checks the content and not just the extension.
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, bytes[..3]);
        Assert.Equal((1280, 720), (ImageCodec.Decode(bytes).Width, ImageCodec.Decode(bytes).Height));
    }

    [Theory]
    [InlineData("Save")]
    [InlineData("Share")]
    [InlineData("Close")]
    public void Each_button_lets_time_run_again(string button)
    {
        using var w = World();
        var p = w.H.Photo;
        w.Tap(p.CameraButton);
        Assert.Equal(0f, Time.Scale);
        w.Tap(button switch { "Save" => p.Save, "Share" => p.Share, _ => p.Close });
        Assert.Equal(1f, Time.Scale);
        // Share leaves the preview open; the others close it
        Assert.Equal(button == "Share", p.Panel.ActiveSelf);
    }

    [Fact]
    public void Closing_writes_nothing_and_drops_the_picture()
    {
        using var w = World();
        var p = w.H.Photo;
        w.Tap(p.CameraButton);
        w.Tap(p.Close);
        Assert.Empty(Pictures(w));
        // The encoded bytes exist from the capture on, so closing has to release them as well as
        // hide the panel.
        Assert.Null(p.Control.tempBytes);
        Assert.False(p.Panel.ActiveSelf);

        // the back key closes the preview the same way, before the exit panel
        w.Tap(p.CameraButton);
        // The key is held for one frame and released in the next, so the game sees a single press
        // and the release is processed too.
        w.Host.Input.SetKey(Key.Escape, true);
        w.Host.Step();
        w.Host.Input.SetKey(Key.Escape, false);
        w.Host.Step();
        Assert.False(p.Panel.ActiveSelf);
        Assert.False(w.H.Menu.Menu.ExitPanel!.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.Empty(Pictures(w));
    }

    [Fact]
    public void Sharing_writes_the_picture_and_the_home_share_text()
    {
        using var w = World();
        var p = w.H.Photo;
        w.Tap(p.CameraButton);
        w.Tap(p.Share);
        // A share gets a folder of its own under "shares", holding the text, the subject and the
        // picture. Single also proves that one tap shares once.
        var folder = Assert.Single(Directory.GetDirectories(Path.Combine(w.Host.DataDirectory, "shares")));
        Assert.Equal(UIOutDoor.ShareText, File.ReadAllText(Path.Combine(folder, "share.txt")));
        Assert.Equal("Share to Friends", File.ReadAllText(Path.Combine(folder, "subject.txt")));
        var shared = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(folder, "picture.png")));
        Assert.Equal((1280, 720), (shared.Width, shared.Height));
        Assert.True(w.Logged("Share via..."));
    }

    [Fact]
    public void Nothing_happens_within_half_a_second_of_a_closed_panel()
    {
        using var w = World();
        var p = w.H.Photo;
        // Marks a panel as closed right now. The capture is called directly because a tap might
        // let frames pass and use up part of the wait. The refused call leaves time running, so
        // the 0.6 s below can elapse and the second call goes through.
        PlayerPrefsKey.MoreCloseTime = Time.SinceStart;
        p.Control.CaptureRenderTexture();
        Assert.False(p.Panel.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        w.Host.RunFor(0.6f);
        p.Control.CaptureRenderTexture();
        Assert.True(p.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData("husky", true, true, false)]     // portrait, another kind: the banner is left alone
    [InlineData("husky", false, true, true)]     // landscape: hidden, back afterwards
    [InlineData("husky", false, false, true)]    // landscape, the menu shows no banner: hidden and left hidden
    [InlineData("rabbit", true, true, true)]     // rabbits: hidden even in portrait
    public void The_banner_makes_way_for_the_preview_when_it_would_cover_it(string variant, bool portrait, bool menuBanner, bool hides)
    {
        using var w = portrait ? World(720, 1280, variant, portrait: true) : World(variant: variant);
        var p = w.H.Photo;
        // The banner has to be up at the start, or the checks below could not tell hiding it from
        // never having shown it.
        Assert.True(w.Ads.showBannerDown);
        w.H.Menu.Menu.isShowBanner = menuBanner;
        w.Tap(p.CameraButton);
        Assert.Equal(!hides, w.Ads.showBannerDown);
        Assert.Equal(hides, w.Logged("=====HideBannerAds========"));
        w.Tap(p.Close);
        // After closing, the banner is up if it was never hidden or if the menu wants one. Only
        // the row with hides true and menuBanner false ends without it.
        Assert.Equal(!hides || menuBanner, w.Ads.showBannerDown);
    }

    [Fact]
    public void A_failed_save_is_an_error_and_still_closes_the_preview_and_brings_the_banner_back()
    {
        using var w = World();
        var p = w.H.Photo;
        w.Tap(p.CameraButton);
        Assert.False(w.Ads.showBannerDown);
        // the file's folder cannot be made: a file stands where it would be
        string blocker = Path.Combine(w.Host.DataDirectory, "blocked");
        File.WriteAllText(blocker, "");
        // Replaces the path after the capture, which would otherwise set it again. Saving then
        // needs a folder named "blocked", but a file has that name, so the write fails.
        p.Control.tempPath = Path.Combine(blocker, "shot.png");
        w.Tap(p.Save);
        Assert.True(w.Logged("Screenshot could not be saved to", LogLevel.Error));
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(w.Ads.showBannerDown);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void F9_saves_the_frame_under_the_next_free_number()
    {
        using var w = World();
        // A one-byte file occupies number 1, so the grab has to move on to 2. Its length is
        // checked at the end to prove that it was not overwritten.
        File.WriteAllBytes(Path.Combine(w.Host.DataDirectory, "screenshot1.png"), [1]);
        w.Host.Input.SetKey(Key.F9, true);
        w.Host.Step();
        w.Host.Input.SetKey(Key.F9, false);
        w.Host.Step();
        string second = Path.Combine(w.Host.DataDirectory, "screenshot2.png");
        Assert.True(File.Exists(second));
        var frame = ImageCodec.Decode(File.ReadAllBytes(second));
        Assert.Equal((1280, 720), (frame.Width, frame.Height));
        Assert.Equal(2, w.H.Photo.Keys.screenshotCount);
        Assert.Single(File.ReadAllBytes(Path.Combine(w.Host.DataDirectory, "screenshot1.png")));
    }
}

/// <summary>
/// Covers choosing a writable data directory and saving beneath it. The path methods are static and
/// take their directory from the running host, so each test creates a host before calling them.
/// </summary>
public class ScreenShotPathTests
{
    [Fact]
    public void On_the_desktop_the_data_directory_is_the_only_place()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        Assert.Equal([host.DataDirectory], ScreenShotPath.persistentDataPaths);
        Assert.Equal(host.DataDirectory, ScreenShotPath.persistentDataPath);
        // Neither Android location may even appear in the log, which shows that no such directory
        // was reported as tried.
        Assert.DoesNotContain(host.Log.Entries, e => e.Text.Contains("/storage", StringComparison.Ordinal) || e.Text.Contains("/data/data", StringComparison.Ordinal));
    }

    [Fact]
    public void A_directory_that_cannot_be_written_is_skipped_with_a_warning()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        // the kernel's settings tree exists and takes no new files
        Assert.Null(ScreenShotPath.GetPersistentDataPath("proc", "sys"));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "persistent data path not writable: /proc/sys");
        // a parent that does not exist gives nothing and makes nothing
        Assert.Null(ScreenShotPath.GetPersistentDataPath("no-such-root-" + Guid.NewGuid().ToString("N"), "files"));
        // a writable one is made and given
        var parts = host.DataDirectory.TrimStart('/').Split('/').Append("files").ToArray();
        Assert.Equal(Path.Combine(host.DataDirectory, "files"), ScreenShotPath.GetPersistentDataPath(parts));
        Assert.True(host.Log.Contains("creating directory: " + Path.Combine(host.DataDirectory, "files")));
    }

    /// <summary>
    /// The refused forms are an absolute path, a direct step upwards, a path that goes down one
    /// folder and up two, and an empty one.
    /// </summary>
    [Theory]
    [InlineData("/etc/shot.png")]
    [InlineData("../shot.png")]
    [InlineData("a/../../shot.png")]
    [InlineData("")]
    public void Saving_refuses_paths_that_leave_the_data_directory(string relative)
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        Assert.False(ScreenShotPath.SaveData(relative, [1, 2, 3]));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error);
        // The step-up cases would land in the parent of the data directory, so that is where a
        // stray file is looked for.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(host.DataDirectory)!, "shot.png"));
    }

    [Fact]
    public void Saving_writes_the_file_whole_into_the_data_directory_making_its_folder()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        Assert.True(ScreenShotPath.SaveData("pics/a.bin", [1, 2, 3]));
        string path = Path.Combine(host.DataDirectory, "pics", "a.bin");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(path, ScreenShotPath.GetPersistentFile("pics/a.bin"));
        Assert.True(ScreenShotPath.FileExists(host.DataDirectory, "pics/a.bin"));
        // Saving under an existing name replaces the content completely: one byte is left of
        // three, and no second file remains beside it.
        Assert.True(ScreenShotPath.SaveData("pics/a.bin", [4]));
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.Combine(host.DataDirectory, "pics")));
        // a file that cannot be written is logged and reported
        Directory.CreateDirectory(Path.Combine(host.DataDirectory, "dir.bin"));
        // A directory already bears the file's name, so the write fails and comes back as false
        // instead of an exception.
        Assert.False(ScreenShotPath.SaveData("dir.bin", [1]));
        Assert.True(host.Log.Contains("couldn't save data to any persistent data path"));
    }
}
