/*
 * Checks what the UI hands to the painter by recording the paint commands and comparing their
 * order, rectangles, colours and text. Elements are placed around the centre of a 1280×720 window
 * at one pixel per unit, so expected positions can be worked out from (640, 360). Several tests
 * change one element and paint again, and each paint gives a fresh command list for the current
 * state. Hit testing is checked beside clipping and alpha, since what is not painted must not be
 * hit either.
 */
using System.Numerics;
using Host.Testing;
using Host.UI;
using static Host.Tests.UI.UITestKit;

namespace Host.Tests.UI;

public class UIPaintTests
{
    [Fact]
    public void Roots_paint_in_sorting_order_and_children_after_parents()
    {
        using var host = NewHost();
        // The root that paints last is created first, so creation order cannot give the expected
        // result by chance.
        var top = Root(UIKind.Host, sortingOrder: 10, name: "top");
        var bottom = Root(UIKind.Kit, sortingOrder: 0, name: "bottom");
        Add<UILabel>(top, "t", Vector2.Zero, new Vector2(200, 50)).Text = "over";
        var parent = Add<UIBox>(bottom, "p", Vector2.Zero, new Vector2(300, 300));
        Add<UILabel>(parent, "c", Vector2.Zero, new Vector2(200, 50)).Text = "child";

        var cmds = host.PaintUI().Commands;
        // The box gives the filled rectangle, its child label follows, and the label of the higher
        // root comes last.
        Assert.Equal([PaintKind.FillRect, PaintKind.Text, PaintKind.Text], cmds.Select(c => c.Kind));
        Assert.Equal(["child", "over"], cmds.Where(c => c.Text != null).Select(c => c.Text!));
    }

    [Fact]
    public void Panel_alpha_multiplies_down_the_tree_and_clipping_bounds_children()
    {
        using var host = NewHost();
        var root = Root();
        var outer = Add<UIPanel>(root, "outer", Vector2.Zero, new Vector2(400, 400));
        outer.Alpha = 0.5f;
        var inner = Add<UIPanel>(outer, "inner", Vector2.Zero, new Vector2(100, 100));
        inner.Alpha = 0.8f;
        inner.Clipping = true;
        var box = Add<UIBox>(inner, "box", Vector2.Zero, new Vector2(300, 300));
        box.Color = new Color(1, 0, 0, 0.5f);

        // Panels paint nothing themselves, so the box gives the single command.
        var cmd = Assert.Single(host.PaintUI().Commands);
        // The alphas of both panels and of the box colour multiply: 0.5 × 0.8 × 0.5 = 0.2.
        Assert.Equal(0.5f * 0.8f * 0.5f, cmd.Color.A, 4);
        Assert.Equal(new Rect(590, 310, 100, 100), cmd.Clip);

        // clipped children are not hit outside the clip either
        var button = box.GameObject.AddComponent<UIButton>();
        host.Step();
        Assert.NotNull(host.UI.HitTest(new Vector2(640, 360), out var r1));
        Assert.Same(button, r1);
        // The box reaches from x 490 to 790, so 760 lies inside it, but the inner panel's clip
        // ends at 690.
        Assert.Null(host.UI.HitTest(new Vector2(760, 360), out _));

        // Zero alpha on the outermost panel both hides everything below it and takes it out of hit
        // testing.
        outer.Alpha = 0f;
        Assert.Empty(host.PaintUI().Commands);
        Assert.Null(host.UI.HitTest(new Vector2(640, 360), out _));
    }

    [Theory]
    [InlineData(UITextAlignment.UpperLeft, 540f, 370f)]
    [InlineData(UITextAlignment.MiddleCenter, 610f, 345f)]
    [InlineData(UITextAlignment.LowerRight, 680f, 320f)]
    public void Label_aligns_its_text_in_its_rect(UITextAlignment alignment, float x, float y)
    {
        using var host = NewHost();
        var root = Root();
        var label = Add<UILabel>(root, "l", Vector2.Zero, new Vector2(200, 80));   // rect 540..740 × 320..400
        label.Text = "abcd";                  // 4 × 0.5 × 30 = 60 wide
        label.FontSize = 30;
        label.Alignment = alignment;
        var text = host.PaintUI().TextCommand("abcd")!.Value;
        // Centred text starts at 640 - 30 = 610, and right-aligned text at 740 - 60 = 680.
        Assert.Equal(x, text.Rect.X, 2);
        // Y is the bottom of a 30 high line: 400 - 30 = 370 at the top, 360 - 15 = 345 in the
        // middle, and 320 at the bottom.
        Assert.Equal(y, text.Rect.Y, 2);
        Assert.Equal(30f, text.Size, 2);
    }

    [Fact]
    public void Label_shrinks_or_wraps_to_fit_and_draws_its_effect_first()
    {
        using var host = NewHost();
        var root = Root();
        var label = Add<UILabel>(root, "l", Vector2.Zero, new Vector2(100, 40));
        label.Text = "a long label";           // 12 chars × 0.5 × 32 = 192 wide at full size
        label.Overflow = UITextOverflow.Shrink;
        // PaintedFontSize is read after this paint, as fitting depends on the current text and
        // rect.
        host.PaintUI();
        // Twelve characters of half the font size each fit into 100 only at about 16.67 or less.
        Assert.True(label.PaintedFontSize * 0.5f * 12 <= 100.01f, $"painted at {label.PaintedFontSize}");

        label.Overflow = UITextOverflow.Wrap;
        label.Rect.Size = new Vector2(100, 200);
        label.FontSize = 16;                   // 8 px per character: "one two three" (104) is too wide
        label.Text = "one two three four";
        var texts = host.PaintUI().Texts.Select(t => t.Text).ToList();
        // "one two" takes 56 and "three four" takes 80, so both lines fit within 100.
        Assert.Equal(["one two", "three four"], texts);

        label.Effect = UITextEffect.Shadow;
        label.Text = "hi";
        var cmds = host.PaintUI().Texts.ToList();
        Assert.Equal(2, cmds.Count);
        // The first command is the shadow, with the effect's alpha and 2 to the right of the text.
        // It has to come first, or it would cover the text.
        Assert.Equal(label.EffectColor.A, cmds[0].Color.A, 4);
        Assert.Equal(cmds[1].Rect.X + 2, cmds[0].Rect.X, 3);
    }

    [Fact]
    public void Sprite_paints_from_the_atlas_by_name_sliced_filled_and_warns_once_for_unknown_names()
    {
        using var host = NewHost();
        var root = Root();
        var sprite = Add<UISprite>(root, "s", Vector2.Zero, new Vector2(200, 100));
        sprite.SpriteName = "Heart";
        sprite.Color = Color.Red;
        var cmd = Assert.Single(host.PaintUI().Commands);
        Assert.Equal(PaintKind.Texture, cmd.Kind);
        Assert.Same(UIAtlas.Default.Texture, cmd.Texture);
        Assert.Equal(UIAtlas.Default.Find("Heart")!.Uv, cmd.Uv);
        Assert.Equal(new Rect(540, 310, 200, 100), cmd.Rect);

        sprite.SpriteName = "Rounded";
        sprite.Type = UISpriteType.Sliced;
        var nine = host.PaintUI().Commands;
        // A sliced sprite is painted as a 3×3 grid: four corners, four edges and the middle.
        Assert.Equal(9, nine.Count);
        Assert.Equal(24f, nine[0].Rect.Width, 3);                    // corners keep the sprite's border
        // The pieces at y 310 form the bottom row. Their widths must add up to the full 200, so
        // there is no gap or overlap between them.
        Assert.Equal(200f, nine.Where(c => c.Rect.Y == 310).Sum(c => c.Rect.Width), 3);

        sprite.Type = UISpriteType.Simple;
        sprite.FillMethod = UIFillMethod.Horizontal;
        sprite.FillAmount = 0.25f;
        var part = Assert.Single(host.PaintUI().Commands);
        Assert.Equal(new Rect(540, 310, 50, 100), part.Rect);
        // The uv shrinks with the rect, 50 of 200 being a quarter, so the picture is cut off and
        // not squeezed.
        Assert.Equal(UIAtlas.Default.Find("Rounded")!.Uv.Width / 4, part.Uv.Width, 5);

        sprite.FillMethod = UIFillMethod.Radial360;
        sprite.FillAmount = 0.5f;               // the right half
        var strips = host.PaintUI().Commands;
        // The centre is at x 640, and the small tolerance allows for rounding.
        Assert.All(strips, s => Assert.True(s.Rect.X >= 639.9f, $"strip at {s.Rect}"));
        // Half of the 200×100 rect is 10000 square pixels. With the check above, this shows that
        // the strips cover the right half without overlapping.
        Assert.Equal(100f * 100f, strips.Sum(s => s.Rect.Width * s.Rect.Height), 0);

        sprite.SpriteName = "NoSuchSprite";
        Assert.Empty(host.PaintUI().Commands);
        // The paint above has already logged the missing name, so this second one must stay silent
        // for the count to be 1.
        host.PaintUI();
        Assert.Equal(1, host.Log.Entries.Count(e => e.Text.Contains("NoSuchSprite")));
    }

    [Fact]
    public void Default_atlas_holds_every_named_sprite_with_visible_pixels()
    {
        var atlas = UIAtlas.Default;
        foreach (var name in UIAtlasBuilder.DefaultSpriteNames)
        {
            var d = atlas.Find(name);
            Assert.NotNull(d);
            int opaque = 0;
            for (int y = d.Y; y < d.Y + d.Height; y++)
                for (int x = d.X; x < d.X + d.Width; x++)
                    if (atlas.Texture.GetPixel(x, y).A > 128) opaque++;
            float share = opaque / (float)(d.Width * d.Height);
            // A share of 4% or less means a sprite is practically empty, and one of 95% or more
            // that its shape is lost in a solid block. The listed names are excused from the upper
            // limit only, so a new sprite that is nearly solid has to be added here.
            Assert.True(share > 0.04f && (share < 0.95f || name is "White" or "Rounded" or "Pill" or "GradientV" or "GradientH" or "Shadow"),
                $"{name}: {share:P0} opaque");
        }
    }
}
