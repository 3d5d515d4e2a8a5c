/*
 * Checks how pictures are packed into one atlas texture and how an atlas becomes the process-wide
 * default. The packing tests build atlases from plain coloured rectangles, then read back
 * positions, pixels and texture size. The default tests install an atlas through a factory and
 * show when it is accepted, when it is refused and that a reset brings the built-in one back.
 */
using System.Numerics;
using Host.Imaging;
using Host.Testing;
using Host.UI;

namespace Host.Tests.UI;

public class UIAtlasTests
{
    /// <summary>
    /// The 508 pixel picture needs a width of at least 512, because 2 pixels stay free on either
    /// side of it.
    /// </summary>
    public static TheoryData<string, (int w, int h)[]> SizeSets => new()
    {
        { "one tall picture and many small", [(200, 200), .. Enumerable.Repeat((40, 40), 11)] },
        { "all the same", Enumerable.Repeat((30, 30), 40).ToArray() },
        { "strips and squares", [(8, 64), (64, 8), (128, 128), (64, 64), (8, 8), (32, 32), (192, 192), (64, 64), (128, 128), (8, 64)] },
        { "one that fills a side", [(508, 20), (20, 20), (20, 20)] },
    };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Packed_pictures_stay_inside_apart_and_each_keeps_its_own_pixels(string what, (int w, int h)[] sizes)
    {
        _ = what;
        var b = new UIAtlasBuilder();
        for (int i = 0; i < sizes.Length; i++)
        {
            // The index makes each colour unique, so pixels from the wrong picture are noticed.
            // The largest set has 40 pictures, so none of the byte casts wraps.
            var colour = new Rgba32((byte)(10 + i), (byte)(200 - i), (byte)(i * 3), 255);
            b.AddPixels("p" + i, sizes[i].w, sizes[i].h, (_, _) => colour);
        }
        var atlas = b.Build();
        var img = atlas.Texture.Image;
        var rects = new List<UISpriteData>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var s = atlas.Find("p" + i)!;
            Assert.Equal(sizes[i], (s.Width, s.Height));
            Assert.InRange(s.X, 2, img.Width - 2 - s.Width);
            Assert.InRange(s.Y, 2, img.Height - 2 - s.Height);
            foreach (var o in rects)
            {
                // Being clear on one side is enough. A picture at x 2 that is 40 wide ends at 42,
                // so a neighbour to its right must start at 44 or later.
                bool apart = s.X >= o.X + o.Width + 2 || o.X >= s.X + s.Width + 2 || s.Y >= o.Y + o.Height + 2 || o.Y >= s.Y + s.Height + 2;
                Assert.True(apart, $"{s.Name} at {s.X},{s.Y} touches {o.Name} at {o.X},{o.Y}");
            }
            rects.Add(s);
            var colour = new Rgba32((byte)(10 + i), (byte)(200 - i), (byte)(i * 3), 255);
            for (int y = s.Y; y < s.Y + s.Height; y++)
                for (int x = s.X; x < s.X + s.Width; x++)
                    Assert.Equal(colour, img.GetPixel(x, y));
            // the uv rect (v up) covers exactly the pixel rect
            Assert.Equal(s.X / (float)img.Width, s.Uv.X, 6);
            // Pixel rows count down from the top but v counts up, so the picture's bottom edge
            // gives the v origin: y 2 and height 40 in a 256 high image give 1 - 42/256, about
            // 0.836.
            Assert.Equal(1f - (s.Y + s.Height) / (float)img.Height, s.Uv.Y, 6);
        }
    }

    /// <summary>
    /// With 2 pixel margins and gaps, a 256 square takes six small pictures in the column beside
    /// the tall one, the sixth ending at 252, and five more in the row under it. That makes 11, so
    /// the twelfth needs a wider texture.
    /// </summary>
    [Theory]
    [InlineData(11, 256, 256)] // beside the tall picture and under it
    [InlineData(12, 512, 256)]
    public void Small_pictures_fill_the_room_beside_a_tall_one(int small, int width, int height)
    {
        var b = new UIAtlasBuilder();
        b.AddPixels("tall", 200, 200, (_, _) => new Rgba32(255, 0, 0, 255));
        for (int i = 0; i < small; i++) b.AddPixels("s" + i, 40, 40, (_, _) => new Rgba32(0, 255, 0, 255));
        var atlas = b.Build();
        Assert.Equal((width, height), (atlas.Texture.Width, atlas.Texture.Height));
    }

    [Fact]
    public void A_game_atlas_holding_the_kit_sprites_serves_as_the_default_until_statics_reset()
    {
        using var host = new HeadlessHost();
        var game = UIAtlasBuilder.WithDefaults().AddShape("GameIcon", 32, p => Sdf.Circle(p, Vector2.Zero, 0.9f)).Build();
        UIAtlas.UseAsDefault(() => game);
        Assert.Same(game, UIAtlas.Default);
        Assert.Same(game, host.Engine.Subsystem<UISystem>().Atlas);

        // Creating another host resets the statics, which drops the game's atlas as the default.
        using var fresh = new HeadlessHost();
        Assert.NotSame(game, UIAtlas.Default);
        Assert.Null(UIAtlas.Default.Find("GameIcon"));
    }

    [Fact]
    public void A_default_atlas_without_the_kit_sprites_is_refused()
    {
        using var host = new HeadlessHost();
        var bare = new UIAtlasBuilder().AddShape("Only", 32, p => Sdf.Circle(p, Vector2.Zero, 0.9f)).Build();
        UIAtlas.UseAsDefault(() => bare);
        // The atlas is checked when Default is read, not when the factory is handed over, so the
        // exception is expected here.
        var e = Assert.Throws<InvalidOperationException>(() => UIAtlas.Default);
        Assert.Contains("White", e.Message);
        ProcessStatics.ResetAll();
        Assert.NotNull(UIAtlas.Default.Find("White"));
    }
}
