/*
 * Starts the real executable against temporary data directories and judges it by what it leaves
 * behind: exit code, output, saved game and lock file. Tests that must act on a live game start an
 * XServer and a RunningGame, wait for the first frame, then send a signal, kill the display or
 * click; the rest use AppRunner, which returns once the process has ended. A probe value seeded
 * into prefs.json before the start shows whether progress was loaded and written back. Other tests
 * follow an analytics key through the outputs and check that colliding paths are refused before
 * anything is written.
 */
using System.Text.Json;

namespace App.Tests;

/// <summary>
/// The real executable's life as a process: the signals that end it, a second instance on the same saved game, the
/// display taken away, and the start-up checks that protect the user's files.
/// </summary>
[Collection(WindowCollection.Name)]
public class ProcessLifeTests
{
    /// <summary>
    /// Serves as both the seeded and the expected value, so a save made from defaults instead of
    /// the loaded game would be noticed.
    /// </summary>
    private const int Probe = 77;

    /// <summary>A saved game holding a value only a save of the running game can write back.</summary>
    private static string SeededDataDir(TempDir dir)
    {
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        // Must be written before the game starts, since the probe can only come back if the game
        // loaded it.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"ints\":{\"SignalProbe\":" + Probe + "},\"floats\":{},\"strings\":{}}");
        return data;
    }

    /// <summary>
    /// Gives null when the file or the probe entry is absent, which then fails the comparison with
    /// Probe. A file without an "ints" object throws instead.
    /// </summary>
    private static int? SavedProbe(string data)
    {
        string file = Path.Combine(data, "prefs.json");
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("ints").TryGetProperty("SignalProbe", out var v) ? v.GetInt32() : null;
    }

    /// <summary>
    /// Two games given the same data path here compete for the same lock, which the second-instance
    /// test relies on.
    /// </summary>
    private static string[] Home(string data) => ["--scene", "GameScene", "--no-audio", "--data-dir", data];

    /// <summary>
    /// The names go without their SIG prefix because they are passed to the kill command as
    /// "-TERM"; the expected log line adds the prefix back.
    /// </summary>
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_ends_the_game_like_the_close_button_with_a_final_save_and_exit_0(string signal)
    {
        using var dir = new TempDir();
        string data = SeededDataDir(dir);
        using var x = new XServer();
        using var game = new RunningGame(Home(data), x.Display);
        // The game must be up with its save in memory before the file is deleted, otherwise there
        // would be no probe to write back.
        game.WaitForFirstFrame();
        // the file goes: only a save made after the signal can bring it back
        File.Delete(Path.Combine(data, "prefs.json"));
        game.Signal(signal);
        // The wait is bounded: a game that ignores the signal is killed and reported as a timeout.
        int code = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{game}");
        Assert.Equal(Probe, SavedProbe(data));
        Assert.Contains($"SIG{signal} received: saving and closing.", game.Stdout);
        Assert.False(File.Exists(Path.Combine(data, "echopet.lock")), "the lock outlived the game");
    }

    [WindowFact]
    public void A_display_lost_under_the_game_still_saves_before_it_exits()
    {
        using var dir = new TempDir();
        string data = SeededDataDir(dir);
        using var x = new XServer();
        using var game = new RunningGame(Home(data), x.Display);
        game.WaitForFirstFrame();
        File.Delete(Path.Combine(data, "prefs.json"));
        // Returns only when the server process is gone. Disposing x later is harmless, because
        // Kill does nothing once the server has exited.
        x.Kill();
        int code = game.WaitForExit();
        // Any code but 0 is accepted here; the saved probe and the message below tell an orderly
        // end from a crash.
        Assert.True(code != 0, $"a lost display is no clean exit\n{game}");
        Assert.Equal(Probe, SavedProbe(data));
        Assert.Contains("The connection to the display was lost; saving and exiting.", game.Stderr);
        Assert.False(File.Exists(Path.Combine(data, "echopet.lock")), "the lock outlived the game");
    }

    [WindowFact]
    public void A_second_instance_on_the_same_data_directory_is_refused_with_exit_5_and_a_stale_lock_is_taken_over()
    {
        using var dir = new TempDir();
        string data = SeededDataDir(dir);
        using var x = new XServer();
        // The braces matter: the first game must have ended before the stale-lock part starts on
        // the same directory.
        using (var first = new RunningGame(Home(data), x.Display))
        {
            first.WaitForFirstFrame();
            var second = AppRunner.Run([.. Home(data), "--screenshot", dir.File("second.png"), "--frames", "2"], window: true);
            Assert.True(second.ExitCode == 5, second.ToString());
            Assert.Contains("another EchoPet is already running on the data directory", second.Stderr);
            // No picture means the second instance was turned away before it drew its frames.
            Assert.False(File.Exists(dir.File("second.png")));

            // the first one is unharmed and keeps its progress
            first.Signal("TERM");
            Assert.Equal(0, first.WaitForExit());
            Assert.Equal(Probe, SavedProbe(data));
        }

        // a game killed outright leaves its lock file behind; the next start takes it over
        using (var killed = new RunningGame(Home(data), x.Display))
        {
            killed.WaitForFirstFrame();
            // KILL cannot be caught, so the game gets no chance to save or to remove its lock.
            killed.Signal("KILL");
            killed.WaitForExit();
        }
        // Confirms the starting condition, without which the takeover below would prove nothing.
        Assert.True(File.Exists(Path.Combine(data, "echopet.lock")));
        var next = AppRunner.Run([.. Home(data), "--screenshot", dir.File("next.png"), "--frames", "2"], window: true);
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.Contains("lock was left by a game that did not exit cleanly; taken over", next.Stdout);
        Assert.Equal(Probe, SavedProbe(data));
    }

    private const string Key = "K3M3TEOVTH6ROZYZQED2";

    [WindowTheory]
    [InlineData("file")]
    [InlineData("environment")]
    public void The_analytics_key_from_the_settings_reaches_the_game_and_is_never_written_out(string source)
    {
        using var dir = new TempDir();
        string config = dir.File("config");
        Directory.CreateDirectory(Path.Combine(config, "echopet"));
        var env = new Dictionary<string, string>();
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // key.
        if (source == "file") File.WriteAllText(Path.Combine(config, "echopet", "settings.json"), $$"""{ "analyticsKeys": { "husky": "{{Key}}" } }""");
        else env["ECHOPET_ANALYTICS_KEY_HUSKY"] = Key;
        string data = dir.File("data");
        var r = AppRunner.Run(["--scene", "Main", "--variant", "husky", "--no-audio", "--data-dir", data, "--screenshot", dir.File("start.png"), "--frames", "5"], window: true, env, config);
        Assert.True(r.ExitCode == 0, r.ToString());
        string events = File.ReadAllText(Path.Combine(data, "analytics", "events.log"));
        Assert.Contains("session_start", events);
        // The event log may say that a key is present, but not what it is.
        Assert.Contains(" key=set", events);
        Assert.DoesNotContain("not set", r.Stderr);
        // The search covers both output streams, the event log and the saved game, since the key
        // could slip into each by a different route.
        foreach (var text in new[] { r.Stdout, r.Stderr, events, File.ReadAllText(Path.Combine(data, "prefs.json")) })
            Assert.DoesNotContain(Key, text);
    }

    [Fact]
    public void A_settings_file_parse_error_never_shows_the_key()
    {
        using var dir = new TempDir();
        string config = dir.File("config");
        Directory.CreateDirectory(Path.Combine(config, "echopet"));
        // The stray t makes the unquoted key look like the start of "true", so parsing breaks off
        // inside the key itself.
        File.WriteAllText(Path.Combine(config, "echopet", "settings.json"), $$"""{ "analyticsKeys": { "husky": t{{Key}} } }""");
        var r = AppRunner.Run(["--data-dir", dir.File("data")], window: false, configHome: config);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("not valid JSON", r.Stderr);
        // Looks for just the first three characters, K3Y, so a shortened quotation is caught too.
        Assert.DoesNotContain(Key[..3], r.Stderr + r.Stdout);
    }

    /// <summary>
    /// Each row pairs arguments with the name the refusal must mention. {link} and {dotted} reach
    /// the input by a symbolic link and by "sub/..", so comparing path text alone would miss them.
    /// In the {out} row the two outputs collide although neither file exists yet.
    /// </summary>
    public static TheoryData<string, string> Collisions => new()
    {
        { "--mic-file {in} --audio-out {in}", "--audio-out" },
        { "--mic-file {in} --screenshot {in}", "--screenshot" },
        { "--mic-file {in} --audio-out {link}", "--audio-out" },
        { "--mic-file {in} --audio-out {dotted}", "--audio-out" },
        { "--audio-out {out} --screenshot {out}", "--screenshot" },
        { "--screenshot {data}/prefs.json", "the saved game" },
    };

    [Theory]
    [MemberData(nameof(Collisions))]
    public void An_input_is_never_overwritten_by_an_output_the_start_is_refused_first(string args, string named)
    {
        using var dir = new TempDir();
        string data = SeededDataDir(dir);
        string input = dir.File("words.wav");
        var original = new Host.Audio.WavFile(new float[4800], 1, 48000);
        original.Write(input);
        byte[] before = File.ReadAllBytes(input);
        byte[] prefsBefore = File.ReadAllBytes(Path.Combine(data, "prefs.json"));
        File.CreateSymbolicLink(dir.File("link.wav"), input);
        // The directory has to exist, or the "sub/.." path would not resolve to the input.
        Directory.CreateDirectory(dir.File("sub"));
        // Placeholders are filled in before the split on spaces, so the temporary paths must not
        // contain any.
        string expanded = args.Replace("{in}", input).Replace("{link}", dir.File("link.wav")).Replace("{dotted}", dir.File("sub") + "/../words.wav")
            .Replace("{out}", dir.File("out.wav")).Replace("{data}", data);

        var r = AppRunner.Run([.. expanded.Split(' '), "--data-dir", data, "--no-audio"], window: false);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("it would be overwritten", r.Stderr);
        Assert.Contains(named, r.Stderr);
        // Comparing bytes shows that the refusal came before either file was opened for writing.
        Assert.Equal(before, File.ReadAllBytes(input));
        Assert.Equal(prefsBefore, File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        Assert.False(File.Exists(dir.File("out.wav")));
    }
}

/// <summary>Clicks as short as a mouse can make them.</summary>
[Collection(WindowCollection.Name)]
public class ShortClickTests
{
    [WindowFact]
    public void A_press_and_release_within_one_frame_still_count_as_a_click()
    {
        using var dir = new TempDir();
        using var x = new XServer();
        using var game = new RunningGame(["--scene", "DevScene", "--no-audio", "--data-dir", dir.File("data")], x.Display);
        game.WaitForFirstFrame();
        Thread.Sleep(500);
        // the developer panel's button, 720 px high window: panel top-left at (24, 24), button 20 px in, 74 px up from its bottom
        const int Clicks = 10;
        // One click might happen to fall across two frames and pass by luck; ten make that
        // unlikely to hide a lost click.
        for (int i = 0; i < Clicks; i++)
        {
            // Works out to (109, 126). The bracket is a height from the window's bottom: 720 - 24
            // - 196 = 500 is the panel's lower edge, and 74 + 20 more lands inside the button at
            // 594, which is turned into a distance from the top.
            FakePointer.InstantClick(x.Display, 24 + 20 + 65, 720 - (720 - 24 - 196 + 74 + 20));
            Thread.Sleep(250);
        }
        // Ending the game first lets its remaining output arrive before the count is read.
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains($"Developer button pressed ({Clicks}).", game.Stdout);
        // Rules out the opposite error, a click counted twice.
        Assert.DoesNotContain($"Developer button pressed ({Clicks + 1}).", game.Stdout);
    }
}
