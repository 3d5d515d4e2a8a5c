/*
 * Checks icon glyphs that are drawn as shapes: a shape is a function of a point, below zero inside
 * the ink and above zero outside.
 */
using System.Numerics;
using Host.UI;

namespace Host.Tests.UI;

public class IconGlyphTests
{
    [Theory]
    [InlineData(0xF026, true, false)]
    [InlineData(0xF027, false, true)]
    [InlineData(0xF028, false, true)]
    public void Speaker_glyphs_draw_a_speaker_with_a_cross_when_off_and_waves_when_on(int codepoint, bool cross, bool waves)
    {
        var shape = IconGlyphs.Shape(codepoint)!;
        Assert.True(shape(new Vector2(-0.62f, 0)) < 0, "the speaker's box");
        Assert.True(shape(new Vector2(-0.2f, 0.3f)) < 0, "the speaker's cone");
        // This point lies on the cross and the next on a wave, so each glyph fills exactly one of
        // the two.
        Assert.Equal(cross, shape(new Vector2(0.5f, 0)) < 0);
        Assert.Equal(waves, shape(new Vector2(0.34f, 0)) < 0);
        Assert.True(shape(new Vector2(0.9f, 0.9f)) > 0, "a corner stays clear");
    }

    [Theory]
    [InlineData('A')]
    [InlineData('÷')]
    [InlineData(0xF000)]
    public void Ordinary_characters_are_not_icons(int codepoint)
    {
        Assert.False(IconGlyphs.IsIcon(codepoint));
        // Null is how a character without an icon is reported.
        Assert.Null(IconGlyphs.Shape(codepoint));
    }
}
