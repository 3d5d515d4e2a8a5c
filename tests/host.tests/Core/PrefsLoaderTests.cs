/*
 * Gives PreferenceStore damaged, hand-edited and randomly mutated files, and checks that loading
 * does not throw, that unaffected keys survive and that the file's bytes are kept in a copy beside
 * it. It also covers saving odd values and saving where writing fails. The recurring pattern is
 * load, save, then load again with a fresh log, which must stay empty. For the random test, a file
 * written by the store is split into a Model, edited by Mutate and joined again by Compose as raw
 * bytes, so that the result may be invalid. ReadOnly locks a folder for the test that needs
 * copying to fail.
 */
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Host.Tests.Core;

/// <summary>The store's loader against files it did not write: nothing on disk may keep the game from starting.</summary>
public sealed class PrefsLoaderTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// folder. Nothing is created on disk here.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "echopet-prefsload-" + Guid.NewGuid().ToString("N"));
    private string StoreFile => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// GetFiles throws for a missing folder, hence the empty result in that case.
    /// </summary>
    private string[] Aside() => Directory.Exists(_dir) ? Directory.GetFiles(_dir, "prefs.json.damaged-*") : [];

    /// <summary>A store as the game writes it.</summary>
    private static byte[] RealSavedFile(string dir)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "prefs.json");
        // Written through the store itself, so the mutations start from its real format. Each of
        // the three types gets two keys, so one can be damaged while the other remains.
        var s = new PreferenceStore(path, new LogSink(false));
        s.SetInt("GameCoins", 1234);
        s.SetInt("IsFirstLoad", 1);
        s.SetFloat("Volume", 0.75f);
        s.SetFloat("Hunger", 42.5f);
        s.SetString("PetName", "Rex");
        s.SetString("LastDay", "2026-12-24");
        s.Save();
        return File.ReadAllBytes(path);
    }

    public static TheoryData<string, string, string> HandEditedFiles => new()
    {
        // file, key the warning names, a key that must survive
        { """{"version":1,"ints":{"GameCoins":1234},"floats":{"Volume":1e39},"strings":{}}""", "'Volume'", "GameCoins" },
        { """{"version":1,"ints":{"GameCoins":1234,"GameCoins":5},"floats":{"Volume":0.5},"strings":{}}""", "'GameCoins'", "Volume" },
        { """{"version":1,"ints":{"GameCoins":2147483648,"Day":3},"floats":{},"strings":{}}""", "'GameCoins'", "Day" },
        { """{"version":1,"ints":{"GameCoins":1.5,"Day":3},"floats":{},"strings":{}}""", "'GameCoins'", "Day" },
        { """{"version":1,"ints":{"Day":3},"floats":{"Volume":-1e400},"strings":{}}""", "'Volume'", "Day" },
        { """{"version":1,"ints":{"Day":3},"floats":{},"strings":{"Name":{"first":"Rex"}}}""", "'Name'", "Day" },
        { """{"version":1,"ints":{"Day":3},"floats":{"Day":2.0},"strings":{}}""", "'Day'", "Day" },
        { """{"version":1,"ints":{"Day":3},"floats":[1,2],"strings":{}}""", "'floats'", "Day" },
        { """{"version":1,"ints":{"Day":3},"strings":"Rex"}""", "'strings'", "Day" },
        { """{"version":1,"ints":{"Day":3},"strings":{"Name":"\ud800"}}""", "'Name'", "Day" },
    };

    [Theory]
    [MemberData(nameof(HandEditedFiles))]
    public void A_value_the_store_cannot_hold_is_dropped_with_one_warning_and_the_file_kept_aside_byte_for_byte(string json, string named, string kept)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StoreFile, json);
        var log = new LogSink(false);
        var s = new PreferenceStore(StoreFile, log);

        Assert.True(s.HasKey(kept), $"'{kept}' was lost");
        // Searches for the name with its quotes, so that one problem is shown to give one entry
        // and not several.
        var dropped = log.Entries.Where(e => e.Text.Contains(named, StringComparison.Ordinal)).ToList();
        Assert.Single(dropped);
        Assert.Equal(LogLevel.Warning, dropped[0].Level);
        var aside = Assert.Single(Aside());
        // WriteAllText writes UTF-8 without a byte order mark, so these bytes are exactly what was
        // on disk.
        Assert.Equal(Encoding.UTF8.GetBytes(json), File.ReadAllBytes(aside));
        Assert.Contains(log.Entries, e => e.Text.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

        // Saving must replace the damaged file with a good one: the next load has nothing to
        // report and still has the surviving key.
        s.SetInt("Saved", 1);
        s.Save();
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        var next = new LogSink(false);
        var again = new PreferenceStore(StoreFile, next);
        Assert.Empty(next.Entries);
        Assert.Equal(1, again.GetInt("Saved"));
        Assert.True(again.HasKey(kept));
    }

    [Fact]
    public void The_first_of_a_duplicate_key_is_kept_and_a_file_is_kept_aside_only_once_however_often_it_is_loaded()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StoreFile, """{"version":1,"ints":{"GameCoins":1234,"GameCoins":5}}""");
        // Nothing is saved between the loads, so every round meets the same damaged file. The
        // second and third must recognise the existing copy and not add another.
        for (int i = 0; i < 3; i++)
        {
            var log = new LogSink(false);
            Assert.Equal(1234, new PreferenceStore(StoreFile, log).GetInt("GameCoins"));
            if (i > 0) Assert.Contains(log.Entries, e => e.Text.Contains("already kept aside", StringComparison.Ordinal));
        }
        Assert.Single(Aside());
    }

    [Fact]
    public void Saving_never_throws_whatever_is_in_memory()
    {
        var log = new LogSink(false);
        var s = new PreferenceStore(StoreFile, log);
        // JSON has no number for infinity or NaN, so these two keys are expected to be absent
        // after reloading, without a warning.
        s.SetFloat("Inf", float.PositiveInfinity);
        s.SetFloat("NaN", float.NaN);
        // Half a surrogate pair cannot be encoded as UTF-8. It comes back as the replacement
        // character U+FFFD, in the key as well as in the value.
        s.SetString("Lone\ud800", "half \udc00 a pair");
        s.SetString("Null", null!);
        s.SetInt("Min", int.MinValue);
        s.SetFloat("Max", float.MaxValue);
        s.Save();
        Assert.Equal(1, s.SaveCount);
        var next = new LogSink(false);
        var again = new PreferenceStore(StoreFile, next);
        Assert.Empty(next.Entries);
        Assert.Equal("half \ufffd a pair", again.GetString("Lone\ufffd"));
        // The null string returns as "" and not as the default "d", which shows that its key was
        // stored.
        Assert.Equal((int.MinValue, float.MaxValue, ""), (again.GetInt("Min"), again.GetFloat("Max"), again.GetString("Null", "d")));
        Assert.False(again.HasKey("Inf") || again.HasKey("NaN"));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_once_and_again_only_after_a_success()
    {
        var log = new LogSink(false);
        var s = new PreferenceStore(StoreFile, log);
        Directory.CreateDirectory(StoreFile); // the store's name taken by a folder: every write fails
        // 23 failed saves give one error entry. The last value set is 22, and the store must stay
        // dirty so that it is not lost.
        for (int i = 0; i < 23; i++) { s.SetInt("Coins", i); s.Save(); }
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(s.IsDirty);

        Directory.Delete(StoreFile);
        // No value is set before this save; it writes because the earlier failures left the store
        // dirty. SaveCount becomes 1, so failed attempts are not counted.
        s.Save();
        Assert.Equal(1, s.SaveCount);
        Assert.Equal(22, new PreferenceStore(StoreFile, new LogSink(false)).GetInt("Coins"));

        File.Delete(StoreFile);
        Directory.CreateDirectory(StoreFile);
        // The success in between ended the first run of failures, so this new run adds one more
        // entry, making 2.
        for (int i = 0; i < 5; i++) { s.SetInt("Coins", i); s.Save(); }
        Assert.Equal(2, log.Count(LogLevel.Error));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void In_a_read_only_folder_the_warning_does_not_claim_a_copy_that_was_not_made()
    {
        Directory.CreateDirectory(_dir);
        // The text breaks off before its closing braces, so the file cannot be parsed at all.
        File.WriteAllText(StoreFile, "{\"version\":1,\"ints\":{\"coins\":4");
        // The lock must be released before Dispose deletes the folder, and leaving this block does
        // that even when an assertion fails.
        using (ReadOnly.Folder(_dir))
        {
            var log = new LogSink(false);
            var s = new PreferenceStore(StoreFile, log);
            Assert.Empty(Aside());
            // One entry has to report both the damage and the failed copy, without also claiming
            // success.
            var w = Assert.Single(log.Entries);
            Assert.Contains("could not be kept aside", w.Text);
            Assert.DoesNotContain("was kept aside", w.Text);
            for (int i = 0; i < 10; i++) { s.SetInt("coins", i); s.Save(); }
            Assert.Equal(1, log.Count(LogLevel.Error));
        }
    }

    // ---- fuzzing: a real file, its structure mutated ----

    private static readonly string[] IntValues =
        ["0", "-0", "2147483647", "-2147483648", "2147483648", "-2147483649", "9223372036854775808", "1e3", "1.5", "1e400", "-1e400", "\"5\"", "true", "null", "[]", "{}", "[1,[2]]"];
    /// <summary>
    /// Raw JSON texts around the limits of float: 3.4028234663852886e38 is its largest value,
    /// 3.5e38 lies just above, and 1e-46 is too small to be anything but zero.
    /// </summary>
    private static readonly string[] FloatValues =
        ["0", "3.4028234663852886e38", "-3.4028234663852886e38", "3.5e38", "1e39", "-1e39", "1e-46", "1e308", "1e400", "-1e400", "2147483648", "\"0.5\"", "false", "null", "{\"a\":1}"];
    private static readonly string[] StringValues =
        ["\"\"", "\"Rex\"", "\"\\u0000\"", "\"\\ud800\"", "\"\\udc00x\"", "\"\\ud83d\\ude00\"", "5", "true", "null", "[\"a\"]", "{}"];
    private static readonly string[] SectionValues = ["[]", "5", "\"ints\"", "null", "true", "[{}]", "{}"];
    private static readonly byte[][] BadUtf8 = [[0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xC0, 0xAF], [0x80, 0x80]];

    private sealed class Model
    {
        /// <summary>
        /// When body is set, it is written as it stands and props is ignored; when it is null, the
        /// section is an object built from props. Keys already include their quotes. Lists and not
        /// dictionaries, because order matters and duplicates must be possible.
        /// </summary>
        public List<(string name, byte[]? body, List<(byte[] key, byte[] value)> props)> Sections = new();
    }

    private static Model Decompose(byte[] file)
    {
        var m = new Model();
        using var doc = JsonDocument.Parse(file);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) { m.Sections.Add((p.Name, Encoding.UTF8.GetBytes(p.Value.GetRawText()), new())); continue; }
            // Raw text keeps numbers spelled as in the file. ToList copies everything now, as the
            // elements cannot be read once the document is disposed.
            var props = p.Value.EnumerateObject().Select(q => (Quote(q.Name), Encoding.UTF8.GetBytes(q.Value.GetRawText()))).ToList();
            m.Sections.Add((p.Name, null, props));
        }
        return m;
    }

    /// <summary>
    /// Serializing adds the quotes and escapes, so the result can go straight into the file as a
    /// key.
    /// </summary>
    private static byte[] Quote(string s) => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(s));

    /// <summary>
    /// Joins the parts without checking them. A JSON writer would refuse or repair the broken input
    /// that the mutations are meant to produce.
    /// </summary>
    private static byte[] Compose(Model m)
    {
        var o = new List<byte>();
        void Add(string s) => o.AddRange(Encoding.UTF8.GetBytes(s));
        Add("{");
        for (int i = 0; i < m.Sections.Count; i++)
        {
            var (name, body, props) = m.Sections[i];
            if (i > 0) Add(",");
            o.AddRange(Quote(name));
            Add(":");
            if (body != null) { o.AddRange(body); continue; }
            Add("{");
            for (int j = 0; j < props.Count; j++)
            {
                if (j > 0) Add(",");
                o.AddRange(props[j].key);
                Add(":");
                o.AddRange(props[j].value);
            }
            Add("}");
        }
        Add("}");
        return o.ToArray();
    }

    /// <summary>
    /// Encodes the text as it is, without adding quotes, unlike Quote.
    /// </summary>
    private static byte[] Ascii(string s) => Encoding.UTF8.GetBytes(s);
    private static T Pick<T>(Random r, T[] a) => a[r.Next(a.Length)];

    private static byte[] Mutate(byte[] real, Random r)
    {
        var m = Decompose(real);
        // One to four edits, each made on the result of the ones before.
        int edits = 1 + r.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int si = r.Next(m.Sections.Count);
            // props is the list held by the model, so changes to it take effect directly. name and
            // body are copies, so replacing a body means assigning the whole tuple back to
            // m.Sections[si].
            var (name, body, props) = m.Sections[si];
            string[] values = name switch { "ints" => IntValues, "floats" => FloatValues, "strings" => StringValues, _ => IntValues };
            switch (r.Next(11))
            {
                case 0: // a value at or beyond its type's range, or of another type
                    if (props.Count > 0) { int k = r.Next(props.Count); props[k] = (props[k].key, Ascii(Pick(r, values))); }
                    break;
                case 1: // a value from another section's type
                    // The inner Pick chooses among all three lists, so the section's own type can
                    // come up too.
                    if (props.Count > 0) { int k = r.Next(props.Count); props[k] = (props[k].key, Ascii(Pick(r, Pick(r, new[] { IntValues, FloatValues, StringValues })))); }
                    break;
                case 2: // a duplicate key, in the same section or another
                    if (props.Count > 0)
                    {
                        var dup = props[r.Next(props.Count)];
                        var target = m.Sections[r.Next(m.Sections.Count)].props;
                        // Count + 1 allows insertion after the last element and also works on an
                        // empty list.
                        target.Insert(r.Next(target.Count + 1), (dup.key, Ascii(Pick(r, values))));
                    }
                    break;
                case 3: // a section of the wrong shape
                    m.Sections[si] = (name, Ascii(Pick(r, SectionValues)), props);
                    break;
                case 4: // a section twice
                    // Repeats the section's name with one new key, so the loader meets two
                    // sections of the same name.
                    m.Sections.Insert(r.Next(m.Sections.Count + 1), (name, null, [(Ascii("\"Extra\""), Ascii(Pick(r, values)))]));
                    break;
                case 5: // deep nesting, inside a value or as the section
                {
                    int depth = Pick(r, new[] { 2, 20, 255, 300, 5000 });
                    // The brackets balance, so this is well-formed JSON whose only oddity is its
                    // depth.
                    byte[] deep = Ascii(new string('[', depth) + new string(']', depth));
                    if (r.Next(2) == 0 && props.Count > 0) { int k = r.Next(props.Count); props[k] = (props[k].key, deep); }
                    else m.Sections[si] = (name, deep, props);
                }
                break;
                case 6: // invalid UTF-8 in a key
                    // Assembled from bytes because encoding a string would put valid replacement
                    // characters in place of the broken sequences.
                    if (props.Count > 0) { int k = r.Next(props.Count); props[k] = ([.. Ascii("\"K"), .. Pick(r, BadUtf8), .. Ascii("\"")], props[k].value); }
                    break;
                case 7: // invalid UTF-8 in a string value
                    if (props.Count > 0) { int k = r.Next(props.Count); props[k] = (props[k].key, [.. Ascii("\"v"), .. Pick(r, BadUtf8), .. Ascii("\"")]); }
                    break;
                case 8: // an entry the store does not know
                    m.Sections.Insert(r.Next(m.Sections.Count + 1), ("extra" + r.Next(3), Ascii(Pick(r, values)), new()));
                    break;
                case 9: // a key of odd characters
                    // Quote escapes the control characters, so this key is odd but valid. It is 2
                    // to 201 characters long.
                    if (props.Count > 0) { int k = r.Next(props.Count); props[k] = (Quote(new string('\n', 1) + new string('x', r.Next(200)) + "\u0001"), props[k].value); }
                    break;
                default: // a section removed
                    m.Sections.RemoveAt(si);
                    // The next edit indexes a randomly chosen section and would fail on an empty
                    // list, so one entry is put back.
                    if (m.Sections.Count == 0) m.Sections.Add(("version", Ascii("1"), new()));
                    break;
            }
        }
        byte[] file = Compose(m);
        // now and then the bytes themselves: cut short, or one byte changed
        int damage = r.Next(20);
        // Compose returns at least "{}", so Next gets a positive length. The cut loses at least
        // the last byte and may leave an empty file.
        if (damage == 0) file = file[..r.Next(file.Length)];
        else if (damage == 1 && file.Length > 0) file[r.Next(file.Length)] = (byte)r.Next(256);
        return file;
    }

    [Fact]
    public void Mutated_saved_files_never_throw_and_the_next_start_is_clean()
    {
        byte[] real = RealSavedFile(_dir);
        // A fixed seed repeats the same sequence of mutations, so a failing file number can be
        // reproduced.
        var rng = new Random(20261225);
        int loaded = 0, escapes = 0, dropped = 0, damaged = 0;
        const int Files = 1500;
        for (int n = 0; n < Files; n++)
        {
            byte[] file = Mutate(real, rng);
            // Copies left from the round before would otherwise be counted by Aside below.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(StoreFile, file);
            var log = new LogSink(false);
            try
            {
                var s = new PreferenceStore(StoreFile, log);
                loaded++;
                var aside = Aside();
                bool anything = log.Count(LogLevel.Warning) > 0;
                // a copy exists exactly when something was left out, and it is the file as it was
                Assert.Equal(anything ? 1 : 0, aside.Length);
                if (aside.Length == 1) Assert.Equal(file, File.ReadAllBytes(aside[0]));
                // Checked before the save, which creates the file again. If it is still there,
                // single values were left out; if it is gone, it was set aside whole.
                if (anything && File.Exists(StoreFile)) dropped++;
                else if (anything) damaged++;

                // The round number differs each time, so reading it back proves that this round's
                // save was written.
                s.SetInt("Touched", n);
                s.Save();
                Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
                var next = new LogSink(false);
                var again = new PreferenceStore(StoreFile, next);
                Assert.Empty(next.Entries);
                Assert.Equal(n, again.GetInt("Touched"));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Failed assertions are excluded by the filter and end the test at once. Other
                // exceptions are counted and printed with their file, so one run shows them all.
                escapes++;
                output.WriteLine($"escape #{n}: {e.GetType().Name}: {e.Message}\n{Encoding.UTF8.GetString(file)}");
            }
        }
        output.WriteLine($"{loaded} of {Files} mutated files loaded, {escapes} escapes; {dropped} with values left out, {damaged} kept aside whole");
        Assert.Equal(0, escapes);
        Assert.Equal(Files, loaded);
        // Guards the test itself: if the mutations became too mild, it would pass without proving
        // much. More than 375 of the 1500 files must lose values, and at least one must be set
        // aside whole.
        Assert.True(dropped > Files / 4 && damaged > 0, $"the mutations reach too little: {dropped} dropped, {damaged} damaged");
    }
}

/// <summary>Makes a folder unwritable for the test's duration, for root too (the immutable attribute).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class ReadOnly
{
    public static IDisposable Folder(string dir)
    {
        // Taking away write permission is enough for an ordinary user. Root ignores the mode bits,
        // so the probe below decides whether the immutable attribute is needed as well.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        bool immutable = false;
        if (Writable(dir)) immutable = Chattr("+i", dir);
        // Fails here, because in a folder that is still writable the calling test would be
        // checking the wrong situation.
        Assert.False(Writable(dir), $"{dir} could not be made read-only (chattr missing?)");
        return new Undo(() =>
        {
            // The attribute has to go first, since the mode of an immutable folder cannot be
            // changed. It is removed only if it was set here.
            if (immutable) Chattr("-i", dir);
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        });
    }

    private static bool Writable(string dir)
    {
        string probe = Path.Combine(dir, ".probe-" + Guid.NewGuid().ToString("N"));
        // Tries a real write, as permission bits do not tell what root may do. Exceptions other
        // than the two caught here are passed on.
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool Chattr(string flag, string dir)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, dir]) { RedirectStandardError = true });
            p!.WaitForExit();
            // A nonzero exit code, such as for a missing privilege, and a program that cannot be
            // started both come back as false; Folder then finds out by probing again.
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
