using System.Numerics;
using Host;
using Host.Desktop.Rendering;
using Host.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The cached UI is drawn again exactly when a frame's paint calls differ from the kept picture's, over the part
/// they change, and laid over the cells it covers.
/// </summary>
public class UiRecordingTests
{
    private const int W = 320, H = 192;
    private static readonly Texture2D s_atlas = new(8, 8);

    // text is measured at half its size per character, one line high
    private static UiRecording NewRecording() => new((text, size) => new Vector2(text.Length * size * 0.5f, size));

    /// <summary>A small screen: a panel, a sprite on it, a label, a clipped bar and a knob.</summary>
    private static void Paint(UiRecording r, Action<UiRecording>? change = null, string label = "Coins 20", float spriteY = 100,
        Color? tint = null, Rect? clip = null)
    {
        r.Begin(W, H);
        r.FillRoundedRect(new Rect(10, 10, 200, 150), 12, Color.White);
        r.DrawTexture(s_atlas, new Rect(20, spriteY, 40, 40), new Rect(0, 0, 0.5f, 0.5f), tint ?? Color.White);
        r.DrawText(label, new Vector2(70, 110), 16, Color.Black);
        r.PushClip(clip ?? new Rect(20, 30, 100, 20));
        r.FillRect(new Rect(20, 30, 180, 20), new Color(0.2f, 0.5f, 0.9f));
        r.PopClip();
        r.FillCircle(new Vector2(150, 60), 8, Color.White);
        change?.Invoke(r);
    }

    private static UiRecording Kept()
    {
        var r = NewRecording();
        Paint(r);
        r.Keep();
        return r;
    }

    [Fact]
    public void The_same_frame_again_changes_nothing_and_the_first_frame_is_drawn_whole()
    {
        var r = NewRecording();
        Paint(r);
        Assert.False(r.TryChangedRect(out _));
        r.Keep();
        Paint(r);
        Assert.True(r.TryChangedRect(out var changed));
        Assert.Equal(0, changed.Width * changed.Height);
        Assert.False(r.Changed);
    }

    private static readonly Dictionary<string, (Action<UiRecording> paint, Rect expected)> s_changes = new()
    {
        // the new text's box and the old one's: both are inside the part drawn again
        ["a label's text"] = (r => Paint(r, label: "Coins 200"), new Rect(54, 94, 104, 48)),
        ["a sprite moved"] = (r => Paint(r, spriteY: 60), new Rect(19, 59, 42, 82)),
        ["a sprite's tint"] = (r => Paint(r, tint: new Color(1, 1, 1, 0.5f)), new Rect(19, 99, 42, 42)),
        ["a wider clip"] = (r => Paint(r, clip: new Rect(20, 30, 150, 20)), new Rect(20, 30, 150, 20)),
    };

    [Theory]
    [InlineData("a label's text")]
    [InlineData("a sprite moved")]
    [InlineData("a sprite's tint")]
    [InlineData("a wider clip")]
    public void A_changed_paint_call_is_drawn_again_over_its_old_and_new_pixels(string what)
    {
        var (paint, expected) = s_changes[what];
        var r = Kept();
        paint(r);
        Assert.True(r.Changed, what);
        Assert.True(r.TryChangedRect(out var changed), what);
        Assert.True(changed.X <= expected.X && changed.Y <= expected.Y && changed.XMax >= expected.XMax && changed.YMax >= expected.YMax,
            $"{what}: {changed} must hold {expected}");
        // the panel around it is left as it is
        Assert.True(changed.Width < 200 && changed.Height < 150, $"{what}: {changed}");
    }

    [Fact]
    public void New_pixels_in_the_same_texture_are_a_change()
    {
        var atlas = new Texture2D(4, 4);
        var r = NewRecording();
        r.Begin(W, H);
        r.DrawTexture(atlas, new Rect(0, 0, 4, 4), new Rect(0, 0, 1, 1), Color.White);
        r.Keep();
        atlas.Apply();
        r.Begin(W, H);
        r.DrawTexture(atlas, new Rect(0, 0, 4, 4), new Rect(0, 0, 1, 1), Color.White);
        Assert.True(r.Changed);
    }

    [Fact]
    public void A_call_more_or_less_or_a_new_screen_size_draws_the_whole_picture_again()
    {
        var r = Kept();
        Paint(r, change: x => x.FillRect(new Rect(0, 0, 5, 5), Color.Black));
        Assert.False(r.TryChangedRect(out _));

        r = Kept();
        r.Begin(W, H);
        Assert.False(r.TryChangedRect(out _));

        r = Kept();
        r.Begin(W * 2, H);
        Paint(r);
        Assert.False(r.TryChangedRect(out _));
    }

    [Fact]
    public void Fully_transparent_draws_are_not_recorded()
    {
        var r = NewRecording();
        r.Begin(W, H);
        var clear = new Color(1, 1, 1, 0);
        r.FillRect(new Rect(0, 0, 10, 10), clear);
        r.FillRoundedRect(new Rect(0, 0, 10, 10), 3, clear);
        r.StrokeRect(new Rect(0, 0, 10, 10), 2, clear);
        r.FillCircle(new Vector2(5, 5), 4, clear);
        r.Line(Vector2.Zero, Vector2.One, 2, clear);
        r.DrawTexture(s_atlas, new Rect(0, 0, 10, 10), new Rect(0, 0, 1, 1), clear);
        r.DrawText("hidden", Vector2.Zero, 12, clear);
        r.DrawText("", Vector2.Zero, 12, Color.Black);
        Assert.Equal(0, r.Recorded.Length);
    }

    [Fact]
    public void The_kept_picture_covers_the_cells_its_calls_touch_within_their_clips()
    {
        var r = NewRecording();
        r.Begin(W, H);
        // bottom-left corner in y-up: the bottom row of cells, first two columns
        r.FillRect(new Rect(4, 4, 40, 20), Color.Black);
        // a wide bar clipped to the top-right cell
        r.PushClip(new Rect(W - 20, H - 20, 20, 20));
        r.FillRect(new Rect(0, H - 16, W, 10), Color.Black);
        r.PopClip();
        // off the screen
        r.FillRect(new Rect(-50, -50, 20, 20), Color.Black);
        r.Keep();

        var covered = new List<(int col, int row)>();
        for (int row = 0; row < r.Rows; row++)
            for (int col = 0; col < r.Columns; col++)
                if (r.Covers(col, row)) covered.Add((col, row));
        int bottom = r.Rows - 1, right = r.Columns - 1;
        Assert.Equal([(right, 0), (0, bottom), (1, bottom)], covered);
    }
}
