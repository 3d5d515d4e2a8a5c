/*
 * Stands in for a real painter in tests by turning each draw call into a PaintCommand in one
 * ordered list. Drawing methods go through Add, which stamps the command with the clip on top of
 * the stack, so clips must be pushed before the drawing they limit and popped afterwards.
 * PaintFrame empties both lists, lets the engine's screen painters draw into this object, and
 * returns it for querying.
 */
using System.Numerics;
using Host.Rendering;
using Host.UI;

namespace Host.Testing;

/// <summary>
/// FillRect is the zero value, so a default PaintCommand never counts as Text; TextCommand relies
/// on this.
/// </summary>
public enum PaintKind { FillRect, FillRoundedRect, StrokeRect, FillCircle, Line, Texture, Text }

/// <summary>One recorded paint call, with the clip rect in force (null when none).</summary>
public readonly record struct PaintCommand(PaintKind Kind, Rect Rect, Color Color, string? Text = null, float Size = 0,
    Texture2D? Texture = null, Rect Uv = default, Rect? Clip = null);

/// <summary>
/// A painter for tests: records every call and measures text with a fixed advance per character, so layout is
/// deterministic without a font.
/// </summary>
public sealed class RecordingPainter : IUiPainter
{
    private readonly List<PaintCommand> _commands = new();
    /// <summary>
    /// Each entry is already intersected with the one below it, so the last entry alone is the clip
    /// in force.
    /// </summary>
    private readonly List<Rect> _clips = new();

    public RecordingPainter(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>Advance of one character as a fraction of the text size.</summary>
    public float CharAdvance { get; set; } = 0.5f;
    /// <summary>
    /// This is the live list: the next Clear or PaintFrame empties it, so copy it to compare two
    /// frames.
    /// </summary>
    public IReadOnlyList<PaintCommand> Commands => _commands;
    public int ClipDepth => _clips.Count;

    public void Clear()
    {
        _commands.Clear();
        _clips.Clear();
    }

    /// <summary>Clears, then paints every screen painter of the engine.</summary>
    public RecordingPainter PaintFrame(Engine engine)
    {
        Clear();
        engine.Subsystem<ScreenPainters>().PaintAll(this);
        return this;
    }

    public IEnumerable<PaintCommand> Texts => _commands.Where(c => c.Kind == PaintKind.Text);
    /// <summary>
    /// LastOrDefault yields a default struct, not null, when nothing matches; the pattern on Kind
    /// turns that into null. Among duplicates the latest drawn wins.
    /// </summary>
    public PaintCommand? TextCommand(string text) => _commands.LastOrDefault(c => c.Kind == PaintKind.Text && c.Text == text) is { Kind: PaintKind.Text } c ? c : null;

    private Rect? CurrentClip => _clips.Count == 0 ? null : _clips[^1];
    /// <summary>
    /// The meaning of size depends on the kind: corner radius, stroke thickness or text size.
    /// </summary>
    private void Add(PaintKind k, Rect r, Color c, string? text = null, float size = 0, Texture2D? tex = null, Rect uv = default)
        => _commands.Add(new PaintCommand(k, r, c, text, size, tex, uv, CurrentClip));

    public void FillRect(Rect r, Color c) => Add(PaintKind.FillRect, r, c);
    public void FillRoundedRect(Rect r, float radius, Color c) => Add(PaintKind.FillRoundedRect, r, c, size: radius);
    public void StrokeRect(Rect r, float thickness, Color c) => Add(PaintKind.StrokeRect, r, c, size: thickness);
    public void FillCircle(Vector2 centre, float radius, Color c) => Add(PaintKind.FillCircle, new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), c);
    /// <summary>
    /// Width and height hold the signed offset from a to b: (10, 10) to (4, 12) passes -6 and 2.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
        => Add(PaintKind.Line, new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), c, size: thickness);
    public void DrawTexture(Texture2D texture, Rect dest, Rect uv, Color tint) => Add(PaintKind.Texture, dest, tint, tex: texture, uv: uv);
    public void DrawText(string text, Vector2 origin, float size, Color c)
    {
        var m = MeasureText(text, size);
        Add(PaintKind.Text, new Rect(origin.X, origin.Y, m.X, m.Y), c, text, size);
    }
    /// <summary>
    /// Four characters at size 20 measure 40 by 20 with the default advance. A line break counts as
    /// one more character and adds no height.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * CharAdvance, size);

    public void PushClip(Rect r)
    {
        if (_clips.Count > 0)
        {
            var o = _clips[^1];
            float x = MathF.Max(o.X, r.X), y = MathF.Max(o.Y, r.Y);
            float xm = MathF.Min(o.XMax, r.XMax), ym = MathF.Min(o.YMax, r.YMax);
            // Pushing (80, 80, 50, 50) inside (0, 0, 100, 100) leaves (80, 80, 20, 20). Clips that
            // don't overlap get zero size instead of a negative one.
            r = new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
        }
        _clips.Add(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        _clips.RemoveAt(_clips.Count - 1);
    }
}
