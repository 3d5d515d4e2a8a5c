/*
 * Checks images made without a window, the files written from them, and the install path and
 * package id. A camera draws into its TargetTexture when Render is called, whereas a screen
 * capture is only queued by CaptureScreenshot and written during the next host.Step. The last two
 * tests cover whole-file writes, which need no host, and the AppServices values, which are read
 * while a host is open.
 */
using Host.Imaging;
using Host.Platform;
using Host.Rendering;
using Host.Testing;

namespace Host.Tests.Rendering;

public class OffscreenAndCaptureTests
{
    private static Camera MainCamera(CameraClearFlags clear, Color background)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.ClearFlags = clear;
        cam.BackgroundColor = background;
        return cam;
    }

    [Theory]
    [InlineData(CameraClearFlags.SolidColor, 255, 0)]
    [InlineData(CameraClearFlags.Skybox, 204, 224)]
    public void Without_a_window_a_camera_draws_its_clear_colour_at_the_targets_size(CameraClearFlags clear, int red, int green)
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        RenderSettings.SkyHorizon = new Color(0.8f, 0.88f, 0.96f);
        var cam = MainCamera(clear, new Color(1f, 0f, 0f, 0.2f));
        cam.TargetTexture = new RenderTexture(64, 32);
        var img = cam.Render()!;
        Assert.Equal((64, 32), (img.Width, img.Height));
        // Channels are scaled by 255 and rounded: 0.8 gives 204, 0.88 gives 224 and 0.96 gives
        // 245. The background's alpha of 0.2 does not survive; the image comes out opaque.
        Assert.Equal(new Rgba32((byte)red, (byte)green, clear == CameraClearFlags.SolidColor ? (byte)0 : (byte)245, 255), img.GetPixel(10, 10));
        Assert.Same(img, cam.TargetTexture.Image);
        // One render raises the version by one, from 0.
        Assert.Equal(1, cam.TargetTexture.Version);
        // no target, no drawing
        cam.TargetTexture = null;
        Assert.Null(cam.Render());
    }

    [Fact]
    public void Releasing_a_target_asks_the_renderer_to_free_it()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        var freed = new List<RenderTexture>();
        // Puts a list in the releaser's place, so the request to free can be seen without a
        // graphics device.
        host.Engine.Subsystem<RenderWorld>().TargetReleaser = freed.Add;
        var rt = new RenderTexture(8, 8);
        Assert.Equal(24, rt.Depth);
        rt.Release();
        Assert.Same(rt, Assert.Single(freed));
    }

    [Fact]
    public void A_screen_capture_is_written_at_the_end_of_the_frame_it_was_asked_in()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 320, ScreenHeight = 200 });
        MainCamera(CameraClearFlags.SolidColor, new Color(0f, 0.5f, 1f));
        // The caps folder is not made here, so the capture has to create it.
        string path = Path.Combine(host.DataDirectory, "caps", "frame.png");
        ScreenCapture.CaptureScreenshot(path);
        // Asking only queues the capture; nothing is on disk until the frame is stepped.
        Assert.False(File.Exists(path));
        host.Step();
        var img = ImageCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((320, 200), (img.Width, img.Height));
        // 0.5 * 255 is 127.5, which rounds up to 128.
        Assert.Equal(new Rgba32(0, 128, 255, 255), img.GetPixel(5, 5));
        Assert.Equal(0, host.Engine.Subsystem<ScreenCapture>().PendingCount);

        // the desktop's reader gives the frame; a path that cannot be written is an error, not a crash
        var frame = new Image(4, 4);
        frame.Fill(new Rgba32(9, 8, 7, 255));
        // Once a reader is set, its image is saved instead of the camera's, hence the 9, 8, 7
        // pixel expected at the end.
        host.Engine.Subsystem<ScreenCapture>().ScreenReader = () => frame;
        // A plain file stands where the next path needs a folder, which makes that write fail.
        File.WriteAllText(Path.Combine(host.DataDirectory, "file"), "");
        ScreenCapture.CaptureScreenshot(Path.Combine(host.DataDirectory, "file", "x.png"));
        // Queued after the failing capture in the same frame, to show that one failure does not
        // stop the rest.
        ScreenCapture.CaptureScreenshot(path);
        host.Step();
        Assert.True(host.Log.Contains("Screen capture could not be saved to", LogLevel.Error));
        Assert.Equal(new Rgba32(9, 8, 7, 255), ImageCodec.Decode(File.ReadAllBytes(path)).GetPixel(0, 0));
    }

    [Fact]
    public void A_whole_file_write_replaces_the_old_file_or_leaves_it_as_it_was()
    {
        string dir = Path.Combine(Path.GetTempPath(), "echopet-atomic-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "a.bin");
            AtomicFile.WriteAllBytes(path, [1, 2]);
            // The second content is shorter, so a write over the old bytes without cutting them
            // off would leave 3, 2.
            AtomicFile.WriteAllBytes(path, [3]);
            Assert.Equal([3], File.ReadAllBytes(path));
            // the target is a folder: the write fails, the folder and nothing else remain
            Directory.CreateDirectory(Path.Combine(dir, "d.bin"));
            Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(Path.Combine(dir, "d.bin"), [1]));
            // GetFiles leaves folders out, so d.bin is not listed; a temporary file left by the
            // failed write would be.
            Assert.Equal(["a.bin"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_install_path_and_package_id_come_from_the_options_or_the_running_program()
    {
        using (var host = new HeadlessHost(new HeadlessOptions { Configure = o => { o.InstallPath = "/opt/x/app.dll"; o.PackageId = "com.example.app"; } }))
        {
            Assert.Equal("/opt/x/app.dll", AppServices.InstallPath);
            Assert.Equal("com.example.app", AppServices.PackageId);
        }
        // The first host is already disposed, so its configured values must not carry over: the
        // path now comes from the running program.
        using (var host = new HeadlessHost(new HeadlessOptions()))
        {
            Assert.False(string.IsNullOrEmpty(AppServices.InstallPath));
            Assert.Equal("", AppServices.PackageId);
        }
    }
}
