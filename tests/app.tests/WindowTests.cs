/*
 * Starts the game executable in a window through AppRunner and judges it by its exit code, its
 * output, the files it leaves and the pixels of its screenshot. Picture tests take a decoded image
 * from Shot and mostly pass it to Count with a colour rule and a box, so they check that enough
 * pixels match and not that two pictures are equal. Each run writes to a temporary folder of its
 * own test. The collection defined here is what keeps window tests from running side by side.
 */
using Host.Imaging;

namespace App.Tests;

/// <summary>Tests that start Xvfb run one at a time: concurrent <c>xvfb-run -a</c> calls can race for a display number.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; test classes join the
    /// collection by this string.
    /// </summary>
    public const string Name = "Window";
}

/// <summary>The real executable in a real window under Xvfb.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    /// <summary>
    /// Runs the game with the caller's arguments added after the screenshot and data folder ones,
    /// and fails with the run's own report if it exits badly or leaves no picture. The image is
    /// decoded into memory, but the caller still owns the folder and must keep it until this
    /// returns.
    /// </summary>
    private static Image Shot(TempDir dir, string name, IEnumerable<string> extra, IDictionary<string, string>? env = null, string? configHome = null)
    {
        string file = dir.File(name);
        var args = new List<string> { "--screenshot", file, "--data-dir", dir.File("data") };
        args.AddRange(extra);
        var r = AppRunner.Run(args, window: true, env, configHome);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(file), "no screenshot written\n" + r);
        return ImageCodec.Decode(File.ReadAllBytes(file));
    }

    /// <summary>
    /// Counts the pixels in a box that satisfy the colour rule. The start edges are included and
    /// the end edges are not, row 0 is the top, and the ends are cut to the image, so the defaults
    /// cover the whole picture. For example, the box 400, 0, 1280, 20 holds 880 by 20, or 17600
    /// pixels.
    /// </summary>
    private static int Count(Image img, Func<byte, byte, byte, bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, img.Height); y++)
            for (int x = x0; x < Math.Min(x1, img.Width); x++)
            {
                var p = img.GetPixel(x, y);
                if (match(p.R, p.G, p.B)) n++;
            }
        return n;
    }

    [WindowFact]
    public void Developer_scene_screenshot_shows_the_lit_scene_and_the_panel()
    {
        using var dir = new TempDir();
        var img = Shot(dir, "dev.png", ["--scene", "DevScene", "--frames", "10"]);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);

        // Packs each colour into one integer so the set counts distinct ones. Looking at each
        // third pixel both ways still gives 427 by 240, or 102480 samples, far more than the 1000
        // colours asked for.
        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var p = img.GetPixel(x, y);
                colours.Add(p.R << 16 | p.G << 8 | p.B);
            }
        Assert.True(colours.Count > 1000, $"only {colours.Count} colours: the picture is nearly blank");

        // sky: blue at the top
        Assert.True(Count(img, (r, g, b) => b > r + 40 && b > 180, 400, 0, 1280, 20) > 10000, "no blue sky at the top");
        // the floor: light green below
        Assert.True(Count(img, (r, g, b) => g > r + 10 && g > b + 20 && g > 150, 0, 500, 1280, 720) > 100000, "no green floor");
        // the lit primitives, each in its colour
        Assert.True(Count(img, (r, g, b) => r > 150 && g < 110 && b < 110) > 800, "no red cube");
        // Starting at row 230 leaves out the top of the picture, where the sky check finds its own
        // blue.
        Assert.True(Count(img, (r, g, b) => b > 150 && r < 110 && g < 170, 0, 230, 1280, 720) > 800, "no blue sphere");
        Assert.True(Count(img, (r, g, b) => g > 130 && r < 120 && b < 150, 0, 200, 1280, 500) > 800, "no green cylinder");
        Assert.True(Count(img, (r, g, b) => r > 200 && g > 170 && b < 110, 0, 200, 1280, 500) > 800, "no yellow capsule");
        // shading: the sphere is not one flat colour
        Assert.True(Count(img, (r, g, b) => b > 150 && r < 110, 0, 230, 1280, 720) - Count(img, (r, g, b) => b > 200 && r < 110, 0, 230, 1280, 720) > 100, "the sphere looks unlit");

        // the UI panel (top left): white with an orange button and dark text
        Assert.True(Count(img, (r, g, b) => r > 235 && g > 235 && b > 235, 24, 24, 344, 220) > 25000, "no white panel");
        // The panel's box is 320 by 196, or 62720 pixels, so the white, orange and dark minimums
        // of these three checks fit in it together.
        Assert.True(Count(img, (r, g, b) => r > 230 && g is > 110 and < 180 && b < 110, 24, 24, 344, 220) > 2000, "no orange button");
        Assert.True(Count(img, (r, g, b) => r < 110 && g < 120 && b < 150, 24, 24, 344, 220) > 300, "no text on the panel");
    }

    /// <summary>
    /// Each row names a scene, a colour typical of it and the fewest pixels that must come near
    /// that colour.
    /// </summary>
    [WindowTheory]
    [InlineData("Games", "FF7043", 8000)]
    [InlineData("GameBreak", "FF5A5F", 3000)]
    [InlineData("GameMemory", "43A047", 20000)]
    [InlineData("GameMath", "5CCB5F", 8000)]
    public void Mini_game_scenes_draw_their_own_look(string scene, string hex, int atLeast)
    {
        // the breakout tile, the top row of blocks, the memory felt, the quiz's play button
        using var dir = new TempDir();
        var img = Shot(dir, scene + ".png", ["--scene", scene, "--frames", "20", "--no-audio"]);
        // Two hex digits per channel: FF7043 gives 255, 112 and 67.
        byte r = Convert.ToByte(hex[..2], 16), g = Convert.ToByte(hex[2..4], 16), b = Convert.ToByte(hex[4..], 16);
        // Each channel may be off by up to 23, so for FF7043 green may run from 89 to 135. The
        // bytes are widened to int before subtracting, so a darker pixel gives a negative
        // difference and does not wrap round.
        int n = Count(img, (pr, pg, pb) => Math.Abs(pr - r) < 24 && Math.Abs(pg - g) < 24 && Math.Abs(pb - b) < 24);
        Assert.True(n >= atLeast, $"{scene}: {n} pixels near #{hex}");
    }

    [WindowFact]
    public void A_run_without_audio_exits_cleanly_and_says_so()
    {
        using var dir = new TempDir();
        string file = dir.File("quiet.png");
        var r = AppRunner.Run(["--scene", "DevScene", "--no-audio", "--frames", "2", "--screenshot", file, "--data-dir", dir.File("data")], window: true);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Audio is off", r.Stdout);
        Assert.True(File.Exists(file));
        // the preference store was saved at exit
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "prefs.json")), r.ToString());
    }

    [WindowFact]
    public void A_damaged_start_up_profile_neither_stops_the_game_nor_stays_damaged()
    {
        using var dir = new TempDir();
        string data = dir.File("data");
        // The folder has to exist before the run, because the damaged profile is planted in it
        // first.
        Directory.CreateDirectory(data);
        string profile = Path.Combine(data, App.Program.StartupJitProfile);
        var junk = new byte[4096];
        // The fixed seed plants the same bytes in each run of the test, so a failure can be
        // repeated.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(profile, junk);
        string file = dir.File("shot.png");
        var r = AppRunner.Run(["--scene", "DevScene", "--no-audio", "--frames", "2", "--screenshot", file, "--data-dir", data], window: true);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(file));
        // the run wrote its own record over the junk, for the next start
        Assert.NotEqual(junk, File.ReadAllBytes(profile));
    }

    [WindowFact]
    public void Settings_file_and_environment_reach_the_window()
    {
        using var dir = new TempDir();
        var configHome = dir.File("config");
        Directory.CreateDirectory(Path.Combine(configHome, "echopet"));
        // Height comes from this file and width from the environment variable, and neither is on
        // the command line, so a picture of 640 by 360 shows that both sources were read and
        // combined.
        File.WriteAllText(Path.Combine(configHome, "echopet", "settings.json"), """{ "height": 360, "scene": "DevScene", "noAudio": true }""");
        var img = Shot(dir, "small.png", ["--frames", "2"], new Dictionary<string, string> { ["ECHOPET_WIDTH"] = "640" }, configHome);
        Assert.Equal(640, img.Width);
        Assert.Equal(360, img.Height);
    }
}
