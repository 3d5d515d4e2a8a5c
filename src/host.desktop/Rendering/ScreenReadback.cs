using System.Runtime.InteropServices;
using Raylib_cs;
using HImage = Host.Imaging.Image;

namespace Host.Desktop.Rendering;

/// <summary>
/// The window's frame read straight into an engine image: one copy, where raylib's read-back makes two native ones
/// on the way (the frame is the first the game draws, at the process's memory peak, when a screenshot is taken).
/// </summary>
internal static class ScreenReadback
{
    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [DllImport("libGL.so.1")]
    private static extern unsafe void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    /// <summary>The frame as drawn so far (world and UI), top row first, opaque like raylib's screen images.</summary>
    public static unsafe HImage? Read()
    {
        // what raylib still holds in its batch (the UI) must reach the framebuffer first
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return null;
        var img = new HImage(w, h);
        fixed (byte* p = img.Pixels) glReadPixels(0, 0, w, h, GlRgba, GlUnsignedByte, p);
        img.FlipVerticalInPlace();
        var px = img.Pixels;
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return img;
    }
}
