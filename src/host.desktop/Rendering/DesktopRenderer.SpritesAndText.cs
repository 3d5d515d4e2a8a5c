/*
 * Draws the frame's queued transparent renderers in key order, then emits sprites and 3D text as
 * textured quads. DrawTransparent sorts _transparent and _transparentKey together, switches depth
 * writes off and hands each entry to the method for its type, including those for meshes, lines,
 * trails and particles. Sprites and glyphs share Quad and Vtx, which apply the object's matrix on
 * the CPU. Text is walked twice, once to measure the block and once to place the glyphs.
 */
using System.Numerics;
using Host.Rendering;
using Raylib_cs;
using HCamera = Host.Rendering.Camera;
using HColor = Host.Color;

namespace Host.Desktop.Rendering;

/// <summary>The transparent pass, back to front: sprites and 3D text.</summary>
internal sealed unsafe partial class DesktopRenderer
{
    private void DrawTransparent(HCamera cam)
    {
        if (_transparent.Count == 0) return;
        // insertion sort on the key: the list is short and mostly in the same order frame to frame
        for (int i = 1; i < _transparent.Count; i++)
        {
            // Both lists move in step, since an index must name the same entry in each. The lowest
            // key is drawn first, and the strict comparison keeps equal keys in their queued
            // order, so ties do not flicker.
            var r = _transparent[i]; float k = _transparentKey[i];
            int j = i - 1;
            while (j >= 0 && _transparentKey[j] > k) { _transparent[j + 1] = _transparent[j]; _transparentKey[j + 1] = _transparentKey[j]; j--; }
            _transparent[j + 1] = r; _transparentKey[j + 1] = k;
        }
        // Goes out before the state change, or geometry still in the batch would lose its depth
        // writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            switch (_transparent[i])
            {
                // Culling is not set here because ApplyMaterial chooses it from the material; the
                // other cases are flat and must show from both sides.
                case MeshRenderer mr: DrawMeshRenderer(mr, mr.DrawMaterial() ?? _defaultMaterial); break;
                case SpriteRenderer sr: SetCulling(false); DrawSprite(sr); break;
                case TextMesh tm: SetCulling(false); DrawTextMesh(tm); break;
                case LineRenderer lr: SetCulling(false); DrawLine(cam, lr); break;
                case TrailRenderer tr: SetCulling(false); DrawTrail(cam, tr); break;
                case ParticleSystem ps: SetCulling(false); DrawParticles(cam, ps); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetCulling(true);
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var tex = Textures.Get(sprite.Texture);
        var b = sprite.Bounds;
        var m = sr.Transform.LocalToWorldMatrix;
        var uv = sprite.UvRect;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        // Flipping swaps texture coordinates only, so the sprite's rectangle and position stay as
        // they are.
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var tint = sr.Color;
        var mc = sr.SharedMaterial?.Color ?? HColor.White;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        var (r, g, bb, a) = (tint * mc).ToBytes();
        Rlgl.Color4ub(r, g, bb, a);
        // Sprite v counts from the bottom and GPU t from the top: a lower edge at v 0.25 is
        // sampled at t 0.75.
        Quad(m, b.Min.X, b.Min.Y, b.Max.X, b.Max.Y, u0, 1f - v0, u1, 1f - v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A quad in a local XY rectangle; (s, t) are GPU texture coordinates.
    private static void Quad(in Matrix4x4 m, float x0, float y0, float x1, float y1, float s0, float t0, float s1, float t1)
    {
        Vtx(m, x0, y0, s0, t0);
        Vtx(m, x1, y0, s1, t0);
        Vtx(m, x1, y1, s1, t1);
        Vtx(m, x0, y1, s0, t1);
    }

    private static void Vtx(in Matrix4x4 m, float x, float y, float s, float t)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0), m);
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(w.X, w.Y, -w.Z);
    }

    private void DrawTextMesh(TextMesh tm)
    {
        string text = tm.Text;
        if (string.IsNullOrEmpty(text)) return;
        var font = Fonts.For(tm.FontSize);
        float lineH = tm.LineHeight;
        // Turns font pixels into local units: a line height of 0.5 with a base size of 32 gives
        // 0.015625 per pixel.
        float scale = lineH / font.BaseSize;
        // measure lines for alignment and the anchor
        float width = 0, line = 0; int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Fonts.NextCodepoint(text, ref i);
            // A break closes the current line; the last line has none, so its width is folded in
            // after the loop. "AB\nC" counts 2 lines.
            if (cp == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            line += Fonts.Advance(font, cp) * scale;
        }
        width = MathF.Max(width, line);
        float height = lines * lineH * tm.LineSpacing;
        var centre = tm.AnchorOffset(width, height);
        // From the block's centre to its top left corner; local Y points up, so later lines
        // subtract from baseY.
        float left = centre.X - width / 2, top = centre.Y + height / 2;
        var m = tm.Transform.LocalToWorldMatrix;
        var (r, g, b, a) = tm.Color.ToBytes();
        float pen = left + LineStart(text, 0, font, scale, width, tm.Alignment);
        float baseY = top;
        Rlgl.SetTexture(font.Texture.Id);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Fonts.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                baseY -= lineH * tm.LineSpacing;
                // The next line's start is measured from the character after the break.
                pen = left + LineStart(text, i + 1, font, scale, width, tm.Alignment);
                continue;
            }
            int gi = Raylib.GetGlyphIndex(font, cp);
            var rec = font.Recs[gi];
            var gl = font.Glyphs[gi];
            if (cp != ' ')
            {
                float pad = font.GlyphPadding;
                // Quad and atlas rectangle grow by the same padding on each side, so the glyph
                // keeps its scale and its edges are not cut off. OffsetY counts downwards from the
                // line's top, hence the subtraction below.
                float x0 = pen + (gl.OffsetX - pad) * scale, x1 = x0 + (rec.Width + 2 * pad) * scale;
                float y1 = baseY - (gl.OffsetY - pad) * scale, y0 = y1 - (rec.Height + 2 * pad) * scale;
                float tw = font.Texture.Width, th = font.Texture.Height;
                float s0 = (rec.X - pad) / tw, s1 = (rec.X + rec.Width + pad) / tw;
                // The quad's lower edge takes the larger t, because atlas rows run downwards.
                float t0 = (rec.Y + rec.Height + pad) / th, t1 = (rec.Y - pad) / th;
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(r, g, b, a);
                Quad(m, x0, y0, x1, y1, s0, t0, s1, t1);
                Rlgl.End();
            }
            pen += Fonts.Advance(font, cp) * scale;
        }
        Rlgl.SetTexture(0);
    }

    private static float LineStart(string text, int from, Font font, float scale, float blockWidth, TextAlignment align)
    {
        if (align == TextAlignment.Left) return 0f;
        float w = 0;
        for (int i = from; i < text.Length; i++)
        {
            int cp = Fonts.NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += Fonts.Advance(font, cp) * scale;
        }
        return align == TextAlignment.Center ? (blockWidth - w) / 2 : blockWidth - w;
    }
}
