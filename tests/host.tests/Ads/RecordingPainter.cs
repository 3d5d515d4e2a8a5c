/*
 * Takes the painter's calls without drawing anything, keeping filled rectangles and texts in call
 * order, a count of drawing operations and a clip depth that returns to zero when pushes and pops
 * match.
 */
using System.Numerics;
using Host.Rendering;
using Host.UI;

namespace Host.Tests.Ads;

/// <summary>Records what overlays paint: rectangles filled and texts drawn.</summary>
internal sealed class RecordingPainter(int width, int height) : IUiPainter
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public List<Rect> Fills { get; } = new();
    public List<string> Texts { get; } = new();
    public int Ops { get; private set; }
    private int _clipDepth;

    public void FillRect(Rect r, Color c) { Fills.Add(r); Ops++; }
    public void FillRoundedRect(Rect r, float radius, Color c) { Fills.Add(r); Ops++; }
    public void StrokeRect(Rect r, float thickness, Color c) => Ops++;
    public void FillCircle(Vector2 centre, float radius, Color c) => Ops++;
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Ops++;
    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint) => Ops++;
    public void DrawText(string text, Vector2 origin, float size, Color c) { Texts.Add(text); Ops++; }
    /// <summary>
    /// Needs no font: each character counts as 0.55 of the size, so ten characters at size 20
    /// measure 110 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void PushClip(Rect r) => _clipDepth++;
    public void PopClip() => _clipDepth--;
    public bool ClipsBalanced => _clipDepth == 0;
}
