using Host.Imaging;
using Host.Platform;

namespace Host.Rendering;

/// <summary>
/// Screen captures to a file, taken at the end of the frame they were asked for, once the world and the UI are
/// drawn. The desktop host reads the window's frame; without a window the picture is the main camera's clear
/// colour at the screen's size. Files are written whole (temporary file, then rename) as PNG.
/// </summary>
public sealed class ScreenCapture : EngineSubsystem
{
    private readonly List<string> _pending = new();

    /// <summary>Set by the desktop host: the window's frame, top row first (null when it cannot be read).</summary>
    public Func<Image?>? ScreenReader { get; set; }

    /// <summary>Captures still waiting for the end of this frame.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Asks for the frame being drawn to be written to <paramref name="path"/> as a PNG.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Engine.Current.Subsystem<ScreenCapture>()._pending.Add(path);
    }

    protected internal override void AfterGui()
    {
        if (_pending.Count == 0) return;
        Image? frame = null;
        try
        {
            frame = ScreenReader?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Screen capture: the frame could not be read: {e.Message}");
        }
        var world = Engine.Subsystem<RenderWorld>();
        frame ??= world.StandInImage(world.MainCamera, Engine.Screen.Width, Engine.Screen.Height);
        byte[] png = ImageCodec.EncodePng(frame);
        foreach (var path in _pending)
        {
            try
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                AtomicFile.WriteAllBytes(path, png);
                Engine.Log.Info($"Screen captured to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Engine.Log.Error($"Screen capture could not be saved to {path}: {e.Message}");
            }
        }
        _pending.Clear();
    }

    protected internal override void Shutdown() => _pending.Clear();
}
