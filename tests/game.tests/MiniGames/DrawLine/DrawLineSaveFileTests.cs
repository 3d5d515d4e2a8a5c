/*
 * Tests how DataManager writes, reads, merges, resets and recovers the mission records, in binary
 * and in XML. The Fixture builds a scene with the given level counts; InitGameData then reconciles
 * that scene with the file, and Read loads the file again, so results are checked on disk and not
 * just in memory. The static readers and writers are also called directly, to make damaged input
 * and to try thousands of altered files.
 */
using System.Text;
using GameDrawLine;
using Host;
using Host.Testing;
using static GameDrawLine.DataManager;

namespace Game.Tests.MiniGames.DrawLine;

/// <summary>The mission and level records and their save file, on a fresh data directory.</summary>
public class DrawLineSaveFileTests
{
    /// <summary>
    /// Owns the headless host, and with it the data directory, so each test holds it in a using
    /// declaration.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public HeadlessHost Host { get; } = new(new HeadlessOptions());
        public DataManager Manager { get; private set; } = null!;
        public List<Mission> Missions { get; } = new();

        public Fixture(SerilizationMethod method, params int[] levelCounts)
        {
            // The save method is set in the same build callback that creates the manager and the
            // missions, before the first step runs. Counts 10, 8, 12 become Mission-1 to Mission-3
            // in that order.
            Host.Engine.Build(() =>
            {
                Manager = new GameObject("DataManager").AddComponent<DataManager>();
                Manager.serilizationMethod = method;
                for (int i = 0; i < levelCounts.Length; i++) AddMission(i + 1, levelCounts[i]);
            });
            Host.Step();
        }

        /// <summary>
        /// The id goes into the object's name only. The levels are blank because these tests depend
        /// on how many there are, not on what they hold.
        /// </summary>
        public Mission AddMission(int id, int levels)
        {
            var go = new GameObject("Mission-" + id) { Tag = "Mission" };
            var lm = go.AddComponent<LevelsManager>();
            for (int k = 0; k < levels; k++) lm.levels.Add(new Level());
            var m = go.AddComponent<Mission>();
            Missions.Add(m);
            return m;
        }

        /// <summary>
        /// Follows the manager's current method, so .bin or .xml. The property hides the Path class
        /// inside this type, hence the full System.IO.Path.
        /// </summary>
        public string Path => System.IO.Path.Combine(Host.DataDirectory, Manager.fileName + (Manager.serilizationMethod == SerilizationMethod.BINARY ? ".bin" : ".xml"));

        public void Init() => Manager.InitGameData();

        /// <summary>
        /// Goes to the file each time; a null result becomes an exception, so a missing file is not
        /// taken for an empty list.
        /// </summary>
        public List<MissionData> Read() => Manager.LoadMissionsFromFile() ?? throw new InvalidOperationException("no records");

        public bool Logged(string text) => Host.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(SerilizationMethod.BINARY)]
    [InlineData(SerilizationMethod.XML)]
    public void A_first_start_writes_mission_one_open_and_each_first_level_open(SerilizationMethod method)
    {
        using var f = new Fixture(method, 10, 8, 12);
        f.Init();
        // The flag and the log line show that no file was found; the records read next were
        // therefore made from the scene.
        Assert.True(f.Manager.isNullOrEmpty);
        Assert.True(f.Logged(f.Path + " is not exists"));
        var records = f.Read();
        Assert.Equal([1, 2, 3], records.Select(m => m.ID));
        Assert.Equal([false, true, true], records.Select(m => m.isLocked));
        Assert.Equal([10, 8, 12], records.Select(m => m.levelsData.Count));
        foreach (var m in records)
        {
            Assert.Equal(Enumerable.Range(1, m.levelsData.Count), m.levelsData.Select(l => l.ID));
            Assert.All(m.levelsData, l => Assert.Equal(l.ID != 1, l.isLocked));
            Assert.All(m.levelsData, l => Assert.Equal(0, l.starsNumber));
        }
        // The element names are part of the XML format, so a renamed class or field would make
        // existing saves unreadable and fails here.
        if (method == SerilizationMethod.XML)
        {
            var text = File.ReadAllText(f.Path);
            foreach (var element in new[] { "<ArrayOfMissionData>", "<MissionData>", "<levelsData>", "<LevelData>", "<starsNumber>0</starsNumber>", "<isLocked>true</isLocked>" })
                Assert.Contains(element, text, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(SerilizationMethod.BINARY)]
    [InlineData(SerilizationMethod.XML)]
    public void The_merge_keeps_file_records_renews_a_changed_mission_and_drops_a_gone_one(SerilizationMethod method)
    {
        using var f = new Fixture(method, 10, 8, 12);
        f.Init();
        // the player's progress in the file
        var saved = f.Read();
        saved[0].levelsData[1].isLocked = false;
        saved[0].levelsData[1].starsNumber = 2;
        saved[1].isLocked = false;
        saved[1].levelsData[3].starsNumber = 3;
        // No object in the scene stands for mission 9, so it must disappear from the merged list.
        saved.Add(new MissionData { ID = 9, isLocked = false });
        f.Manager.SaveMissionsToFile(saved);

        // unchanged scene: the file's records are used and nothing is written
        var stamp = File.GetLastWriteTimeUtc(f.Path);
        // Writes are counted by their log line, before the second Init, so that an unneeded save
        // shows up as a higher count.
        var writes = f.Host.Log.Entries.Count(e => e.Text.StartsWith("Saving Data", StringComparison.Ordinal));
        f.Init();
        Assert.False(f.Manager.needsToSaveNewData);
        Assert.Equal(writes, f.Host.Log.Entries.Count(e => e.Text.StartsWith("Saving Data", StringComparison.Ordinal)));
        Assert.Equal(2, f.Manager.filterdMissionsData![0].levelsData[1].starsNumber);
        // Mission 9 is left out in memory only; as nothing was saved, the file still holds it
        // until the next write.
        Assert.Equal([1, 2, 3], f.Manager.filterdMissionsData.Select(m => m.ID));

        // mission 2 gains a level: its record starts afresh, the others keep theirs, mission 9 is gone
        f.Missions[1].GetComponent<LevelsManager>()!.levels.Add(new Level());
        f.Init();
        Assert.True(f.Manager.needsToSaveNewData);
        var after = f.Read();
        Assert.Equal([1, 2, 3], after.Select(m => m.ID));
        Assert.Equal(9, after[1].levelsData.Count);
        Assert.True(after[1].isLocked);
        Assert.All(after[1].levelsData, l => Assert.Equal(0, l.starsNumber));
        Assert.Equal(2, after[0].levelsData[1].starsNumber);
        Assert.False(after[0].levelsData[1].isLocked);
        _ = stamp;
    }

    [Theory]
    [InlineData(SerilizationMethod.BINARY)]
    [InlineData(SerilizationMethod.XML)]
    public void Records_come_back_as_they_were_written(SerilizationMethod method)
    {
        using var f = new Fixture(method, 3);
        // The values are awkward on purpose: a gap in the ids, a star count of -1 and a mission
        // without levels must all survive, since writing and reading do not correct them.
        var data = new List<MissionData>
        {
            new() { ID = 1, isLocked = false, levelsData = [new() { ID = 1, isLocked = false, starsNumber = 3 }, new() { ID = 2, isLocked = true, starsNumber = -1 }] },
            new() { ID = 7, isLocked = true },
        };
        f.Manager.SaveMissionsToFile(data);
        var back = f.Read();
        Assert.Equal(Flat(data), Flat(back));
        Assert.False(File.Exists(f.Path + ".tmp"));
    }

    /// <summary>
    /// Puts all records into one string, so a single comparison covers each id, lock and star
    /// count. Mission 7, locked and without levels, becomes "7:True:".
    /// </summary>
    private static string Flat(List<MissionData> data) =>
        string.Join(";", data.Select(m => $"{m.ID}:{m.isLocked}:" + string.Join(",", m.levelsData.Select(l => $"{l.ID}/{l.isLocked}/{l.starsNumber}"))));

    private static byte[] Binary(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        // The writer is disposed before ToArray, so whatever it still holds is flushed into the
        // stream first.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    /// <summary>
    /// A small valid file with one mission and one level. Cutting three bytes off or adding one
    /// gives a file with a single defect.
    /// </summary>
    private static byte[] GoodBinary()
    {
        var ms = new MemoryStream();
        WriteBinary(ms, [new MissionData { ID = 1, isLocked = false, levelsData = [new() { ID = 1, isLocked = false }] }]);
        return ms.ToArray();
    }

    /// <summary>
    /// The binary cases follow the layout: magic, version, mission count, then for each mission an
    /// id, a one-byte flag and a level count. The huge counts have no data behind them, so they
    /// must be refused and not used to size anything. "flag 2" puts a byte where only 0 or 1 is
    /// valid, and "oversized" is one byte over the limit.
    /// </summary>
    public static TheoryData<string, SerilizationMethod, byte[]> BadFiles => new()
    {
        { "empty", SerilizationMethod.BINARY, [] },
        { "truncated", SerilizationMethod.BINARY, GoodBinary()[..^3] },
        { "trailing bytes", SerilizationMethod.BINARY, [.. GoodBinary(), 0] },
        { "garbage", SerilizationMethod.BINARY, Encoding.UTF8.GetBytes("not a save at all, just words") },
        { "huge mission count", SerilizationMethod.BINARY, Binary(w => { w.Write(BinaryMagic); w.Write(BinaryVersion); w.Write(int.MaxValue); }) },
        { "huge level count", SerilizationMethod.BINARY, Binary(w => { w.Write(BinaryMagic); w.Write(BinaryVersion); w.Write(1); w.Write(1); w.Write(false); w.Write(5000); }) },
        { "flag 2", SerilizationMethod.BINARY, Binary(w => { w.Write(BinaryMagic); w.Write(BinaryVersion); w.Write(1); w.Write(1); w.Write((byte)2); w.Write(0); }) },
        { "unknown version", SerilizationMethod.BINARY, Binary(w => { w.Write(BinaryMagic); w.Write(99); w.Write(0); }) },
        { "oversized", SerilizationMethod.BINARY, new byte[MaxFileBytes + 1] },
        { "empty xml", SerilizationMethod.XML, [] },
        { "truncated xml", SerilizationMethod.XML, Encoding.UTF8.GetBytes("<ArrayOfMissionData><MissionData><ID>1</ID>") },
        { "a DTD", SerilizationMethod.XML, Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><!DOCTYPE a [<!ENTITY x \"boom\">]><ArrayOfMissionData>&x;</ArrayOfMissionData>") },
        { "wrong root", SerilizationMethod.XML, Encoding.UTF8.GetBytes("<Missions/>") },
        { "a word for a number", SerilizationMethod.XML, Encoding.UTF8.GetBytes("<ArrayOfMissionData><MissionData><ID>one</ID><isLocked>false</isLocked><levelsData/></MissionData></ArrayOfMissionData>") },
        { "a flag that is not a flag", SerilizationMethod.XML, Encoding.UTF8.GetBytes("<ArrayOfMissionData><MissionData><ID>1</ID><isLocked>maybe</isLocked><levelsData/></MissionData></ArrayOfMissionData>") },
        { "too many missions", SerilizationMethod.XML, Encoding.UTF8.GetBytes("<ArrayOfMissionData>" + string.Concat(Enumerable.Repeat("<MissionData><ID>1</ID><isLocked>true</isLocked><levelsData/></MissionData>", 65)) + "</ArrayOfMissionData>") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_logged_kept_aside_and_rebuilt_from_the_scene(string name, SerilizationMethod method, byte[] content)
    {
        using var f = new Fixture(method, 4, 6);
        // The coins live in the preferences and not in this file; they are checked at the end to
        // show that the rebuild leaves them alone.
        f.Host.Engine.Prefs.SetInt("GameCoins", 321);
        // The bad content is in place before Init, so the first read meets it.
        File.WriteAllBytes(f.Path, content);
        f.Init();
        Assert.True(f.Host.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Text.StartsWith("Exception : " + System.IO.Path.GetFileName(f.Path), StringComparison.Ordinal)), name);
        // The copy's name has a varying ending, hence the pattern. Exactly one copy with the same
        // bytes must exist, so the player's damaged file is not lost to the rebuild.
        var aside = Directory.GetFiles(f.Host.DataDirectory, System.IO.Path.GetFileName(f.Path) + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.Equal([4, 6], f.Read().Select(m => m.levelsData.Count));
        Assert.Equal([4, 6], f.Manager.filterdMissionsData!.Select(m => m.levelsData.Count));
        Assert.Equal(321, f.Host.Engine.Prefs.GetInt("GameCoins", 0));
    }

    [Fact]
    public void An_interrupted_save_keeps_the_previous_file()
    {
        using var f = new Fixture(SerilizationMethod.BINARY, 3);
        f.Init();
        var before = File.ReadAllBytes(f.Path);
        // The hook throws inside the save, before the old file is replaced. The save must log the
        // error without passing it on, remove its temporary file and leave the old bytes as they
        // were.
        DataManager.BeforeReplace = _ => throw new IOException("disk full");
        f.Manager.SaveMissionsToFile([new MissionData { ID = 5 }]);
        Assert.Equal(before, File.ReadAllBytes(f.Path));
        Assert.False(File.Exists(f.Path + ".tmp"));
        Assert.True(f.Logged("disk full"));
    }

    [Fact]
    public void Reset_locks_all_but_the_first_mission_and_level_and_clears_stars()
    {
        using var f = new Fixture(SerilizationMethod.XML, 3, 2);
        // Nearly every value is the opposite of what a reset gives: mission 1 is locked, mission 2
        // open and all levels have stars. Init is not called, so the reset has to work from the
        // file.
        f.Manager.SaveMissionsToFile([
            new() { ID = 1, isLocked = true, levelsData = [new() { ID = 1, isLocked = true, starsNumber = 2 }, new() { ID = 2, isLocked = false, starsNumber = 3 }] },
            new() { ID = 2, isLocked = false, levelsData = [new() { ID = 1, isLocked = true, starsNumber = 1 }] },
        ]);
        f.Manager.ResetGameData();
        // Mission 1 is open with level 1 open and level 2 locked; mission 2 is locked, but its
        // first level is open, ready for when the mission unlocks.
        Assert.Equal("1:False:1/False/0,2/True/0;2:True:1/False/0", Flat(f.Read()));
        Assert.True(f.Logged("Game Data has been reset successfully"));
    }

    [Theory]
    [InlineData(SerilizationMethod.BINARY)]
    [InlineData(SerilizationMethod.XML)]
    public void Mutated_files_never_escape_the_reader(SerilizationMethod method)
    {
        var ms = new MemoryStream();
        var data = new List<MissionData>
        {
            new() { ID = 1, isLocked = false, levelsData = [new() { ID = 1, isLocked = false, starsNumber = 2 }, new() { ID = 2 }] },
            new() { ID = 2, levelsData = [new() { ID = 1 }] },
        };
        if (method == SerilizationMethod.BINARY) WriteBinary(ms, data);
        else WriteXml(ms, data);
        var good = ms.ToArray();
        // The fixed seed makes the same 3000 files on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int round = 0; round < 3000; round++)
        {
            // Each round starts from a fresh copy of the good file and makes one to four edits:
            // overwrite a byte, cut the end off, or insert a byte.
            var bytes = (byte[])good.Clone();
            int edits = 1 + rng.Next(4);
            for (int e = 0; e < edits; e++)
            {
                switch (rng.Next(3))
                {
                    case 0: bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256); break;
                    case 1: bytes = bytes[..rng.Next(bytes.Length)]; break;
                    default:
                        // The upper bound is one past the length, so a byte can also be added at
                        // the very end.
                        int at = rng.Next(bytes.Length + 1);
                        bytes = [.. bytes[..at], (byte)rng.Next(256), .. bytes[at..]];
                        break;
                }
                // A cut can leave nothing, and overwriting a byte of an empty array would throw in
                // the test itself. This break leaves the loop of edits, so the empty file still
                // goes to the reader.
                if (bytes.Length == 0) break;
            }
            // An altered file may still be readable, but then its counts must respect the limits.
            // Otherwise only the two exceptions caught below are accepted; any other type, such as
            // an index or memory error, fails the test.
            try
            {
                var records = method == SerilizationMethod.BINARY ? ReadBinary(bytes) : ReadXml(bytes);
                Assert.True(records.Count <= MaxMissions);
                Assert.All(records, m => Assert.True(m.levelsData.Count <= MaxLevels));
            }
            catch (InvalidDataException) { }
            catch (System.Xml.XmlException) { }
        }
    }
}
