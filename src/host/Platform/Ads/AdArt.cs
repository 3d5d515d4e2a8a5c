/*
 * Paints adverts for one invented game straight onto an IUiPainter, in three formats: a strip, a
 * full-screen card and an animated video. Banner, Interstitial and Video each lay themselves out
 * as fractions of a rectangle or of the painter's size, and share the icon, badge, button and text
 * helpers. Y grows upwards, so a larger Y is higher on screen, and later calls paint over earlier
 * ones, which makes the call order part of the picture. No state is kept between calls: the
 * video's motion comes wholly from the show's elapsed time. The close and skip rectangles come
 * from the caller and are only painted here.
 */
using System.Numerics;
using Host.UI;

namespace Host.Platform.Ads;

/// <summary>How the stand-in ads look: a made-up game advertised in a banner strip, a card and a short video.</summary>
internal static class AdArt
{
    private const string Advertised = "Sunny Garden Match";

    // the stand-in ads' own palette (the engine layer cannot use the game's)
    private static readonly Color Ink = Color.Hex("#1F2933");
    private static readonly Color Muted = Color.Hex("#6B7785");
    private static readonly Color Leaf = Color.Hex("#3DBE6B");
    private static readonly Color Sun = Color.Hex("#FFC93C");
    private static readonly Color Sky = Color.Hex("#5EC8F2");
    private static readonly Color Petal = Color.Hex("#FF6F91");
    private static readonly Color Badge = Color.Hex("#F4B400");
    private static readonly Color Stem = Color.Hex("#2E8B57");
    private static readonly Color Paper = Color.Hex("#F3F5F8");
    private static readonly Color Rule = Color.Hex("#D5DCE3");
    private static readonly Color Backdrop = Color.Hex("#10151C");
    private static readonly Color Bush = Color.Hex("#34A85D");
    private static readonly Color BushDark = Color.Hex("#2E9A55");
    private static readonly Color SkipFill = Color.Hex("#2B2F36");

    private static void Text(IUiPainter p, string text, float x, float y, float size, Color c) => p.DrawText(text, new Vector2(x, y), size, c);

    /// <summary>
    /// Measures at the same size it draws, then steps back half the extent on both axes, because
    /// DrawText takes the text's low corner and not its middle.
    /// </summary>
    private static void CentredText(IUiPainter p, string text, Vector2 centre, float size, Color c)
    {
        var m = p.MeasureText(text, size);
        p.DrawText(text, new Vector2(centre.X - m.X / 2f, centre.Y - m.Y / 2f), size, c);
    }

    /// <summary>The advertised game's icon: a sun over a flower on a sky tile.</summary>
    private static void Icon(IUiPainter p, Rect r)
    {
        // The shorter side sets the scale, so the icon stays square; in an oblong rectangle it
        // sits at the low X, low Y corner and is not centred.
        float s = MathF.Min(r.Width, r.Height);
        var box = new Rect(r.X, r.Y, s, s);
        p.FillRoundedRect(box, s * 0.22f, Sky);
        p.FillCircle(new Vector2(box.X + s * 0.70f, box.Y + s * 0.72f), s * 0.15f, Sun);
        p.FillRect(new Rect(box.X, box.Y, s, s * 0.28f), Leaf);
        var c = new Vector2(box.X + s * 0.38f, box.Y + s * 0.42f);
        // The stem is a twentieth of the icon wide, but at least 1 unit, a floor that takes over
        // for icons under 20 units.
        p.Line(new Vector2(c.X, box.Y + s * 0.1f), c, MathF.Max(1f, s * 0.05f), Stem);
        for (int i = 0; i < 5; i++)
        {
            // Five petals at steps of 72 degrees around the flower's centre.
            float a = i * MathF.Tau / 5f;
            p.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.11f, s * 0.08f, Petal);
        }
        // Painted after the petals so that it covers their inner edges, which reach to 0.03 of the
        // icon's side from the centre.
        p.FillCircle(c, s * 0.07f, Sun);
    }

    private static void AdBadge(IUiPainter p, float x, float y, float size)
    {
        var m = p.MeasureText("Ad", size);
        // The box grows with the measured text: 0.6 of the text size is added to the width, which
        // centring splits into 0.3 on each side.
        var r = new Rect(x, y, m.X + size * 0.6f, size * 1.3f);
        p.FillRoundedRect(r, size * 0.25f, Badge);
        CentredText(p, "Ad", r.Center, size, Color.White);
    }

    private static void Button(IUiPainter p, Rect r, string label, Color fill, Color ink)
    {
        // A corner radius of half the height makes the ends full half circles.
        p.FillRoundedRect(r, r.Height * 0.5f, fill);
        CentredText(p, label, r.Center, r.Height * 0.5f, ink);
    }

    public static void Banner(IUiPainter p, Rect r, AdPosition position)
    {
        p.FillRect(r, Paper);
        // The hairline goes on the edge facing the screen's middle: the lower edge of a top
        // banner, the upper edge of any other.
        float edgeY = position == AdPosition.Top ? r.Y : r.YMax - 1f;
        p.FillRect(new Rect(r.X, edgeY, r.Width, 1f), Rule);
        // the creative keeps a phone banner's 320:50 shape, centred in the full-width strip
        float ch = r.Height, cw = MathF.Min(r.Width, ch * 6.4f * 1.4f);
        // The creative is at most 8.96 times as wide as it is high (a strip 50 high gives 448) and
        // fills the strip when that is narrower; the rest is shared equally left and right.
        var c = new Rect(r.X + (r.Width - cw) / 2f, r.Y, cw, ch);
        p.FillRect(c, Color.White);
        float pad = ch * 0.12f, inner = ch - 2 * pad;
        Icon(p, new Rect(c.X + pad, c.Y + pad, inner, inner));
        // Text starts one pad after the icon: at height 50 the pad is 6 and the icon 38, so it
        // begins 50 from the creative's left edge.
        float tx = c.X + pad * 2 + inner;
        Text(p, Advertised, tx, c.Y + ch * 0.46f, ch * 0.34f, Ink);
        Text(p, "Free  -  Tap to play", tx, c.Y + ch * 0.14f, ch * 0.25f, Muted);
        var btn = new Rect(c.XMax - pad - ch * 1.5f, c.Y + ch * 0.25f, ch * 1.5f, ch * 0.5f);
        Button(p, btn, "OPEN", Leaf, Color.White);
        AdBadge(p, c.X + 1f, c.YMax - ch * 0.3f, ch * 0.2f);
    }

    public static void Interstitial(IUiPainter p, FullScreenShow s, Rect close)
    {
        float w = p.Width, h = p.Height;
        p.FillRect(new Rect(0, 0, w, h), Backdrop.WithAlpha(0.92f));
        // The height leads and the width is capped twice. At 1920 by 1080 the card is 885.6 high
        // and 637.6 wide, by the 0.72 shape; at 1000 by 2000 the 0.86 screen share wins and gives
        // 860.
        float cardH = h * 0.82f, cardW = MathF.Min(w * 0.86f, cardH * 0.72f);
        var card = new Rect((w - cardW) / 2f, (h - cardH) / 2f, cardW, cardH);
        p.FillRoundedRect(card, cardW * 0.05f, Color.White);
        // header: sky with sun and hills
        var head = new Rect(card.X, card.Y + cardH * 0.48f, cardW, cardH * 0.52f);
        // The hills are circles centred below the header, so the clip is what cuts them off at its
        // lower edge. It has to be popped before the icon, which starts at 0.40 of the card's
        // height, under the header's edge at 0.48.
        p.PushClip(head);
        p.FillRoundedRect(head, cardW * 0.05f, Sky);
        // Fills in the header's rounded lower corners, so only the top ones, which share the
        // card's radius, stay round.
        p.FillRect(new Rect(head.X, head.Y, head.Width, head.Height * 0.2f), Sky);
        p.FillCircle(new Vector2(head.X + head.Width * 0.78f, head.Y + head.Height * 0.72f), head.Height * 0.16f, Sun);
        p.FillCircle(new Vector2(head.X + head.Width * 0.20f, head.Y - head.Height * 0.35f), head.Height * 0.7f, Leaf);
        p.FillCircle(new Vector2(head.X + head.Width * 0.85f, head.Y - head.Height * 0.45f), head.Height * 0.7f, Bush);
        p.PopClip();
        Icon(p, new Rect(card.X + cardW * 0.36f, card.Y + cardH * 0.40f, cardW * 0.28f, cardW * 0.28f));
        CentredText(p, Advertised, new Vector2(card.Center.X, card.Y + cardH * 0.32f), cardH * 0.05f, Ink);
        CentredText(p, "Match flowers, grow your garden!", new Vector2(card.Center.X, card.Y + cardH * 0.25f), cardH * 0.03f, Muted);
        // Offsets run from -2 to 2 steps, which centres the row of five dots on the card.
        for (int i = 0; i < 5; i++)
            p.FillCircle(new Vector2(card.Center.X + (i - 2) * cardH * 0.045f, card.Y + cardH * 0.195f), cardH * 0.014f, Sun);
        Button(p, new Rect(card.X + cardW * 0.15f, card.Y + cardH * 0.06f, cardW * 0.7f, cardH * 0.085f), "INSTALL", Leaf, Color.White);
        AdBadge(p, card.X + cardW * 0.04f, card.YMax - cardH * 0.07f, cardH * 0.025f);
        // close button
        p.FillCircle(close.Center, close.Width / 2f, Color.White.WithAlpha(0.95f));
        float k = close.Width * 0.22f;
        var c = close.Center;
        p.Line(c + new Vector2(-k, -k), c + new Vector2(k, k), close.Width * 0.09f, Ink);
        p.Line(c + new Vector2(-k, k), c + new Vector2(k, -k), close.Width * 0.09f, Ink);
    }

    public static void Video(IUiPainter p, FullScreenShow s, Rect skip)
    {
        float w = p.Width, h = p.Height;
        p.FillRect(new Rect(0, 0, w, h), Color.Black);
        // "footage": a flower garden with a bouncing sun that moves with the video's time
        var frame = new Rect(w * 0.08f, h * 0.16f, w * 0.84f, h * 0.70f);
        p.PushClip(frame);
        p.FillRect(frame, Sky);
        float t = s.Elapsed;
        // The absolute sine never dips below zero, so the sun rebounds sharply at the bottom,
        // about every 1.3 seconds.
        float bounce = MathF.Abs(MathF.Sin(t * 2.4f));
        // Crosses from 0.15 to 0.85 of the frame's width over the video's length: 15 seconds into
        // 30 puts it at 0.5. The divisor is at least 1, so a zero length cannot divide by zero.
        p.FillCircle(new Vector2(frame.X + frame.Width * (0.15f + 0.7f * (t / MathF.Max(1f, s.VideoSeconds))), frame.Y + frame.Height * (0.45f + 0.35f * bounce)), frame.Height * 0.09f, Sun);
        for (int i = 0; i < 3; i++)
        {
            // Clouds drift left by 12 units a second whatever the frame's size and do not wrap
            // round; the clip hides what leaves the frame.
            float cx = frame.X + frame.Width * (0.2f + 0.3f * i) - t * 12f;
            var cloud = new Vector2(cx, frame.Y + frame.Height * (0.8f - 0.06f * i));
            p.FillCircle(cloud, frame.Height * 0.05f, Color.White);
            p.FillCircle(cloud + new Vector2(frame.Height * 0.06f, -frame.Height * 0.01f), frame.Height * 0.04f, Color.White);
            p.FillCircle(cloud - new Vector2(frame.Height * 0.06f, frame.Height * 0.015f), frame.Height * 0.035f, Color.White);
        }
        p.FillCircle(new Vector2(frame.X + frame.Width * 0.25f, frame.Y - frame.Height * 0.35f), frame.Height * 0.75f, Bush);
        p.FillCircle(new Vector2(frame.X + frame.Width * 0.8f, frame.Y - frame.Height * 0.45f), frame.Height * 0.8f, BushDark);
        // Comes after the two bushes so that level ground hides their lower parts; their tops
        // still show, at 0.40 and 0.35 of the frame's height.
        p.FillRect(new Rect(frame.X, frame.Y, frame.Width, frame.Height * 0.28f), Leaf);
        // a match-three row glinting as the "gameplay"
        for (int i = 0; i < 5; i++)
        {
            // Both sides are taken from the frame's width, which keeps the tile square; the row
            // spans 0.33 to 0.67 of that width.
            var tile = new Rect(frame.X + frame.Width * (0.33f + i * 0.07f), frame.Y + frame.Height * 0.34f, frame.Width * 0.06f, frame.Width * 0.06f);
            p.FillRoundedRect(tile, tile.Width * 0.2f, Color.White.WithAlpha(0.9f));
            // The highlight moves on three times a second and starts over after five tiles: at 2
            // seconds, 6 % 5 = 1 lights the second one.
            bool lit = ((int)(t * 3f) % 5) == i;
            p.FillCircle(tile.Center, tile.Width * (lit ? 0.34f : 0.28f), i % 2 == 0 ? Petal : Sun);
        }
        for (int i = 0; i < 7; i++)
        {
            // Adding the index to the phase makes neighbouring flowers sway out of step, between
            // 0.15 and 0.21 of the frame's height, so their centres stay over the grass.
            var c = new Vector2(frame.X + frame.Width * (0.08f + i * 0.14f), frame.Y + frame.Height * (0.18f + 0.03f * MathF.Sin(t * 3f + i)));
            for (int k = 0; k < 5; k++)
            {
                // Adding the time turns the petals by one radian a second, a full turn in about
                // 6.3 seconds.
                float a = k * MathF.Tau / 5f + t;
                p.FillCircle(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * frame.Height * 0.035f, frame.Height * 0.025f, i % 2 == 0 ? Petal : Color.White);
            }
            p.FillCircle(c, frame.Height * 0.02f, Sun);
        }
        // Ends the frame's clip; the title, bar, countdown, badge and skip button below all lie
        // outside the frame or must not be cut by it.
        p.PopClip();
        CentredText(p, Advertised, new Vector2(w / 2f, h * 0.92f), h * 0.05f, Color.White);
        // progress bar
        float progress = s.VideoSeconds <= 0 ? 1f : Maths.Clamp01(s.Elapsed / s.VideoSeconds);
        var bar = new Rect(w * 0.08f, h * 0.07f, w * 0.5f, h * 0.018f);
        p.FillRoundedRect(bar, bar.Height / 2f, Color.White.WithAlpha(0.25f));
        // The fill is never narrower than the bar is high, so at zero progress it shows as a round
        // dot and its ends keep their shape. A length of zero or less counts as finished and fills
        // the bar.
        p.FillRoundedRect(bar with { Width = MathF.Max(bar.Height, bar.Width * progress) }, bar.Height / 2f, Sun);
        Text(p, s.CountdownText, w * 0.08f, h * 0.105f, h * 0.035f, Color.White);
        AdBadge(p, w * 0.02f, h * 0.94f, h * 0.025f);
        p.FillRoundedRect(skip, skip.Height * 0.3f, Color.White.WithAlpha(0.85f));
        // Inset by 2 units on each side, with the radius cut by the same 2, which leaves an even
        // light rim of the fill beneath, round the corners too.
        p.FillRoundedRect(new Rect(skip.X + 2f, skip.Y + 2f, skip.Width - 4f, skip.Height - 4f), skip.Height * 0.3f - 2f, SkipFill);
        CentredText(p, "Skip  >>", skip.Center, skip.Height * 0.45f, Color.White);
    }
}
