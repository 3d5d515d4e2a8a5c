using System.Numerics;
using Host.Rendering;

namespace Host.UI;

/// <summary>
/// What the UI needs from a renderer. Coordinates are screen pixels with y up from the bottom-left (the engine's
/// convention); the desktop host flips them once. Headless tests paint into a recording painter.
/// </summary>
public interface IUiPainter
{
    int Width { get; }
    int Height { get; }
    void FillRect(Rect r, Color c);
    void FillRoundedRect(Rect r, float radius, Color c);
    void StrokeRect(Rect r, float thickness, Color c);
    void FillCircle(Vector2 centre, float radius, Color c);
    void Line(Vector2 a, Vector2 b, float thickness, Color c);
    /// <summary>Draws part of a texture (<paramref name="uv"/> in 0..1, v up) into <paramref name="dest"/>.</summary>
    void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint);
    /// <summary>Draws text with its baseline box's bottom-left at <paramref name="origin"/>; size is the pixel height.</summary>
    void DrawText(string text, Vector2 origin, float size, Color c);
    Vector2 MeasureText(string text, float size);
    /// <summary>Clips everything until the matching <see cref="PopClip"/> to the intersection with <paramref name="r"/>.</summary>
    void PushClip(Rect r);
    void PopClip();
}
