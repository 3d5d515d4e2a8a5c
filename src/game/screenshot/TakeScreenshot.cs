using System.Globalization;
using Host;
using Host.Rendering;

namespace Game.Screenshot;

/// <summary>
/// The desktop's screenshot key: F9 saves the window's frame, world and UI, as "screenshot" + n + ".png" in the
/// data directory, n the next number that names no file yet.
/// </summary>
public sealed class TakeScreenshot : Behaviour
{
    public const string KeyName = "f9";

    public int screenshotCount;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F9)) return;
        string dir = Engine.Current.Options.DataDirectory;
        string path;
        do
        {
            screenshotCount++;
            path = Path.Combine(dir, "screenshot" + screenshotCount.ToString(CultureInfo.InvariantCulture) + ".png");
        }
        while (File.Exists(path));
        ScreenCapture.CaptureScreenshot(path);
    }
}
