using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// InitWindow and two frames, then exit; prints the first frame's time from process start as the game does.
int width = 1280, height = 720, frames = 2;
if (args.Length >= 2)
{
    width = int.Parse(args[0], CultureInfo.InvariantCulture);
    height = int.Parse(args[1], CultureInfo.InvariantCulture);
}
// a third argument keeps the window up for that many frames, so its memory can be looked at
if (args.Length >= 3) frames = int.Parse(args[2], CultureInfo.InvariantCulture);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "bare");
for (int frame = 1; frame <= frames; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.EndDrawing();
    if (frame == 1)
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame after {ms:0} ms"));
    }
}
Raylib.CloseWindow();
