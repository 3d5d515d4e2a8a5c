/*
 * Stores mission and level progress and reconciles it with what the scene contains. InitGameData
 * is the entry point: it builds default records from the scene, loads the file, merges the two
 * into filterdMissionsData and saves when something had to be replaced. The serialization method
 * picks the binary or XML pair of reader and writer, and both pairs share ReadGuarded and
 * WriteAtomically for file access. Parsers report bad content by throwing, and ReadGuarded turns
 * that into null, which InitGameData treats like a missing file. Write failures are logged and not
 * returned to the caller.
 */
using System.Xml;
using Host;

namespace GameDrawLine;

/// <summary>
/// Keeps per mission and per level whether it is locked and how many stars it has, in "draw-lines.bin" (or .xml)
/// in the data directory: the records are built from the scene's missions, merged with the file and written back
/// when they differ. Both file forms are read field by field with fixed caps; a damaged file is kept aside and the
/// records are rebuilt from the scene. Writes go to a temporary file that replaces the old one only when complete.
/// </summary>
public sealed class DataManager : Behaviour
{
    public enum SerilizationMethod { BINARY = 0, XML = 1 }

    public sealed class LevelData
    {
        public int ID;
        public bool isLocked = true;
        public int starsNumber;
    }

    public sealed class MissionData
    {
        public int ID;
        public bool isLocked = true;
        public List<LevelData> levelsData = new();

        /// <summary>
        /// Returns the first match, or null when no level has the ID.
        /// </summary>
        public LevelData? FindLevelDataById(int ID)
        {
            foreach (var l in levelsData)
                if (l.ID == ID) return l;
            return null;
        }
    }

    /// <summary>
    /// A full binary save fits well below this: a 12-byte header plus 64 missions of 9 + 1000 * 9
    /// bytes is 576,588 bytes, against a cap of 1,048,576.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;
    public const int MaxMissions = 64;
    public const int MaxLevels = 1000;
    /// <summary>"DLNS": the first bytes of a binary save.</summary>
    public const uint BinaryMagic = 0x534E4C44;
    public const int BinaryVersion = 1;

    public static DataManager? instance;
    public string fileName = "draw-lines";
    public SerilizationMethod serilizationMethod = SerilizationMethod.BINARY;
    public List<MissionData>? sceneMissionsData;
    public List<MissionData>? fileMissionsData;
    /// <summary>
    /// The merged result of InitGameData. Its entries are the same objects as in the scene or file
    /// list, not copies, so a change made through one list shows in the other.
    /// </summary>
    public List<MissionData>? filterdMissionsData;
    public string? filePath;
    public bool isNullOrEmpty;
    public bool needsToSaveNewData;

    static DataManager() => ProcessStatics.Register(static () =>
    {
        instance = null;
        BeforeReplace = null;
    });

    protected override void Awake()
    {
        // The first instance survives scene loads, and a later one destroys its own object, so the
        // records already in memory stay in use.
        if (instance.Exists() && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the surviving instance,
        // hence the identity test.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitGameData()
    {
        isNullOrEmpty = false;
        needsToSaveNewData = false;
        sceneMissionsData = LoadMissionsDataFromScene();
        // With no missions in the scene there is nothing to merge against, so the file is neither
        // read nor overwritten.
        if (sceneMissionsData == null || sceneMissionsData.Count == 0) return;
        fileMissionsData = LoadMissionsFromFile();
        // Null covers a missing file, a refused path and a damaged save alike; each time the
        // scene's defaults become the records and are written out.
        if (fileMissionsData == null || fileMissionsData.Count == 0)
        {
            isNullOrEmpty = true;
            SaveMissionsToFile(sceneMissionsData);
            filterdMissionsData = sceneMissionsData;
            return;
        }
        filterdMissionsData = GetFilterdMissionsData();
        if (needsToSaveNewData) SaveMissionsToFile(filterdMissionsData);
    }

    /// <summary>
    /// Works on the stored records only: it loads them, clears the stars, locks all but ID 1 at
    /// both levels and saves. The lists in memory keep their values until InitGameData runs again.
    /// </summary>
    public void ResetGameData()
    {
        try
        {
            var records = LoadMissionsFromFile();
            if (records == null || records.Count == 0) return;
            foreach (var m in records)
            {
                m.isLocked = m.ID != 1;
                foreach (var l in m.levelsData)
                {
                    l.starsNumber = 0;
                    l.isLocked = l.ID != 1;
                }
            }
            SaveMissionsToFile(records);
            Log.Info("Game Data has been reset successfully");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error(e.Message);
        }
    }

    public List<MissionData>? LoadMissionsDataFromScene()
    {
        Log.Info("Loading Missions Data from Scene");
        var found = GameObject.FindGameObjectsWithTag("Mission");
        if (found == null)
        {
            Log.Info("No Mission with 'Mission' tag found");
            return null;
        }
        var list = new List<MissionData>(found.Length);
        foreach (var go in found)
        {
            var mission = go.GetComponent<Mission>();
            if (mission == null) continue;
            // The lock depends on how many missions were already added, so a tagged object without
            // a Mission component does not use up the one unlocked place. A mission without a
            // level list gets an empty one, which later code can loop over without a null test.
            list.Add(new MissionData { ID = mission.ID, isLocked = list.Count != 0, levelsData = GetLevelData(mission.Levels) ?? new() });
        }
        return list;
    }

    public static List<LevelData>? GetLevelData(List<Level>? levels)
    {
        if (levels == null) return null;
        var list = new List<LevelData>(levels.Count);
        // IDs come from the position and start at 1: three levels become 1, 2 and 3, with only
        // level 1 unlocked.
        for (int i = 0; i < levels.Count; i++) list.Add(new LevelData { ID = i + 1, isLocked = i != 0, starsNumber = 0 });
        return list;
    }

    /// <summary>
    /// The scene decides which missions exist and in what order. A file record is taken whole when
    /// its level count matches; if a mission grew from 10 to 12 levels, its fresh scene record is
    /// used and its saved stars are dropped. Missions found only in the file are left out, and that
    /// alone does not request a save.
    /// </summary>
    public List<MissionData> GetFilterdMissionsData()
    {
        var merged = new List<MissionData>();
        foreach (var scene in sceneMissionsData ?? [])
        {
            var file = FindMissionDataById(scene.ID, fileMissionsData);
            if (file != null && file.levelsData.Count == scene.levelsData.Count) merged.Add(file);
            else
            {
                merged.Add(scene);
                needsToSaveNewData = true;
            }
        }
        return merged;
    }

    public void SaveMissionsToFile(List<MissionData>? missionsData)
    {
        switch (serilizationMethod)
        {
            case SerilizationMethod.XML: SaveDataToXMLFile(missionsData); break;
            case SerilizationMethod.BINARY: SaveDataToBinaryFile(missionsData); break;
        }
    }

    public List<MissionData>? LoadMissionsFromFile() => serilizationMethod switch
    {
        SerilizationMethod.XML => LoadDataFromXMLFile(),
        SerilizationMethod.BINARY => LoadDataFromBinaryFile(),
        _ => null,
    };

    public static MissionData? FindMissionDataById(int ID, List<MissionData>? missionsData)
    {
        if (missionsData == null) return null;
        foreach (var m in missionsData)
            if (m.ID == ID) return m;
        return null;
    }

    /// <summary>
    /// An empty filePath is the signal for a refused name; the save and load methods test for it
    /// and stop. They call this each time, so a changed fileName or method takes effect on the next
    /// access.
    /// </summary>
    public void SettingUpFilePath()
    {
        string ext = serilizationMethod switch { SerilizationMethod.BINARY => ".bin", SerilizationMethod.XML => ".xml", _ => "" };
        // the name is the scene's own, never outside input: anything that could leave the folder is refused
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
        {
            filePath = "";
            return;
        }
        filePath = Path.Combine(GetOthersFileFolder(), fileName + ext);
    }

    public static string GetAndroidFileFolder() => Engine.Current.Options.DataDirectory;
    public static string GetIPhoneFileFolder() => Engine.Current.Options.DataDirectory;
    public static string GetWP8FileFolder() => Engine.Current.Options.DataDirectory;
    public static string GetOthersFileFolder() => Engine.Current.Options.DataDirectory;

    // ---- binary form ----

    public void SaveDataToBinaryFile(List<MissionData>? data)
    {
        SettingUpFilePath();
        if (string.IsNullOrEmpty(filePath)) { Log.Info("Null or Empty file path"); return; }
        if (data == null) { Log.Info("Data is Null"); return; }
        Log.Info("Saving Data to Binary File");
        WriteAtomically(filePath, stream => WriteBinary(stream, data));
    }

    public List<MissionData>? LoadDataFromBinaryFile()
    {
        SettingUpFilePath();
        if (string.IsNullOrEmpty(filePath)) { Log.Info("Null or Empty file path"); return null; }
        if (!File.Exists(filePath)) { Log.Info(filePath + " is not exists"); return null; }
        Log.Info("Loading Data from Binary File");
        return ReadGuarded(filePath, ReadBinary);
    }

    /// <summary>
    /// Layout: magic, version and mission count at 4 bytes each, then 9 bytes per mission (ID,
    /// flag, level count) and 9 per level (ID, flag, stars). One mission with three levels takes 12
    /// + 9 + 27 = 48 bytes. ReadBinary must consume the fields in exactly this order.
    /// </summary>
    public static void WriteBinary(Stream stream, List<MissionData> data)
    {
        // The stream stays open because WriteAtomically still has to flush it to disk after this
        // writer is disposed.
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        // Applies the reader's own limits, so a file that ReadBinary would refuse is not produced;
        // the exception makes WriteAtomically discard the temporary file and keep the old save.
        if (data.Count > MaxMissions) throw new InvalidDataException("too many missions to save");
        w.Write(BinaryMagic);
        w.Write(BinaryVersion);
        w.Write(data.Count);
        foreach (var m in data)
        {
            if (m.levelsData.Count > MaxLevels) throw new InvalidDataException("too many levels to save");
            w.Write(m.ID);
            w.Write(m.isLocked);
            w.Write(m.levelsData.Count);
            foreach (var l in m.levelsData)
            {
                w.Write(l.ID);
                w.Write(l.isLocked);
                w.Write(l.starsNumber);
            }
        }
    }

    public static List<MissionData> ReadBinary(byte[] bytes)
    {
        var r = new SpanReader(bytes);
        if (r.UInt() != BinaryMagic) throw new InvalidDataException("it is not a save of this game");
        int version = r.Int();
        if (version != BinaryVersion) throw new InvalidDataException($"version {version} is unknown");
        // The count is checked before it sizes the list, so a corrupt number cannot cause a huge
        // allocation.
        int missions = Count(r.Int(), MaxMissions, "missions");
        var list = new List<MissionData>(missions);
        for (int i = 0; i < missions; i++)
        {
            // Initializer members are evaluated in written order, so swapping ID and isLocked here
            // would read the wrong bytes.
            var m = new MissionData { ID = r.Int(), isLocked = r.Flag() };
            int levels = Count(r.Int(), MaxLevels, "levels");
            for (int k = 0; k < levels; k++) m.levelsData.Add(new LevelData { ID = r.Int(), isLocked = r.Flag(), starsNumber = r.Int() });
            list.Add(m);
        }
        // Leftover bytes mean the counts and the content disagree, so the whole file is rejected
        // rather than partly accepted.
        if (!r.AtEnd) throw new InvalidDataException("bytes follow the last record");
        return list;
    }

    /// <summary>
    /// Returns the number unchanged when it is in range, so it can wrap a read. Both ends are
    /// allowed: 0 and 64 missions pass, while -1 and 65 throw.
    /// </summary>
    private static int Count(int n, int max, string what) =>
        n < 0 || n > max ? throw new InvalidDataException($"{n} {what} is out of range") : n;

    /// <summary>Reads little-endian fields, failing on a short file instead of reading past it.</summary>
    private sealed class SpanReader(byte[] bytes)
    {
        private int _at;
        public bool AtEnd => _at == bytes.Length;

        private ReadOnlySpan<byte> Take(int n)
        {
            // Compares the remaining bytes before moving _at, so the position never passes the
            // end: with 3 bytes left, a 4-byte read throws.
            if (bytes.Length - _at < n) throw new InvalidDataException("it ends in the middle of a record");
            var s = bytes.AsSpan(_at, n);
            _at += n;
            return s;
        }

        public int Int() => System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public uint UInt() => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        /// <summary>
        /// BinaryWriter stores a bool as one byte, 0 or 1, so any other value shows that the data
        /// is damaged or misaligned.
        /// </summary>
        public bool Flag() => Take(1)[0] switch
        {
            0 => false,
            1 => true,
            var b => throw new InvalidDataException($"flag {b} is neither 0 nor 1"),
        };
    }

    // ---- XML form ----

    public void SaveDataToXMLFile(List<MissionData>? data)
    {
        SettingUpFilePath();
        if (string.IsNullOrEmpty(filePath)) { Log.Info("Null or Empty path"); return; }
        if (data == null) { Log.Info("Data is Null"); return; }
        Log.Info("Saving Data to XML File");
        WriteAtomically(filePath, stream => WriteXml(stream, data));
    }

    public List<MissionData>? LoadDataFromXMLFile()
    {
        SettingUpFilePath();
        if (string.IsNullOrEmpty(filePath)) { Log.Info("Null or Empty file path"); return null; }
        if (!File.Exists(filePath)) { Log.Info(filePath + " is not exists"); return null; }
        Log.Info("Loading Data from XML File");
        return ReadGuarded(filePath, ReadXml);
    }

    public static void WriteXml(Stream stream, List<MissionData> data)
    {
        // The encoding is UTF-8 without a byte order mark.
        var settings = new XmlWriterSettings { Encoding = new System.Text.UTF8Encoding(false), Indent = true };
        using var w = XmlWriter.Create(stream, settings);
        w.WriteStartDocument();
        w.WriteStartElement("ArrayOfMissionData");
        foreach (var m in data)
        {
            w.WriteStartElement("MissionData");
            // XmlConvert writes numbers and flags independently of the device's culture, in the
            // form that IntOf and BoolOf parse back.
            w.WriteElementString("ID", XmlConvert.ToString(m.ID));
            w.WriteElementString("isLocked", XmlConvert.ToString(m.isLocked));
            w.WriteStartElement("levelsData");
            foreach (var l in m.levelsData)
            {
                w.WriteStartElement("LevelData");
                w.WriteElementString("ID", XmlConvert.ToString(l.ID));
                w.WriteElementString("isLocked", XmlConvert.ToString(l.isLocked));
                w.WriteElementString("starsNumber", XmlConvert.ToString(l.starsNumber));
                w.WriteEndElement();
            }
            w.WriteEndElement();
            w.WriteEndElement();
        }
        w.WriteEndElement();
        w.WriteEndDocument();
    }

    public static List<MissionData> ReadXml(byte[] bytes)
    {
        // A document type declaration makes the reader throw, and the null resolver keeps it from
        // fetching external resources. Comments and whitespace are dropped, so they do not appear
        // among the child nodes.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreWhitespace = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersInDocument = MaxFileBytes,
        };
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new MemoryStream(bytes), settings)) doc.Load(reader);
        var root = doc.DocumentElement;
        if (root == null || root.Name != "ArrayOfMissionData") throw new InvalidDataException("its root is not ArrayOfMissionData");
        var missions = Elements(root, "MissionData");
        // Called for its range check alone; the returned number is not needed.
        Count(missions.Count, MaxMissions, "missions");
        var list = new List<MissionData>(missions.Count);
        foreach (var me in missions)
        {
            var m = new MissionData { ID = IntOf(me, "ID"), isLocked = BoolOf(me, "isLocked") };
            var levelsEl = Single(me, "levelsData");
            var levels = Elements(levelsEl, "LevelData");
            Count(levels.Count, MaxLevels, "levels");
            foreach (var le in levels)
                m.levelsData.Add(new LevelData { ID = IntOf(le, "ID"), isLocked = BoolOf(le, "isLocked"), starsNumber = IntOf(le, "starsNumber") });
            list.Add(m);
        }
        return list;
    }

    /// <summary>
    /// Strict about content: any child element with another name fails the load, while nodes that
    /// are not elements are skipped. No children gives an empty list, so a mission without levels
    /// is valid.
    /// </summary>
    private static List<XmlElement> Elements(XmlElement parent, string name)
    {
        var list = new List<XmlElement>();
        foreach (XmlNode n in parent.ChildNodes)
        {
            if (n is not XmlElement e) continue;
            if (e.Name != name) throw new InvalidDataException($"<{e.Name}> is not expected in <{parent.Name}>");
            list.Add(e);
        }
        return list;
    }

    /// <summary>
    /// Demands exactly one child of this name, but passes over elements with other names, because a
    /// mission or level holds several different fields side by side.
    /// </summary>
    private static XmlElement Single(XmlElement parent, string name)
    {
        XmlElement? found = null;
        foreach (XmlNode n in parent.ChildNodes)
            if (n is XmlElement e && e.Name == name)
            {
                if (found != null) throw new InvalidDataException($"<{name}> appears twice");
                found = e;
            }
        return found ?? throw new InvalidDataException($"<{name}> is missing in <{parent.Name}>");
    }

    private static int IntOf(XmlElement parent, string name)
    {
        // Format and overflow errors are rethrown as InvalidDataException, because ReadGuarded
        // does not catch the original types and they would escape the load.
        try { return XmlConvert.ToInt32(Single(parent, name).InnerText.Trim()); }
        catch (Exception e) when (e is FormatException or OverflowException) { throw new InvalidDataException($"<{name}> is not a whole number"); }
    }

    private static bool BoolOf(XmlElement parent, string name)
    {
        // XmlConvert accepts "true", "false", "1" and "0", in lower case only.
        try { return XmlConvert.ToBoolean(Single(parent, name).InnerText.Trim()); }
        catch (FormatException) { throw new InvalidDataException($"<{name}> is neither true nor false"); }
    }

    // ---- shared file handling ----

    private static List<MissionData>? ReadGuarded(string path, Func<byte[], List<MissionData>> parse)
    {
        try
        {
            // The size is checked from the file's metadata first, so an oversized file is not read
            // into memory.
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new InvalidDataException($"it is {length} bytes, beyond any save of this game");
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) throw new InvalidDataException("it is empty");
            return parse(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or XmlException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Exception : " + Path.GetFileName(path) + " could not be read: " + e.Message);
            // Moving the file frees its name, so the defaults that InitGameData saves next do not
            // overwrite the damaged copy.
            KeepAside(path);
            return null;
        }
    }

    /// <summary>Moves a damaged file out of the way under a new name, so it can still be looked at.</summary>
    private static void KeepAside(string path)
    {
        try
        {
            string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string aside = path + ".damaged-" + stamp;
            // If a copy from the same second already exists, the suffixes -2, -3 and so on are
            // tried until a name is free.
            for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Move(path, aside);
            Log.Warning(Path.GetFileName(path) + " was kept aside as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Path.GetFileName(path) + " could not be kept aside: " + e.Message);
        }
    }

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the save.</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>
    /// Writes the full content beside the target and then renames it over the old save. If anything
    /// fails before the rename, the previous file is still whole. The listed exceptions end in a
    /// log entry, so callers cannot tell from the call whether the save succeeded.
    /// </summary>
    private static void WriteAtomically(string path, Action<Stream> write)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // Create truncates a temporary file left by an earlier interrupted write. The block
            // closes the handle before the move, which an open, unshared file could block.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                // Forces the bytes to disk before the rename, so a power loss should not leave the
                // new name pointing at unwritten content.
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or XmlException or InvalidOperationException)
        {
            Log.Error("Exception : " + Path.GetFileName(path) + " could not be written: " + e.Message);
            // Failing to delete the temporary file is ignored, since the next save overwrites it.
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
