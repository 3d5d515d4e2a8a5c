/*
 * Draws the maker's badge and the pets from discs, capsules, strips and lines, with no image
 * assets. MakerLogo and Silhouette are the entry points; both place parts as fractions of one
 * size, so a drawing scales as a whole. Triangle and Ellipse build their shapes from the painter's
 * rectangles and circles, and Eyes finishes each pet. Nothing is kept between calls. Y grows
 * upwards, and the order of calls is the depth order: whatever is drawn later covers what came
 * before, so moving a line can hide a part.
 */
using System.Numerics;
using Game.Art;
using Host;
using Host.UI;

namespace Game.Shell;

/// <summary>Procedural drawings of the start-up screens: the maker's badge and the pets' silhouettes.</summary>
public static class ShellArt
{
    public const string MakerName = "PUDDLEPAW";
    public const string MakerLine = "G A M E S";
    /// <summary>
    /// Mirror factors for paired parts: x offsets are multiplied by -1 for the left and +1 for the
    /// right. One shared array spares an allocation per paint, so nothing may write to it.
    /// </summary>
    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>
    /// Corners may come in either winding order, since each strip takes the smallest and largest x
    /// where the edges cross it. A triangle with no height draws nothing: its edges are all
    /// horizontal, Edge skips them, and hi stays below lo.
    /// </summary>
    public static void Triangle(IUiPainter p, Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        // scanline fill in thin horizontal strips
        float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // About one strip per unit of height, capped at 160 to bound the number of rectangles: a
        // height of 40.7 gives 40 strips, a height of 400 gives 160 strips of 2.5. The lower limit
        // of 1 keeps the next division away from zero.
        int n = Math.Clamp((int)(maxY - minY), 1, 160);
        float step = (maxY - minY) / n;
        for (int i = 0; i < n; i++)
        {
            // Sampling at the middle of the strip gives the slanted sides an averaged width, and
            // avoids the zero width found exactly at a pointed corner.
            float y = minY + (i + 0.5f) * step;
            float lo = float.MaxValue, hi = float.MinValue;
            Edge(a, b, y, ref lo, ref hi); Edge(b, c, y, ref lo, ref hi); Edge(c, a, y, ref lo, ref hi);
            // The extra 0.6 makes each strip overlap the one above it, so rounding leaves no
            // hairline gaps between them.
            if (hi > lo) p.FillRect(new Rect(lo, minY + i * step, hi - lo, step + 0.6f), col);
        }
    }

    /// <summary>
    /// Widens lo..hi by the point where edge a-b crosses height y. The caller starts with an
    /// inverted range (lo at the maximum, hi at the minimum), so the first crossing sets both ends.
    /// </summary>
    private static void Edge(Vector2 a, Vector2 b, float y, ref float lo, ref float hi)
    {
        // Horizontal edges are skipped because the slope below would divide by zero; the other two
        // edges already supply their end points.
        if ((y < a.Y && y < b.Y) || (y > a.Y && y > b.Y) || a.Y == b.Y) return;
        // Linear interpolation along the edge: from (0, 0) to (10, 20) at y = 5 it gives 0 + 5 /
        // 20 * 10 = 2.5.
        float x = a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
        lo = MathF.Min(lo, x);
        hi = MathF.Max(hi, x);
    }

    /// <summary>
    /// The outline is a capsule: discs of the shorter radius are spread so that the outermost ones
    /// just reach the longer radius. Both radii must be above zero, as the shorter one is a
    /// divisor.
    /// </summary>
    public static void Ellipse(IUiPainter p, Vector2 c, float rx, float ry, Color col)
    {
        // a stack of circles along the long axis
        if (rx >= ry)
        {
            // Neighbouring centres end up at most half a radius apart, which keeps the outline
            // smooth. With rx 40 and ry 20, n is 4 and five discs sit at -20, -10, 0, 10 and 20,
            // reaching 40 each way. For a circle n would be 0, so the minimum of 1 prevents 0 / 0
            // in the loop.
            int n = Math.Max(1, (int)MathF.Ceiling((rx - ry) / (ry * 0.25f)));
            for (int i = 0; i <= n; i++) p.FillCircle(new Vector2(c.X - (rx - ry) + 2 * (rx - ry) * i / n, c.Y), ry, col);
        }
        else
        {
            int n = Math.Max(1, (int)MathF.Ceiling((ry - rx) / (rx * 0.25f)));
            for (int i = 0; i <= n; i++) p.FillCircle(new Vector2(c.X, c.Y - (ry - rx) + 2 * (ry - rx) * i / n), rx, col);
        }
    }

    /// <summary>The maker's badge: a paw print in a ring above the name; <paramref name="alpha"/> fades it.</summary>
    public static void MakerLogo(IUiPainter p, Vector2 centre, float size, float alpha)
    {
        var ink = Palette.BrandBlue.WithAlpha(alpha);
        var light = Palette.BadgeLight.WithAlpha(alpha);
        // The badge is raised by 0.22 of the size to leave room for the two text lines, which go
        // below the centre.
        var badge = centre + new Vector2(0, size * 0.22f);
        p.FillCircle(badge, size * 0.36f, ink);
        // The lighter disc covers the middle of the ink disc and leaves a ring 0.05 of the size
        // wide.
        p.FillCircle(badge, size * 0.31f, light);
        var pad = badge + new Vector2(0, -size * 0.07f);
        Ellipse(p, pad, size * 0.12f, size * 0.095f, ink);
        for (int i = 0; i < 4; i++)
        {
            // Angles run from about 148 degrees down to 33 in steps of 38, so the four toes go
            // left to right in an arc that is even about the vertical.
            float a = MathF.PI * (0.82f - i * 0.213f);
            p.FillCircle(badge + new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.17f + new Vector2(0, size * 0.01f), size * 0.05f, ink);
        }
        // a drop: the puddle under the paw
        p.FillCircle(badge + new Vector2(size * 0.2f, -size * 0.2f), size * 0.035f, Palette.Sparkle.WithAlpha(alpha));
        var nameSize = size * 0.16f;
        // Text is placed by its left edge, so the measured width is halved to centre it; the
        // second line does the same with its own size.
        var m = p.MeasureText(MakerName, nameSize);
        p.DrawText(MakerName, new Vector2(centre.X - m.X / 2f, centre.Y - size * 0.34f), nameSize, Palette.Ink.WithAlpha(alpha));
        var lineSize = size * 0.075f;
        var m2 = p.MeasureText(MakerLine, lineSize);
        p.DrawText(MakerLine, new Vector2(centre.X - m2.X / 2f, centre.Y - size * 0.46f), lineSize, Palette.Muted.WithAlpha(alpha));
    }

    /// <summary>The variant's pet sitting, facing the player, standing on <paramref name="baseCentre"/>, <paramref name="s"/> tall.</summary>
    public static void Silhouette(IUiPainter p, ProductVariant v, Vector2 baseCentre, float s)
    {
        var body = v.Body;
        var accent = v.Accent;
        // Turns proportions of the pet into screen points: x is measured from the middle, y
        // upwards from the ground, so P(0, 1) is one full height above the base.
        Vector2 P(float x, float y) => baseCentre + new Vector2(x * s, y * s);
        var head = P(0, 0.74f);
        // The bare head ends at 0.74 + 0.21 = 0.95 of s. Ears, antlers and hats go higher, a
        // rabbit's ears to about 1.16 s, so callers need to leave room above.
        float hr = 0.21f * s;
        // shadow on the ground
        p.FillRoundedRect(new Rect(baseCentre.X - 0.34f * s, baseCentre.Y - 0.045f * s, 0.68f * s, 0.09f * s), 0.045f * s, Color.Black.WithAlpha(0.16f));

        // These kinds have bodies of their own and return from here. A kind without a case falls
        // through to the shared sitting body below.
        switch (v.Silhouette)
        {
            case SilhouetteKind.Bird:
                Triangle(p, P(-0.12f, 0.55f), P(-0.52f, 0.22f), P(-0.1f, 0.2f), body.Scaled(0.8f));
                Triangle(p, P(0.12f, 0.55f), P(0.52f, 0.22f), P(0.1f, 0.2f), body.Scaled(0.8f));
                Ellipse(p, P(0, 0.34f), 0.17f * s, 0.28f * s, body);
                // Two variants share the bird shape, so the id decides: the eagle gets its accent
                // colour on the head, the other keeps the body colour.
                p.FillCircle(head, hr * 0.85f, v.Id == "eagle-flight" ? accent : body);
                Triangle(p, head + new Vector2(-0.05f * s, -0.02f * s), head + new Vector2(0.05f * s, -0.02f * s), head + new Vector2(0, -0.13f * s), Palette.Beak);
                Eyes(p, head + new Vector2(0, 0.04f * s), s * 0.8f);
                return;
            case SilhouetteKind.Penguin:
                Ellipse(p, P(0, 0.42f), 0.24f * s, 0.4f * s, body);
                Ellipse(p, P(0, 0.36f), 0.16f * s, 0.3f * s, Color.White);
                p.FillCircle(P(0, 0.8f), hr * 0.95f, body);
                Ellipse(p, P(-0.12f, 0.02f), 0.08f * s, 0.03f * s, accent);
                Ellipse(p, P(0.12f, 0.02f), 0.08f * s, 0.03f * s, accent);
                Triangle(p, P(-0.04f, 0.76f), P(0.04f, 0.76f), P(0, 0.7f), accent);
                Eyes(p, P(0, 0.83f), s);
                return;
            case SilhouetteKind.Child:
            case SilhouetteKind.Santa:
                // Both figures share torso, hands and head; this flag picks the band's colour and
                // what is added to the head.
                bool santa = v.Silhouette == SilhouetteKind.Santa;
                var skin = Palette.Skin;
                p.FillRoundedRect(new Rect(baseCentre.X - 0.2f * s, baseCentre.Y + 0.02f * s, 0.4f * s, 0.52f * s), 0.12f * s, body);
                p.FillRect(new Rect(baseCentre.X - 0.2f * s, baseCentre.Y + 0.22f * s, 0.4f * s, 0.05f * s), santa ? Palette.Belt : accent);
                p.FillCircle(P(-0.24f, 0.33f), 0.06f * s, skin);
                p.FillCircle(P(0.24f, 0.33f), 0.06f * s, skin);
                p.FillCircle(head, hr, skin);
                if (santa)
                {
                    // The beard goes over the face and hangs a little below the chin, reaching
                    // 0.248 s under the head's centre against 0.21 s for the head. Hat, brim and
                    // bobble follow, so the brim covers the hat's lower edge.
                    p.FillCircle(head + new Vector2(0, -0.08f * s), hr * 0.8f, Color.White);
                    Triangle(p, head + new Vector2(-hr, 0.08f * s), head + new Vector2(hr, 0.08f * s), head + new Vector2(0.12f * s, 0.42f * s), body);
                    p.FillRoundedRect(new Rect(head.X - hr * 1.05f, head.Y + 0.05f * s, hr * 2.1f, 0.07f * s), 0.03f * s, Color.White);
                    p.FillCircle(head + new Vector2(0.12f * s, 0.43f * s), 0.05f * s, Color.White);
                }
                else
                {
                    // Spans from the head's centre to 1.1 radii above it, so the hair covers the
                    // upper half of the face; the eyes must come afterwards.
                    Ellipse(p, head + new Vector2(0, hr * 0.55f), hr * 1.02f, hr * 0.55f, Palette.Hair);
                }
                // Santa's eyes sit 0.02 s higher and are 0.03 s in radius, so their tops just meet
                // the brim at 0.05 s.
                Eyes(p, head + new Vector2(0, santa ? 0.02f * s : 0f), s);
                return;
        }

        // four-legged pets sitting up
        if (v.Silhouette is SilhouetteKind.Rodent)
        {
            // Tails are drawn before body and feet so that their roots are covered. Any rodent
            // other than the squirrel gets the thin line.
            if (v.Id == "squirrel") Ellipse(p, P(0.3f, 0.5f), 0.16f * s, 0.32f * s, body.Scaled(0.85f));
            else p.Line(P(0.2f, 0.06f), P(0.5f, 0.16f), 0.025f * s, accent);
        }
        if (v.Silhouette is SilhouetteKind.BigCat or SilhouetteKind.Cat)
        {
            var tailCol = body.Scaled(0.9f);
            p.Line(P(0.18f, 0.08f), P(0.38f, 0.16f), 0.05f * s, tailCol);
            p.Line(P(0.38f, 0.16f), P(0.42f, 0.36f), 0.05f * s, tailCol);
            // Half the line's thickness as radius rounds off the joint between the two tail
            // segments.
            p.FillCircle(P(0.38f, 0.16f), 0.025f * s, tailCol);
            p.FillCircle(P(0.42f, 0.36f), 0.03f * s, v.Id == "lion" ? accent : tailCol);
        }
        // The mane is one and a half times as wide as the head and comes before the body, which
        // leaves it as a ring behind both.
        if (v.Silhouette == SilhouetteKind.BigCat && v.Id == "lion") p.FillCircle(head, hr * 1.55f, accent);
        Ellipse(p, P(0, 0.3f), 0.25f * s, 0.3f * s, body);
        Ellipse(p, P(0, 0.26f), 0.13f * s, 0.2f * s, Color.Lerp(body, Color.White, 0.35f));
        p.FillCircle(P(-0.14f, 0.05f), 0.08f * s, body.Scaled(0.9f));
        p.FillCircle(P(0.14f, 0.05f), 0.08f * s, body.Scaled(0.9f));

        // ears behind the head
        switch (v.Silhouette)
        {
            // The guarded case has to stand before the plain Dog case: this one variant gets
            // hanging ears, while the other dogs share pointed ears with the cats.
            case SilhouetteKind.Dog when v.Id == "dogs":
                Ellipse(p, head + new Vector2(-hr * 0.95f, -hr * 0.2f), hr * 0.32f, hr * 0.6f, body.Scaled(0.75f));
                Ellipse(p, head + new Vector2(hr * 0.95f, -hr * 0.2f), hr * 0.32f, hr * 0.6f, body.Scaled(0.75f));
                break;
            case SilhouetteKind.Dog:
            case SilhouetteKind.Cat:
                Triangle(p, head + new Vector2(-hr * 0.95f, hr * 0.2f), head + new Vector2(-hr * 0.2f, hr * 0.8f), head + new Vector2(-hr * 0.8f, hr * 1.45f), body.Scaled(0.9f));
                Triangle(p, head + new Vector2(hr * 0.95f, hr * 0.2f), head + new Vector2(hr * 0.2f, hr * 0.8f), head + new Vector2(hr * 0.8f, hr * 1.45f), body.Scaled(0.9f));
                break;
            case SilhouetteKind.Rabbit:
                p.FillRoundedRect(new Rect(head.X - hr * 0.75f, head.Y + hr * 0.4f, hr * 0.45f, hr * 1.6f), hr * 0.22f, body);
                p.FillRoundedRect(new Rect(head.X + hr * 0.3f, head.Y + hr * 0.4f, hr * 0.45f, hr * 1.6f), hr * 0.22f, body);
                p.FillRoundedRect(new Rect(head.X - hr * 0.66f, head.Y + hr * 0.6f, hr * 0.27f, hr * 1.2f), hr * 0.13f, accent);
                p.FillRoundedRect(new Rect(head.X + hr * 0.39f, head.Y + hr * 0.6f, hr * 0.27f, hr * 1.2f), hr * 0.13f, accent);
                break;
            // The lion fails this guard and gets the round ears of the BigCat label further down,
            // on top of its mane.
            case SilhouetteKind.BigCat when v.Id != "lion":
                foreach (var side in Sides)
                {
                    Triangle(p, head + new Vector2(side * hr * 0.95f, hr * 0.25f), head + new Vector2(side * hr * 0.25f, hr * 0.85f), head + new Vector2(side * hr * 0.78f, hr * 1.2f), body);
                    // A small disc near the tip blunts the triangle into a rounded ear.
                    p.FillCircle(head + new Vector2(side * hr * 0.7f, hr * 0.95f), hr * 0.2f, body);
                }
                break;
            case SilhouetteKind.Bear:
            case SilhouetteKind.BigCat:
            case SilhouetteKind.Monkey:
            case SilhouetteKind.Rodent:
                // Ear radius as a share of the head's. Ear centres lie about 1.05 head radii out
                // in both layouts, straight to the side for the monkey and diagonally up for the
                // rest, so the head drawn later hides roughly the inner half.
                float er = v.Id == "koala-bear" ? 0.55f : v.Silhouette == SilhouetteKind.Monkey ? 0.4f : 0.35f;
                var earCol = v.Id == "pandas" ? accent : body;
                var ey = v.Silhouette == SilhouetteKind.Monkey ? 0.1f : 0.75f;
                var ex = v.Silhouette == SilhouetteKind.Monkey ? 1.05f : 0.75f;
                p.FillCircle(head + new Vector2(-hr * ex, hr * ey), hr * er, earCol);
                p.FillCircle(head + new Vector2(hr * ex, hr * ey), hr * er, earCol);
                break;
            case SilhouetteKind.Elephant:
                Ellipse(p, head + new Vector2(-hr * 1.1f, 0), hr * 0.75f, hr * 0.95f, body.Scaled(0.9f));
                Ellipse(p, head + new Vector2(hr * 1.1f, 0), hr * 0.75f, hr * 0.95f, body.Scaled(0.9f));
                break;
            case SilhouetteKind.Horned:
                Triangle(p, head + new Vector2(-hr * 0.5f, hr * 0.6f), head + new Vector2(-hr * 0.1f, hr * 0.8f), head + new Vector2(-hr * 1.2f, hr * 1.6f), accent);
                Triangle(p, head + new Vector2(hr * 0.5f, hr * 0.6f), head + new Vector2(hr * 0.1f, hr * 0.8f), head + new Vector2(hr * 1.2f, hr * 1.6f), accent);
                Ellipse(p, head + new Vector2(-hr * 1.05f, hr * 0.1f), hr * 0.4f, hr * 0.18f, body.Scaled(0.85f));
                Ellipse(p, head + new Vector2(hr * 1.05f, hr * 0.1f), hr * 0.4f, hr * 0.18f, body.Scaled(0.85f));
                break;
            case SilhouetteKind.Antlered:
                foreach (var side in Sides)
                {
                    var b0 = head + new Vector2(side * hr * 0.45f, hr * 0.8f);
                    // The main beam leans outwards; one branch leaves it halfway up, and the tip
                    // bends back inwards through the negated side.
                    var b1 = b0 + new Vector2(side * hr * 0.5f, hr * 0.9f);
                    p.Line(b0, b1, hr * 0.14f, Palette.Antler);
                    p.Line(Vector2.Lerp(b0, b1, 0.5f), Vector2.Lerp(b0, b1, 0.5f) + new Vector2(side * hr * 0.55f, hr * 0.15f), hr * 0.12f, Palette.Antler);
                    p.Line(b1, b1 + new Vector2(-side * hr * 0.15f, hr * 0.35f), hr * 0.12f, Palette.Antler);
                }
                Ellipse(p, head + new Vector2(-hr * 1.0f, hr * 0.3f), hr * 0.38f, hr * 0.2f, body);
                Ellipse(p, head + new Vector2(hr * 1.0f, hr * 0.3f), hr * 0.38f, hr * 0.2f, body);
                break;
            case SilhouetteKind.Horse:
                Triangle(p, head + new Vector2(-hr * 0.6f, hr * 0.7f), head + new Vector2(-hr * 0.15f, hr * 0.8f), head + new Vector2(-hr * 0.5f, hr * 1.4f), body);
                Triangle(p, head + new Vector2(hr * 0.6f, hr * 0.7f), head + new Vector2(hr * 0.15f, hr * 0.8f), head + new Vector2(hr * 0.5f, hr * 1.4f), body);
                // The long face drawn next covers this strip up to about 0.85 head radii, so what
                // remains visible is a tuft between the ears.
                p.FillRoundedRect(new Rect(head.X - hr * 0.25f, head.Y - hr * 0.2f, hr * 0.5f, hr * 1.2f), hr * 0.2f, accent);
                break;
        }

        // A horse has a long face in place of the round head, so it finishes here and skips the
        // markings, muzzle and nose below.
        if (v.Silhouette == SilhouetteKind.Horse)
        {
            Ellipse(p, head + new Vector2(0, -hr * 0.3f), hr * 0.7f, hr * 1.15f, body);
            Ellipse(p, head + new Vector2(0, -hr * 1.0f), hr * 0.5f, hr * 0.4f, Color.Lerp(body, Color.White, 0.3f));
            Eyes(p, head + new Vector2(0, hr * 0.1f), s);
            return;
        }
        p.FillCircle(head, hr, body);
        // muzzle and face markings
        var muzzle = v.Silhouette == SilhouetteKind.Monkey ? Palette.MonkeyMuzzle
            : v.Id is "husky" or "wolf" or "fox" ? Color.White
            : Color.Lerp(body, Color.White, 0.45f);
        // Markings go between the head and the eyes. They test the id because several variants
        // share a silhouette: the fox, also a Dog, gets the white muzzle but not this blaze.
        if (v.Id is "husky" or "wolf") Triangle(p, head + new Vector2(-hr * 0.45f, -hr * 0.5f), head + new Vector2(hr * 0.45f, -hr * 0.5f), head + new Vector2(0, hr * 0.6f), Color.White);
        if (v.Id == "raccoon") Ellipse(p, head + new Vector2(0, hr * 0.12f), hr * 0.85f, hr * 0.22f, accent);
        if (v.Id == "pandas")
        {
            // Patches are centred 0.38 head radii out, close to the eyes at 0.075 s, which is 0.36
            // radii, so each eye lands on its patch.
            p.FillCircle(head + new Vector2(-hr * 0.38f, hr * 0.1f), hr * 0.25f, accent);
            p.FillCircle(head + new Vector2(hr * 0.38f, hr * 0.1f), hr * 0.25f, accent);
        }
        if (v.Id == "tiger")
            for (int i = -1; i <= 1; i++) p.Line(head + new Vector2(i * hr * 0.3f, hr * 0.95f), head + new Vector2(i * hr * 0.25f, hr * 0.6f), hr * 0.1f, accent);
        if (v.Silhouette == SilhouetteKind.Elephant)
        {
            var trunk = body.Scaled(0.88f);
            // The trunk takes the place of muzzle and nose, hence the early return. The disc at
            // its lower right makes the tip curl.
            p.FillRoundedRect(new Rect(head.X - hr * 0.22f, head.Y - hr * 1.35f, hr * 0.44f, hr * 1.2f), hr * 0.22f, trunk);
            p.FillCircle(head + new Vector2(-hr * 0.55f, -hr * 0.45f), hr * 0.14f, accent.WithAlpha(0.7f));
            p.FillCircle(head + new Vector2(hr * 0.55f, -hr * 0.45f), hr * 0.14f, accent.WithAlpha(0.7f));
            p.FillCircle(head + new Vector2(hr * 0.3f, -hr * 1.2f), hr * 0.2f, trunk);
            Eyes(p, head + new Vector2(0, hr * 0.2f), s);
            return;
        }
        Ellipse(p, head + new Vector2(0, -hr * 0.42f), hr * 0.48f, hr * 0.34f, muzzle);
        p.FillCircle(head + new Vector2(0, -hr * 0.3f), hr * 0.12f, Palette.Nose);
        // Three whiskers a side fan out from one point: k of -1, 0 and 1 ends them at 0.56, 0.42
        // and 0.28 head radii below the centre. The minimum thickness of 1 keeps them visible on
        // small drawings.
        if (v.Silhouette is SilhouetteKind.Cat or SilhouetteKind.BigCat)
            foreach (var side in Sides)
                for (int k = -1; k <= 1; k++)
                    p.Line(head + new Vector2(side * hr * 0.35f, -hr * 0.42f), head + new Vector2(side * hr * 1.05f, -hr * (0.42f - 0.14f * k)), MathF.Max(1f, hr * 0.035f), Color.White.WithAlpha(0.8f));
        if (v.Id == "boxing-bear")
        {
            // The gloves lie in front of the chest, so they have to follow the body.
            p.FillCircle(P(-0.2f, 0.34f), 0.08f * s, accent);
            p.FillCircle(P(0.2f, 0.34f), 0.08f * s, accent);
        }
        Eyes(p, head + new Vector2(0, hr * 0.15f), s, v.Id == "black-panther" ? accent : (Color?)null);
    }

    /// <summary>
    /// The point given is midway between the eyes, and s sets both spacing and size, so a caller
    /// can shrink them as the bird does with 0.8. Without an iris colour the discs are white; pupil
    /// and highlight go on top in that order.
    /// </summary>
    private static void Eyes(IUiPainter p, Vector2 at, float s, Color? iris = null)
    {
        float d = 0.075f * s, r = 0.03f * s;
        foreach (var side in Sides)
        {
            var c = at + new Vector2(side * d, 0);
            p.FillCircle(c, r, iris ?? Color.White);
            p.FillCircle(c + new Vector2(0, -r * 0.15f), r * 0.65f, Palette.Pupil);
            p.FillCircle(c + new Vector2(r * 0.25f, r * 0.25f), r * 0.22f, Color.White);
        }
    }
}
