/*
 * Stands in for a real painter in UI tests: nothing is drawn, but each drawing call raises a
 * counter and texts are kept for checking.
 */
using System.Numerics;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Tests.Shell;

/// <summary>Counts painting calls and keeps the texts drawn.</summary>
internal sealed class CountingPainter(int width, int height) : IUiPainter
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Ops { get; private set; }
    public List<string> Texts { get; } = new();
    /// <summary>
    /// Runs parallel to Texts: the size at an index belongs to the text at that index.
    /// </summary>
    public List<float> TextSizes { get; } = new();

    public void FillRect(Rect r, Color c) => Ops++;
    public void FillRoundedRect(Rect r, float radius, Color c) => Ops++;
    public void StrokeRect(Rect r, float thickness, Color c) => Ops++;
    public void FillCircle(Vector2 centre, float radius, Color c) => Ops++;
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Ops++;
    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint) => Ops++;
    public void DrawText(string text, Vector2 origin, float size, Color c) { Ops++; Texts.Add(text); TextSizes.Add(size); }
    /// <summary>
    /// Fixed estimate without a font, so layouts are repeatable: four characters at size 20 measure
    /// 44 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void PushClip(Rect r) { }
    public void PopClip() { }
}
