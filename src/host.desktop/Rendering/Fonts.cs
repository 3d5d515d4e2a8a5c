using System.Numerics;
using Raylib_cs;

namespace Host.Desktop.Rendering;

/// <summary>
/// The UI font at a few raster sizes (DejaVu Sans from the system, or raylib's built-in font), so text of any size is
/// drawn from the nearest larger atlas and stays crisp. Text is laid out glyph by glyph: nothing is allocated per call.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private static readonly int[] s_sizes = [18, 36, 72];
    private readonly Font[] _fonts;
    private readonly bool _owned;

    public bool IsTrueType => _owned;

    public Fonts(string? path = null)
    {
        path ??= DejaVuPath;
        _fonts = new Font[s_sizes.Length];
        if (File.Exists(path))
        {
            var cps = Codepoints();
            bool ok = true;
            for (int i = 0; i < s_sizes.Length; i++)
            {
                _fonts[i] = Raylib.LoadFontEx(path, s_sizes[i], cps, cps.Length);
                if (_fonts[i].GlyphCount == 0 || _fonts[i].Texture.Id == 0) { ok = false; break; }
                Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
            }
            if (ok) { _owned = true; return; }
            for (int i = 0; i < _fonts.Length; i++) if (_fonts[i].Texture.Id != 0) Raylib.UnloadFont(_fonts[i]);
        }
        var def = Raylib.GetFontDefault();
        for (int i = 0; i < _fonts.Length; i++) _fonts[i] = def;
    }

    /// <summary>ASCII, Latin-1 (× and ÷ among them) and the symbols the game's labels use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "–—‘’“”•…€←↑→↓↺↻∞−√≠≤≥■□▲▶▼◀●○◆★☆☀☁☂☺♠♣♥♦♪♫✓✔✕✖✗✘❤⚙⏸⏵⏹🔊")
            if (!char.IsSurrogate(c)) list.Add(c);
        return list.ToArray();
    }

    public Font For(float pixelSize)
    {
        for (int i = 0; i < s_sizes.Length; i++)
            if (s_sizes[i] >= pixelSize * 0.95f) return _fonts[i];
        return _fonts[^1];
    }

    private static float Spacing(float size) => 0f * size;

    public Vector2 Measure(string text, float size)
    {
        var font = For(size);
        float scale = size / font.BaseSize;
        float width = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += Advance(font, cp) * scale + Spacing(size);
        }
        width = MathF.Max(width, line);
        return new Vector2(width, lines * size);
    }

    /// <summary>Draws text with its top-left at <paramref name="topLeft"/> (raylib screen coordinates).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color colour)
    {
        var font = For(size);
        float scale = size / font.BaseSize;
        float x = topLeft.X, y = topLeft.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { x = topLeft.X; y += size; continue; }
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(y)), size, colour);
            x += Advance(font, cp) * scale + Spacing(size);
        }
    }

    internal static unsafe float Advance(Font font, int cp)
    {
        int gi = Raylib.GetGlyphIndex(font, cp);
        var g = font.Glyphs[gi];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width;
    }

    internal static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }

    public void Dispose()
    {
        if (!_owned) return;
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}
