/*
 * Checks that a preference store keeps ints, floats and strings across restarts and recovers from
 * broken files. xUnit makes a new instance of the class per test case, so the constructor and
 * Dispose give it a private directory that is removed afterwards. Tests save through one store, or
 * write the JSON by hand, and then read through a new store on the same path, so the values seen
 * come from disk. The log sink shows whether loading stayed quiet or warned. The last test drives
 * the store through the engine instead.
 */
namespace Host.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "echopet-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hides System.IO.File inside the class, which is why the tests spell out the full name when
    /// they touch the disk.
    /// </summary>
    private string File => Path.Combine(_dir, "prefs.json");
    private readonly LogSink _log = new(false);

    public PrefsTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private PreferenceStore Saved()
    {
        var s = new PreferenceStore(File, _log);
        s.SetInt("coins", 42);
        s.SetFloat("volume", 0.5f);
        s.SetString("name", "Rex");
        s.Save();
        return s;
    }

    [Fact]
    public void Values_survive_a_restart_and_wrong_typed_reads_give_the_default()
    {
        Saved();
        var s = new PreferenceStore(File, _log);
        Assert.Equal(42, s.GetInt("coins"));
        Assert.Equal(0.5f, s.GetFloat("volume"));
        Assert.Equal("Rex", s.GetString("name"));
        Assert.Equal(7, s.GetInt("missing", 7));
        // The key exists as an int, yet a float read returns the fallback -1 rather than
        // converting 42.
        Assert.Equal(-1f, s.GetFloat("coins", -1f));
        Assert.Equal("d", s.GetString("coins", "d"));
        Assert.Equal(3, s.GetInt("name", 3));
        Assert.Equal(9, s.GetInt("volume", 9));
        Assert.True(s.HasKey("coins"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Setting_another_type_replaces_the_key_and_delete_all_clears()
    {
        var s = Saved();
        s.SetString("coins", "many");
        // A key has one type at a time: had the old int survived beside the new string, this would
        // give 42 instead of 0.
        Assert.Equal(0, s.GetInt("coins"));
        Assert.Equal("many", s.GetString("coins"));
        s.DeleteAll();
        s.Save();
        var again = new PreferenceStore(File, _log);
        Assert.False(again.HasKey("coins") || again.HasKey("name") || again.HasKey("volume"));
    }

    public static TheoryData<string?> LeftoverTemps => new()
    {
        "{\"version\":1,\"ints\":{\"coi", // killed while writing
        "",                                // killed right after creating it
        "{\"version\":1,\"ints\":{\"coins\":99},\"floats\":{},\"strings\":{}}", // killed just before the rename
    };

    [Theory]
    [MemberData(nameof(LeftoverTemps))]
    public void A_process_killed_mid_write_keeps_the_last_complete_store(string? temp)
    {
        Saved();
        // Must be in place before the store is constructed, because leftovers are dealt with while
        // loading.
        System.IO.File.WriteAllText(File + ".tmp", temp);
        var s = new PreferenceStore(File, _log);
        // The third case is valid JSON with coins 99, so reading 42 proves that the main file wins
        // even over a complete temp file.
        Assert.Equal(42, s.GetInt("coins"));
        Assert.Equal("Rex", s.GetString("name"));
        Assert.False(System.IO.File.Exists(File + ".tmp"));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
        s.SetInt("coins", 43);
        s.Save();
        Assert.Equal(43, new PreferenceStore(File, _log).GetInt("coins"));
    }

    [Fact]
    public void A_complete_temp_file_with_no_main_file_is_adopted()
    {
        // killed between writing the very first store and renaming it into place
        System.IO.File.WriteAllText(File + ".tmp", "{\"version\":1,\"ints\":{\"coins\":5},\"floats\":{},\"strings\":{}}");
        var s = new PreferenceStore(File, _log);
        Assert.Equal(5, s.GetInt("coins"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"coins\":4")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_from_defaults_with_one_warning(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var s = new PreferenceStore(File, _log);
        Assert.Equal(0, s.GetInt("coins"));
        Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, _log.Entries[0].Level);
        // The suffix after "damaged-" is not fixed, so the copy is found by pattern and its text
        // compared with the damaged input.
        var aside = Directory.GetFiles(_dir, "prefs.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, System.IO.File.ReadAllText(aside[0]));
        s.SetInt("coins", 1);
        s.Save();
        Assert.Equal(1, new PreferenceStore(File, _log).GetInt("coins"));
    }

    [Fact]
    public void Values_of_the_wrong_type_in_the_file_read_as_defaults()
    {
        System.IO.File.WriteAllText(File, "{\"version\":1,\"ints\":{\"a\":\"x\",\"b\":1.5,\"ok\":2},\"floats\":{\"f\":\"1\"},\"strings\":{\"s\":3}}");
        var s = new PreferenceStore(File, _log);
        // A bad entry costs only itself: "a" is text and "b" is not a whole number, so both give
        // -1, while "ok" beside them still reads 2.
        Assert.Equal((-1, -1, 2), (s.GetInt("a", -1), s.GetInt("b", -1), s.GetInt("ok", -1)));
        Assert.Equal(-1f, s.GetFloat("f", -1f));
        Assert.Equal("d", s.GetString("s", "d"));
    }

    [Fact]
    public void The_engine_saves_on_scene_change_when_dirty_every_few_seconds_and_at_exit()
    {
        // Needs a store backed by a real file, since the end of the test reopens its path.
        using var host = Hosts.New(inMemoryPrefs: false);
        var prefs = host.Engine.Prefs;
        host.Engine.Scenes.Register("S", _ => { });
        prefs.SetInt("a", 1);
        host.LoadScene("S");
        Assert.Equal(1, prefs.SaveCount);
        prefs.SetInt("a", 2);
        // The extra 0.1 s carries the run past the autosave interval, so the second save is due
        // without a scene change.
        host.RunFor((float)host.Engine.Options.AutosaveSeconds + 0.1f);
        Assert.Equal(2, prefs.SaveCount);
        host.RunFor(10f);
        Assert.Equal(2, prefs.SaveCount); // nothing changed, nothing written
        prefs.SetInt("a", 3);
        // No frame runs after the last set, so neither the timer nor a scene change can write the
        // 3; the shutdown has to.
        host.Engine.Shutdown();
        Assert.Equal(3, new PreferenceStore(prefs.FilePath, new LogSink(false)).GetInt("a"));
    }
}
