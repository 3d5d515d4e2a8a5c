using System.Numerics;

namespace Host.UI;

public enum UITextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum UITextOverflow
{
    /// <summary>Text may run past the rect.</summary>
    Overflow,
    /// <summary>Text is cut at the rect's edges.</summary>
    Clip,
    /// <summary>The font shrinks until the text fits.</summary>
    Shrink,
    /// <summary>Lines break between words at the rect's width (then shrink if still too tall).</summary>
    Wrap,
}

public enum UITextEffect { None, Shadow, Outline }

/// <summary>
/// Text in a rect: size in UI units, colour, alignment, overflow handling and a shadow or outline. Measuring comes
/// from the painter at paint time, and the laid-out lines are kept until the text, size or width changes.
/// </summary>
public sealed class UILabel : UIWidget
{
    private string _text = "";
    private readonly List<string> _lines = new();
    private readonly List<float> _lineWidths = new();
    private string? _layoutText;
    private float _layoutSize = -1, _layoutWidth = -1, _layoutHeight = -1;
    private UITextOverflow _layoutOverflow;
    private IUiPainter? _layoutPainter;
    private float _layoutFont;
    private float _layoutLineWidthMax;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size (line height) in UI units.</summary>
    public float FontSize { get; set; } = 32f;
    public UITextAlignment Alignment { get; set; } = UITextAlignment.MiddleCenter;
    public UITextOverflow Overflow { get; set; } = UITextOverflow.Shrink;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
    public UITextEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.6f);
    /// <summary>Offset of the shadow, or thickness of the outline, in UI units.</summary>
    public Vector2 EffectDistance { get; set; } = new(2, -2);

    /// <summary>The pixel size the text was last painted at (after shrinking), 0 before the first paint.</summary>
    public float PaintedFontSize => _layoutFont;
    /// <summary>The lines as last laid out.</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected internal override void Paint(in UIPaintContext ctx)
    {
        if (_text.Length == 0) return;
        Color tint = ctx.Tint(Color);
        if (tint.A <= 0f) return;
        var p = ctx.Painter;
        Rect r = ctx.Rect;
        float size = FontSize * ctx.Scale.Y;
        if (size <= 0.5f) return;
        Layout(p, size, r.Width, r.Height);
        float font = _layoutFont;
        float lineH = font * LineSpacing;
        int n = _lines.Count;
        float blockH = font + lineH * (n - 1);

        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        // y of the first line's bottom, lines running downwards (y up)
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + blockH) / 2f,
            _ => r.Y + blockH,
        };

        bool clip = Overflow == UITextOverflow.Clip;
        if (clip) p.PushClip(r);
        Color effect = ctx.Tint(EffectColor);
        Vector2 ed = EffectDistance * ctx.Scale;
        for (int i = 0; i < n; i++)
        {
            string line = _lines[i];
            if (line.Length == 0) continue;
            float w = _lineWidths[i];
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2f, _ => r.XMax - w };
            var origin = new Vector2(x, top - font - i * lineH);
            if (Effect == UITextEffect.Shadow) p.DrawText(line, origin + ed, font, effect);
            else if (Effect == UITextEffect.Outline)
            {
                float ox = MathF.Abs(ed.X), oy = MathF.Abs(ed.Y);
                p.DrawText(line, origin + new Vector2(-ox, 0), font, effect);
                p.DrawText(line, origin + new Vector2(ox, 0), font, effect);
                p.DrawText(line, origin + new Vector2(0, -oy), font, effect);
                p.DrawText(line, origin + new Vector2(0, oy), font, effect);
            }
            p.DrawText(line, origin, font, tint);
        }
        if (clip) p.PopClip();
    }

    /// <summary>Breaks the text into lines and picks the painted size; kept until an input changes.</summary>
    private void Layout(IUiPainter p, float size, float width, float height)
    {
        if (string.Equals(_layoutText, _text, StringComparison.Ordinal) && _layoutSize == size && _layoutWidth == width && _layoutHeight == height
            && _layoutOverflow == Overflow && ReferenceEquals(_layoutPainter, p)) return;
        _layoutText = _text; _layoutSize = size; _layoutWidth = width; _layoutHeight = height;
        _layoutOverflow = Overflow; _layoutPainter = p;

        float font = size;
        BreakLines(p, font, Overflow == UITextOverflow.Wrap ? width : float.PositiveInfinity);
        if (Overflow is UITextOverflow.Shrink or UITextOverflow.Wrap)
        {
            for (int guard = 0; guard < 24 && font > 4f && !Fits(font, width, height); guard++)
            {
                font *= 0.9f;
                BreakLines(p, font, Overflow == UITextOverflow.Wrap ? width : float.PositiveInfinity);
            }
        }
        _layoutFont = font;
    }

    private bool Fits(float font, float width, float height)
    {
        float blockH = font + font * LineSpacing * (_lines.Count - 1);
        return _layoutLineWidthMax <= width + 0.01f && blockH <= height + 0.01f;
    }

    private void BreakLines(IUiPainter p, float font, float maxWidth)
    {
        _lines.Clear();
        _lineWidths.Clear();
        _layoutLineWidthMax = 0;
        foreach (var raw in _text.Split('\n'))
        {
            string para = raw.TrimEnd('\r');
            if (float.IsPositiveInfinity(maxWidth) || p.MeasureText(para, font).X <= maxWidth)
            {
                AddLine(p, para, font);
                continue;
            }
            var words = para.Split(' ');
            string cur = "";
            foreach (var word in words)
            {
                string attempt = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && p.MeasureText(attempt, font).X > maxWidth)
                {
                    AddLine(p, cur, font);
                    cur = word;
                }
                else cur = attempt;
            }
            AddLine(p, cur, font);
        }
    }

    private void AddLine(IUiPainter p, string line, float font)
    {
        float w = line.Length == 0 ? 0 : p.MeasureText(line, font).X;
        _lines.Add(line);
        _lineWidths.Add(w);
        _layoutLineWidthMax = MathF.Max(_layoutLineWidthMax, w);
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        _layoutText = null;
    }
}
