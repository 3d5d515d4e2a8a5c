using Host.Rendering;
using Raylib_cs;

namespace Host.Desktop.Rendering;

internal sealed partial class DesktopRenderer
{
    /// <summary>The debug lines, over everything else of the camera's picture (no depth test, so a ray inside a wall shows).</summary>
    private void DrawDebugLines()
    {
        var debug = _engine.Subsystem<DebugLines>();
        if (!debug.Visible || debug.Lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var line in debug.Lines)
            Raylib.DrawLine3D(Gl(line.Start), Gl(line.End), Rl(line.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
