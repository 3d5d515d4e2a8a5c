/*
 * Checks the command line at two levels. The tests that go through AppRunner start the executable
 * with no window and look at its exit code and text output: 0 for help, 2 for rejected input, 3
 * for a missing display. The others call the settings parser in-process through the Load helper,
 * which hands it arguments, environment and file text explicitly, so each test states the sources
 * it depends on. Several follow a value one step further, into the dictionary made by
 * ToEngineSettings and the ad settings built from it.
 */
namespace App.Tests;

/// <summary>The executable's command line without a window, and the settings parser behind it.</summary>
public class CommandLineTests
{
    [Fact]
    public void Help_lists_every_option_and_exits_zero()
    {
        var r = AppRunner.Run(["--help"], window: false);
        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (var o in new[] { "--variant", "--scene", "--skip-intro", "--screenshot", "--frames", "--mic-file", "--audio-out", "--width", "--height",
                     "--data-dir", "--no-audio", "--ad-fill", "--ad-result", "--ad-delay", "--catalogue-url", "--help", "ECHOPET_", "settings.json" })
            Assert.Contains(o, r.Stdout);
    }

    [Theory]
    [InlineData("--width abc", "not a whole number")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--ad-result Maybe", "Finished, Skipped, Failed")]
    [InlineData("--scene Nowhere", "no scene named 'Nowhere'")]
    [InlineData("--analytics-key abc", "unknown option")]
    public void Bad_input_fails_with_exit_code_2_and_a_message(string args, string message)
    {
        using var dir = new TempDir();
        // The split is on single spaces, so a case cannot hold a value with a space in it:
        // "--width abc" becomes two arguments, followed by the data directory. That directory is
        // temporary, which keeps the run away from a real saved game.
        var r = AppRunner.Run([.. args.Split(' '), "--data-dir", dir.File("data")], window: false);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_fails_instead_of_crashing()
    {
        using var dir = new TempDir();
        // Both the X11 and the Wayland variable are overridden, since either one could lead the
        // game to a usable display on a desktop machine.
        var r = AppRunner.Run(["--scene", "DevScene", "--data-dir", dir.File("data")], window: false,
            new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        // Code 3 keeps a missing display apart from the code 2 given for bad input.
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("No display", r.Stderr);
    }

    private static readonly string NoFile = "";

    /// <summary>
    /// A null env becomes an empty dictionary. The settings file exists only while this method
    /// runs, because the temporary directory is disposed on return, so the parser must have read it
    /// by then.
    /// </summary>
    private static Settings Load(string[] args, Dictionary<string, string>? env = null, string? json = null)
    {
        using var dir = new TempDir();
        string file = dir.File("settings.json");
        if (json != null) File.WriteAllText(file, json);
        // without a file the default location is pointed at an empty directory through XDG_CONFIG_HOME-free injection
        return json != null ? Settings.Load(args, env ?? new Dictionary<string, string>(), file) : Settings.Load(args, env ?? new Dictionary<string, string>(), NoFile);
    }

    [Fact]
    public void Command_line_beats_environment_which_beats_the_settings_file()
    {
        // Width is given by all three sources (1000, 1100, 1200) and variant by two, while height
        // comes from the file alone, so each level of precedence shows. The keys also mix two
        // spellings, adFill and ad-delay, and both must be accepted.
        var json = """{ "variant": "cat", "width": 1000, "height": 600, "adFill": "none", "ad-delay": 2.5 }""";
        var env = new Dictionary<string, string> { ["ECHOPET_WIDTH"] = "1100", ["ECHOPET_VARIANT"] = "Panther" };
        var s = Load(["--width", "1200"], env, json);
        Assert.Equal(1200, s.Width);
        // The environment's "Panther" wins over the file's "cat" and comes out in lower case.
        Assert.Equal("panther", s.Variant);
        Assert.Equal(600, s.Height);
        Assert.Equal("none", s.AdFill);
        Assert.Equal(2.5f, s.AdDelay);
        // No source sets frames, so this is the default, as is the husky variant below.
        Assert.Equal(5, s.Frames);
        Assert.Equal("husky", Load([]).Variant);
    }

    [Fact]
    public void Analytics_keys_come_from_file_or_environment_and_are_never_printed()
    {
        // The variable's suffix names the variant in upper case and the file writes "Husky", yet
        // both keys are looked up in lower case; the two sources are merged per variant.
        var s = Load(["--variant", "husky"], new Dictionary<string, string> { ["ECHOPET_ANALYTICS_KEY_PANDA"] = "env-secret" },
            """{ "analyticsKeys": { "Husky": "file-secret" } }""");
        Assert.Equal("file-secret", s.AnalyticsKeyFor("husky"));
        Assert.Equal("env-secret", s.AnalyticsKeyFor("panda"));
        // under the names the game reads: every configured variant's key, since some variants start with another's
        Assert.Equal("file-secret", s.ToEngineSettings()["analytics.husky.key"]);
        Assert.Equal("env-secret", s.ToEngineSettings()["analytics.panda.key"]);
        Assert.DoesNotContain("analyticsKey", s.ToEngineSettings().Keys);
        // Both sample keys contain the word "secret", so this one check covers them; the masked
        // entry below shows that a key's presence is still reported.
        Assert.DoesNotContain("secret", s.ToString());
        Assert.Contains("analyticsKey=****", s.ToString());
        Assert.DoesNotContain("secret", Settings.Usage());
    }

    /// <summary>
    /// The cases are a value of the wrong type, an unknown name, a root that is not an object, and
    /// text that stops before its value.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": \"wide\" }", "not a whole number")]
    [InlineData("{ \"colour\": \"red\" }", "unknown setting 'colour'")]
    [InlineData("[1, 2]", "must hold a JSON object")]
    [InlineData("{ \"width\": ", "cannot be read")]
    public void A_bad_settings_file_is_reported(string json, string message)
    {
        var e = Assert.Throws<SettingsException>(() => Load([], null, json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// An unquoted t, n, f or 0 leads a JSON parser into true, null, false or a number before it
    /// fails on the key's text. The last case is a proper string until its invalid \q escape, so
    /// the failure comes after the whole key has been read.
    /// </summary>
    [Theory]
    [InlineData("{ \"analyticsKeys\": { \"husky\": tQZEE6QSDGOE3JFFSJL } }")]
    [InlineData("{ \"analyticsKeys\": { \"husky\": nQZEE6QSDGOE3JFFSJL } }")]
    [InlineData("{ \"analyticsKeys\": { \"husky\": fQZEE6QSDGOE3JFFSJL } }")]
    [InlineData("{ \"analyticsKeys\": { \"husky\": 0QZEE6QSDGOE3JFFSJL } }")]
    [InlineData("{ \"analyticsKeys\": { \"husky\": \"QZEE6QSDGOE3JFFSJL\\q\" } }")]
    public void A_settings_file_that_is_not_json_is_reported_without_quoting_its_text(string json)
    {
        var e = Assert.Throws<SettingsException>(() => Load([], null, json));
        Assert.Contains("not valid JSON (line 1, byte", e.Message);
        const string key = "QZEE6QSDGOE3JFFSJL";
        // Checks each pair of neighbouring characters, QZ, ZX and so on to EF, so even a short
        // fragment of the key in the message fails the test.
        for (int i = 0; i + 2 <= key.Length; i++) Assert.DoesNotContain(key.Substring(i, 2), e.Message.Replace("settings.json", ""));
    }

    [Fact]
    public void Paths_in_the_settings_file_expand_the_home_directory_as_a_shell_would()
    {
        // HOME must be set for this test. Its trailing slash is cut so that joining "/echodata"
        // gives a single slash.
        string home = Environment.GetEnvironmentVariable("HOME")!.TrimEnd('/');
        var s = Load([], null, """{ "dataDir": "~/echodata", "screenshot": "$HOME/shots/a.png", "audioOut": "${HOME}/out.wav" }""");
        Assert.Equal(home + "/echodata", s.DataDir);
        Assert.Equal(home + "/shots/a.png", s.Screenshot);
        Assert.Equal(home + "/out.wav", s.AudioOut);
        // These calls pass the home directory in, so their results do not depend on the machine;
        // "/h/" must lose its slash as well.
        Assert.Equal("/h/x", Settings.ExpandHome("~/x", "/h"));
        Assert.Equal("/h", Settings.ExpandHome("~", "/h/"));
        Assert.Equal("a~/b", Settings.ExpandHome("a~/b", "/h")); // only a leading ~ is the home directory
        // The tilde counts only when it stands alone or is followed by a slash, so another user's
        // home is left unexpanded.
        Assert.Equal("~user/x", Settings.ExpandHome("~user/x", "/h"));
    }

    /// <summary>
    /// Values arrive as strings in normal form: "skipped" takes the enum's spelling, a bare switch
    /// becomes "true", and the name=value form can turn a switch off.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--ad-result", "skipped" }, "ads.result", "Skipped")]
    [InlineData(new[] { "--no-audio" }, "noAudio", "true")]
    [InlineData(new[] { "--skip-intro=false" }, "skipIntro", "false")]
    [InlineData(new[] { "--catalogue-url", "http://127.0.0.1:8080/list.json" }, "catalogueUrl", "http://127.0.0.1:8080/list.json")]
    [InlineData(new[] { "--ad-delay", "0.25" }, "ads.delay", "0.25")]
    public void Options_reach_the_engine_settings(string[] args, string key, string value)
        => Assert.Equal(value, Load(args).ToEngineSettings()[key]);

    [Fact]
    public void Ad_options_are_the_ones_the_ad_stand_ins_read()
    {
        var log = new Host.LogSink(false);
        // Runs the whole chain from option text through the engine dictionary to the ad settings,
        // so a key name that differs between writer and reader shows up here.
        var ads = Host.Platform.Ads.AdStandInSettings.FromSettings(
            Load(["--ad-fill", "none", "--ad-result", "Failed", "--ad-delay", "1.5"]).ToEngineSettings(), log);
        Assert.Equal(Host.Platform.Ads.VideoShowResult.Failed, ads.ForcedResult);
        Assert.Equal(1.5f, ads.LoadDelaySeconds);
        Assert.All(Enum.GetValues<Host.Platform.Ads.AdKind>(), k => Assert.False(ads.Fills(k)));
        // An empty log shows that the reader had nothing to report about these values.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The cases are a URL that is not a web address, a variant that is a path, a count below one,
    /// an option without its value, a word that is no option, and an input file that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("--catalogue-url file:///etc/passwd")]
    [InlineData("--variant ../../etc")]
    [InlineData("--frames 0")]
    [InlineData("--height")]
    [InlineData("stray")]
    [InlineData("--mic-file /nonexistent/words.wav")]
    public void Unsafe_or_malformed_values_are_refused(string args)
        => Assert.Throws<SettingsException>(() => Load(args.Split(' ')));
}
