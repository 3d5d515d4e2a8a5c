using System.Numerics;

namespace Host.UI;

public enum UISpriteType
{
    /// <summary>The picture stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}

public enum UIFillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite from an atlas, found by name: stretched or nine-sliced, tinted by the colour, optionally only partly
/// filled (progress bars, cool-down rings).
/// </summary>
public sealed class UISprite : UIWidget
{
    private string? _spriteName;
    private UIAtlas? _atlas;
    private UISpriteData? _data;
    private bool _resolved;
    private UIAtlas? _resolvedFrom;
    private float _fillAmount = 1f;

    /// <summary>The atlas the name is looked up in: this sprite's own, else the UI system's (<see cref="UISystem.Atlas"/>).</summary>
    public UIAtlas Atlas
    {
        get => _atlas ?? (Engine.HasCurrent ? Engine.Current.Subsystem<UISystem>().Atlas : UIAtlas.Default);
        set { _atlas = value; _resolved = false; }
    }

    /// <summary>The sprite's name in the atlas. An unknown name paints nothing and is warned about once.</summary>
    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value) return;
            _spriteName = value;
            _resolved = false;
        }
    }

    public UISpriteType Type { get; set; } = UISpriteType.Simple;
    public UIFillMethod FillMethod { get; set; } = UIFillMethod.None;
    /// <summary>Fraction shown, 0..1 (horizontal from the left, vertical from the bottom, radial clockwise from the top).</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Maths.Clamp01(float.IsNaN(value) ? 0 : value); }
    /// <summary>Fills from the right, the top, or anticlockwise instead.</summary>
    public bool InvertFill { get; set; }
    /// <summary>Scale of the nine-slice borders relative to the sprite's pixels (1 = one UI unit per pixel).</summary>
    public float BorderScale { get; set; } = 1f;
    /// <summary>Keeps the sprite's proportions inside the rect (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public UISpriteData? Data
    {
        get
        {
            var atlas = Atlas;
            if (!_resolved || !ReferenceEquals(atlas, _resolvedFrom))
            {
                _resolved = true;
                _resolvedFrom = atlas;
                _data = string.IsNullOrEmpty(_spriteName) ? null : atlas.Find(_spriteName);
                if (_data == null && !string.IsNullOrEmpty(_spriteName) && Engine.HasCurrent)
                    Engine.Current.Log.Warning($"UI sprite '{_spriteName}' is not in the atlas ({GameObject.Name}).");
            }
            return _data;
        }
    }

    /// <summary>Sets the rect's size to the sprite's pixel size.</summary>
    public void MakePixelPerfect()
    {
        var d = Data;
        if (d != null) Rect.Size = new Vector2(d.Width, d.Height);
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        _resolved = false;
    }

    protected internal override void Paint(in UIPaintContext ctx)
    {
        var d = Data;
        if (d == null) return;
        var tex = Atlas.Texture;
        Color tint = ctx.Tint(Color);
        if (tint.A <= 0f) return;
        Rect dest = ctx.Rect;
        if (PreserveAspect && Type == UISpriteType.Simple && dest.Width > 0 && dest.Height > 0)
        {
            float aspect = d.Width / (float)d.Height;
            if (dest.Width / dest.Height > aspect)
            {
                float w = dest.Height * aspect;
                dest = new Rect(dest.X + (dest.Width - w) / 2f, dest.Y, w, dest.Height);
            }
            else
            {
                float h = dest.Width / aspect;
                dest = new Rect(dest.X, dest.Y + (dest.Height - h) / 2f, dest.Width, h);
            }
        }
        Rect uv = d.Uv;
        if (FlipX) uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        if (FlipY) uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        var p = ctx.Painter;

        if (FillMethod == UIFillMethod.None || _fillAmount >= 1f)
        {
            DrawBody(p, tex, d, dest, uv, tint, ctx.Scale);
            return;
        }
        if (_fillAmount <= 0f) return;

        if (FillMethod == UIFillMethod.Radial360)
        {
            DrawRadial(p, tex, dest, uv, tint);
            return;
        }

        Rect part = FillPart(dest, FillMethod, _fillAmount, InvertFill);
        if (Type == UISpriteType.Sliced && d.HasBorder)
        {
            // a sliced bar keeps its rounded ends: paint the whole slice through a clip of the filled part
            p.PushClip(part);
            DrawBody(p, tex, d, dest, uv, tint, ctx.Scale);
            p.PopClip();
        }
        else
        {
            Rect uvPart = FillPart(uv, FillMethod, _fillAmount, InvertFill);
            p.DrawTexture(tex, part, uvPart, tint);
        }
    }

    private static Rect FillPart(Rect r, UIFillMethod m, float f, bool invert)
    {
        if (m == UIFillMethod.Horizontal)
            return invert ? new Rect(r.X + r.Width * (1 - f), r.Y, r.Width * f, r.Height) : new Rect(r.X, r.Y, r.Width * f, r.Height);
        return invert ? new Rect(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f) : new Rect(r.X, r.Y, r.Width, r.Height * f);
    }

    private void DrawBody(IUiPainter p, Rendering.Texture2D tex, UISpriteData d, Rect dest, Rect uv, Color tint, Vector2 scale)
    {
        if (Type != UISpriteType.Sliced || !d.HasBorder)
        {
            p.DrawTexture(tex, dest, uv, tint);
            return;
        }
        // borders in pixels on screen, shrunk evenly when the rect is smaller than the two borders together
        float bl = d.Border.X * BorderScale * scale.X, bb = d.Border.Y * BorderScale * scale.Y;
        float br = d.Border.Z * BorderScale * scale.X, bt = d.Border.W * BorderScale * scale.Y;
        if (bl + br > dest.Width && bl + br > 0) { float k = dest.Width / (bl + br); bl *= k; br *= k; }
        if (bb + bt > dest.Height && bb + bt > 0) { float k = dest.Height / (bb + bt); bb *= k; bt *= k; }
        // the same borders as fractions of the sprite's UV rect
        float ul = d.Border.X / d.Width * uv.Width, ur = d.Border.Z / d.Width * uv.Width;
        float ub = d.Border.Y / d.Height * uv.Height, ut = d.Border.W / d.Height * uv.Height;

        Span<float> xs = [dest.X, dest.X + bl, dest.XMax - br, dest.XMax];
        Span<float> ys = [dest.Y, dest.Y + bb, dest.YMax - bt, dest.YMax];
        Span<float> us = [uv.X, uv.X + ul, uv.XMax - ur, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + ub, uv.YMax - ut, uv.YMax];
        for (int j = 0; j < 3; j++)
        {
            float h = ys[j + 1] - ys[j];
            if (h <= 0) continue;
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i];
                if (w <= 0) continue;
                p.DrawTexture(tex, new Rect(xs[i], ys[j], w, h), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), tint);
            }
        }
    }

    /// <summary>
    /// A clockwise wedge from the top, painted as horizontal strips: each strip holds the span(s) of the row inside
    /// the wedge, so the painter needs nothing beyond textured rects.
    /// </summary>
    private void DrawRadial(IUiPainter p, Rendering.Texture2D tex, Rect dest, Rect uv, Color tint)
    {
        int strips = Math.Clamp((int)MathF.Ceiling(dest.Height / 2f), 4, 96);
        float sweep = _fillAmount * MathF.PI * 2f;
        Vector2 c = dest.Center;
        float hw = dest.Width / 2f;
        float stripH = dest.Height / strips;
        Span<float> spans = stackalloc float[8];
        for (int s = 0; s < strips; s++)
        {
            float y0 = dest.Y + s * stripH;
            float yc = y0 + stripH / 2f - c.Y;
            int n = RowSpans(yc / (dest.Height / 2f), sweep, InvertFill, spans);
            for (int k = 0; k < n; k += 2)
            {
                float a = spans[k], b = spans[k + 1];
                if (b <= a) continue;
                float x0 = c.X + a * hw, x1 = c.X + b * hw;
                float u0 = uv.X + (a + 1f) / 2f * uv.Width, u1 = uv.X + (b + 1f) / 2f * uv.Width;
                float v0 = uv.Y + (float)s / strips * uv.Height;
                p.DrawTexture(tex, new Rect(x0, y0, x1 - x0, stripH), new Rect(u0, v0, u1 - u0, uv.Height / strips), tint);
            }
        }
    }

    /// <summary>
    /// The x ranges (in -1..1) of row <paramref name="y"/> (in -1..1) that lie inside the wedge of angle
    /// <paramref name="sweep"/> measured clockwise from straight up (anticlockwise when inverted).
    /// </summary>
    internal static int RowSpans(float y, float sweep, bool invert, Span<float> spans)
    {
        // sample the row at fine steps and merge runs: exact enough at strip resolution and free of corner cases
        const int Steps = 64;
        int n = 0;
        bool inside = false;
        float start = 0;
        for (int i = 0; i <= Steps; i++)
        {
            float x = -1f + 2f * i / Steps;
            bool inWedge = i < Steps && InWedge(x + 1f / Steps, y, sweep, invert);
            if (inWedge && !inside) { inside = true; start = x; }
            else if (!inWedge && inside)
            {
                inside = false;
                if (n + 2 <= spans.Length) { spans[n++] = start; spans[n++] = x; }
            }
        }
        return n;
    }

    private static bool InWedge(float x, float y, float sweep, bool invert)
    {
        if (invert) x = -x;
        // angle clockwise from up, 0..2π
        float a = MathF.Atan2(x, y);
        if (a < 0) a += MathF.PI * 2f;
        return a <= sweep;
    }
}
