using Host.Imaging;

namespace App.Tests;

/// <summary>A table over the build list: every scene a build carries is drawn by the real executable.</summary>
[Collection(WindowCollection.Name)]
public class SceneScreenshotTests
{
    /// <summary>Every scene of the game's build list, so a new scene is covered as soon as it is registered.</summary>
    public static TheoryData<string> BuildList()
    {
        var data = new TheoryData<string>();
        var builders = Game.Scenes.SceneRegistry.Builders;
        foreach (var name in Game.Scenes.SceneRegistry.Order.Where(builders.ContainsKey)
                     .Concat(builders.Keys.Where(n => !Game.Scenes.SceneRegistry.Order.Contains(n)).Order(StringComparer.Ordinal)))
            data.Add(name);
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(BuildList))]
    public void Each_scene_of_the_build_list_draws_a_picture_and_logs_no_error(string scene)
    {
        using var dir = new TempDir();
        string file = dir.File(scene + ".png");
        var r = AppRunner.Run(["--scene", scene, "--no-audio", "--frames", "30", "--screenshot", file, "--data-dir", dir.File("data")], window: true);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(file), "no screenshot written\n" + r);

        var img = ImageCodec.Decode(File.ReadAllBytes(file));
        var colours = new HashSet<int>();
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var p = img.GetPixel(x, y);
                colours.Add(p.R << 16 | p.G << 8 | p.B);
            }
        Assert.True(colours.Count >= MinColours, $"{scene}: only {colours.Count} colours, the picture is blank");

        var bad = (r.Stdout + r.Stderr).Split('\n')
            .Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.OrdinalIgnoreCase))
            .ToList();
        Assert.True(bad.Count == 0, $"{scene} logged:\n{string.Join('\n', bad)}");
    }

    /// <summary>A drawn scene has soft shading, text and shapes; one solid colour or a cleared window has a handful.</summary>
    private const int MinColours = 24;
}
