/*
 * Turns a JSON settings file, ECHOPET_ variables and command-line arguments into one checked
 * Settings object. Load starts from the property initialisers, then runs ReadFile, ReadEnvironment
 * and ReadArgs in that order, so a later source overwrites an earlier one, and ends with Check,
 * which compares the final paths with each other. The three readers share the s_options table:
 * each finds an Option and calls its Set with the raw text, and the small parsers near the end
 * validate that text or throw SettingsException. ToEngineSettings then flattens the result into
 * the string dictionary that Program hands to the engine.
 */
using System.Globalization;
using System.Text.Json;

namespace App;

/// <summary>Thrown for a bad option, environment value or settings file; the message is shown to the user.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// The app's settings, from (lowest to highest priority) built-in defaults, the JSON settings file in the user's
/// config directory, ECHOPET_* environment variables and the command line. Analytics keys are secrets: they come
/// only from the settings file or the environment and are never printed.
/// </summary>
public sealed class Settings
{
    /// <summary>
    /// Both lists hold the canonical spellings: OneOf ignores case when matching but stores the
    /// entry from here, and it joins the list into its error message.
    /// </summary>
    public static readonly string[] AdFills = ["ready", "none"];
    public static readonly string[] AdResults = ["Finished", "Skipped", "Failed"];

    /// <summary>
    /// Lower-case whenever an option sets it, because CheckVariant lowers the text.
    /// </summary>
    public string Variant { get; private set; } = "husky";
    public string? Scene { get; private set; }
    public bool SkipIntro { get; private set; }
    /// <summary>
    /// A non-null path does more than name the PNG: Program.Run then also steps the game in fixed
    /// frames of 1/60 s.
    /// </summary>
    public string? Screenshot { get; private set; }
    public int Frames { get; private set; } = 5;
    public string? MicFile { get; private set; }
    public string? AudioOut { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// The initialiser runs for each new Settings, so the default follows the environment at that
    /// moment. Program.Run creates the directory and locks it before it makes the engine.
    /// </summary>
    public string DataDir { get; private set; } = DefaultDataDir();
    public bool NoAudio { get; private set; }
    public bool DebugDraw { get; private set; }
    public string AdFill { get; private set; } = "ready";
    public string AdResult { get; private set; } = "Finished";
    public float AdDelay { get; private set; } = 1f;
    public string? CatalogueUrl { get; private set; }
    /// <summary>Developer: a home-menu panel to open at start.</summary>
    public string? OpenPanel { get; private set; }
    public string? Demo { get; private set; }
    public string? Weather { get; private set; }
    /// <summary>
    /// Nullable because 0 is a valid hour, so only null can mean "not set"; Strike follows the same
    /// rule.
    /// </summary>
    public float? Hour { get; private set; }
    public float? Strike { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The settings file that was read, if any.</summary>
    public string? SettingsFile { get; private set; }
    /// <summary>
    /// Maps variant to key. ReadFile fills it first and ReadEnvironment second, so a key from the
    /// environment replaces the file's key for the same variant. ToEngineSettings copies the values
    /// out, but ToString shows only whether one exists.
    /// </summary>
    private readonly Dictionary<string, string> _analyticsKeys = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The analytics key configured for a variant, or null.</summary>
    public string? AnalyticsKeyFor(string variant) => _analyticsKeys.TryGetValue(variant, out var k) ? k : null;
    /// <summary>
    /// Looks only at the current Variant: with Variant "husky" and a key stored for another variant
    /// alone, this is false and the log line says "none".
    /// </summary>
    public bool HasAnalyticsKey => AnalyticsKeyFor(Variant) != null;

    /// <summary>
    /// An empty XDG_CONFIG_HOME counts as unset, which gives .config/echopet/settings.json under
    /// the home directory. Load accepts that this default file is missing; Usage prints the path.
    /// </summary>
    public static string DefaultConfigFile()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Home(), ".config");
        return Path.Combine(root, "echopet", "settings.json");
    }

    /// <summary>
    /// Follows the same rule as DefaultConfigFile, with .local/share under the home directory as
    /// the fallback root.
    /// </summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Home(), ".local", "share");
        return Path.Combine(root, "echopet");
    }

    /// <summary>
    /// An account without a profile directory yields an empty string here. The temp directory then
    /// stands in, so that the default paths stay rooted instead of becoming relative to the working
    /// directory.
    /// </summary>
    private static string Home()
    {
        string h = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(h) ? Path.GetTempPath() : h;
    }

    /// <summary>
    /// Reads every source. <paramref name="env"/> and <paramref name="configFile"/> are injectable for tests; an empty
    /// <paramref name="configFile"/> reads no file. A file named explicitly (here or by ECHOPET_CONFIG) must exist.
    /// </summary>
    public static Settings Load(string[] args, IReadOnlyDictionary<string, string>? env = null, string? configFile = null)
    {
        // Only a null env reads the real process environment. A supplied dictionary replaces it
        // for the ECHOPET_ options, though the default paths still read the XDG variables
        // directly.
        env ??= CurrentEnvironment();
        var s = new Settings();
        // "named" records that somebody asked for a particular file, which decides whether a
        // missing one is an error. An empty ECHOPET_CONFIG does not count.
        bool named = env.TryGetValue("ECHOPET_CONFIG", out var cf) && cf.Length > 0;
        // The configFile argument wins over ECHOPET_CONFIG, even when it is empty: "" passes
        // through as the file name and the length test below then skips reading altogether.
        string file = configFile ?? (named ? cf! : DefaultConfigFile());
        named |= configFile is { Length: > 0 };
        if (file.Length > 0)
        {
            // SettingsFile is set only after a successful read, and Check relies on it to protect
            // that file from being overwritten by an output.
            if (File.Exists(file)) { s.ReadFile(file); s.SettingsFile = file; }
            else if (named) throw new SettingsException($"settings file {file} does not exist");
        }
        // The order of these calls is the priority order. Each setter validates at once, so a bad
        // value in the environment fails the load even if the command line would have replaced it.
        // Check has to come last because it compares values that may come from different sources.
        s.ReadEnvironment(env);
        s.ReadArgs(args);
        s.Check();
        return s;
    }

    private static Dictionary<string, string> CurrentEnvironment()
    {
        // Keeps only names that start with ECHOPET_, compared ordinally, so the rest of the
        // environment never reaches the option code.
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && k.StartsWith("ECHOPET_", StringComparison.Ordinal) && e.Value is string v) d[k] = v;
        return d;
    }

    // ---- the option table: one place for names, help and parsing ----

    private sealed record Option(string Name, string? Arg, string Help, Action<Settings, string> Set, bool IsPath = false);

    /// <summary>
    /// Adding a row is enough for an option to work in all three sources and to appear in Usage; it
    /// needs an entry in ToEngineSettings only if the engine side must see it. Names must be
    /// lower-case with hyphens, since Find matches exactly and the environment and JSON spellings
    /// are converted to or from that form. A null Arg marks a flag. Set must report bad text as
    /// SettingsException, because the readers catch only that type to add the source's name.
    /// </summary>
    private static readonly Option[] s_options =
    [
        new("variant", "NAME", "product variant to play (default husky)", (s, v) => s.Variant = CheckVariant(v)),
        new("scene", "NAME", "start in this scene (e.g. DevScene)", (s, v) => s.Scene = NonEmpty("scene", v)),
        new("skip-intro", null, "skip the logo and start screen", (s, v) => s.SkipIntro = Bool("skip-intro", v)),
        new("screenshot", "FILE", "render some frames, save the last as a PNG and exit", (s, v) => s.Screenshot = NonEmpty("screenshot", v), IsPath: true),
        new("frames", "N", "frames to render before the screenshot (default 5)", (s, v) => s.Frames = Int("frames", v, 1, 100000)),
        new("mic-file", "WAV", "play a WAV file into the microphone in real time", (s, v) => s.MicFile = NonEmpty("mic-file", v), IsPath: true),
        new("audio-out", "WAV", "also write the game's sound output to a WAV file", (s, v) => s.AudioOut = NonEmpty("audio-out", v), IsPath: true),
        new("width", "PX", "window width (default 1280)", (s, v) => s.Width = Int("width", v, 320, 7680)),
        new("height", "PX", "window height (default 720)", (s, v) => s.Height = Int("height", v, 180, 4320)),
        new("data-dir", "DIR", "where saved games, screenshots and caches go", (s, v) => s.DataDir = NonEmpty("data-dir", v), IsPath: true),
        new("no-audio", null, "run without an audio device or microphone", (s, v) => s.NoAudio = Bool("no-audio", v)),
        new("ad-fill", "ready|none", "whether the ad stand-ins have an ad to show", (s, v) => s.AdFill = OneOf("ad-fill", v, AdFills)),
        new("ad-result", "Finished|Skipped|Failed", "how a shown video ad ends", (s, v) => s.AdResult = OneOf("ad-result", v, AdResults)),
        new("ad-delay", "S", "seconds an ad takes to load (default 1)", (s, v) => s.AdDelay = Float("ad-delay", v, 0f, 600f)),
        new("catalogue-url", "URL", "where the cross-promotion catalogue is fetched from", (s, v) => s.CatalogueUrl = Url(v)),
        new("debug-draw", null, "developer: draw debug lines (rays the code casts)", (s, v) => s.DebugDraw = Bool("debug-draw", v)),
        new("open-panel", "more|rate|exit|voice|catalogue|breed…", "developer: open a panel at start (screenshots): home more, rate, exit, voice, catalogue, carousel; store video, nocoin, breed, breeding, born; dressing clothes, unlock", (s, v) => s.OpenPanel = NonEmpty("open-panel", v)),
        new("weather", "NAME|ID", "developer: outdoors start in this weather (Clear, Cloudy, Foggy, \"Light Rain\", \"Heavy Rain\", Stormy, \"Light Snow\", Snow, Windy or 0-8)", (s, v) => s.Weather = NonEmpty("weather", v)),
        new("hour", "H", "developer: outdoors start at this game hour (0-24)", (s, v) => s.Hour = Float("hour", v, 0f, 24f)),
        new("strike", "S", "developer: outdoors, lightning strikes once this many seconds after the start", (s, v) => s.Strike = Float("strike", v, 0f, 600f)),
        new("demo", "NAME", "developer: a scene plays itself (PuzzleMenu: settings; PuzzleGame: hold|solve|solved|fail|peek|pause; GameJump: play|fall; GameScene: places|places-N|buy-garden|fold|photo|photo-save|photo-share; from home: hunt:MOMENT, the hunting tour)", (s, v) => s.Demo = NonEmpty("demo", v)),
        new("help", null, "show this help", (s, v) => s.Help = Bool("help", v)),
    ];

    /// <summary>
    /// Builds the text from s_options in table order, so the help follows the table without further
    /// edits. Program prints it and exits with 0.
    /// </summary>
    public static string Usage()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("EchoPet — a virtual pet that listens and talks back.");
        w.WriteLine();
        w.WriteLine("usage: EchoPet [options]     (dotnet run --project src/app -- [options])");
        w.WriteLine();
        foreach (var o in s_options)
        {
            // The left column is padded to 36 characters. A longer one, such as that of
            // --open-panel, is not cut; it just pushes its help text to the right.
            string left = "--" + o.Name + (o.Arg != null ? " " + o.Arg : "");
            w.WriteLine($"  {left,-36} {o.Help}");
        }
        w.WriteLine();
        w.WriteLine("Every option can also be set as ECHOPET_<NAME> (e.g. ECHOPET_VARIANT=husky, ECHOPET_NO_AUDIO=1)");
        w.WriteLine($"or in {DefaultConfigFile()} (JSON, e.g. {{\"variant\": \"husky\", \"width\": 1600}});");
        w.WriteLine("ECHOPET_CONFIG=FILE names another settings file.");
        w.WriteLine("Analytics keys per variant are read only from there (\"analyticsKeys\": {\"husky\": \"...\"})");
        w.WriteLine("or from ECHOPET_ANALYTICS_KEY_<VARIANT>; they are never printed.");
        return w.ToString();
    }

    private void ReadArgs(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Help only raises a flag and parsing goes on, so a bad option after -h is still
            // reported as an error.
            if (a is "-h" or "-?") { Help = true; continue; }
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new SettingsException($"unexpected argument '{a}' (options start with --)");
            string name = a[2..];
            string? inline = null;
            int eq = name.IndexOf('=');
            // Splits at the first '=' only, so a value may contain more of them:
            // --catalogue-url=X?a=b gives the name "catalogue-url" and the value "X?a=b".
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
            var o = Find(name) ?? throw new SettingsException($"unknown option '--{name}' (see --help)");
            string value;
            // An inline value comes first, so --no-audio=false can switch off a flag that the file
            // or environment switched on. A bare flag means "true" and never consumes the next
            // argument. Other options take the next argument and advance i past it. A repeated
            // option keeps its last value.
            if (inline != null) value = inline;
            else if (o.Arg == null) value = "true";
            else if (i + 1 < args.Length) value = args[++i];
            else throw new SettingsException($"--{name} needs a value ({o.Arg})");
            o.Set(this, value);
        }
    }

    private void ReadEnvironment(IReadOnlyDictionary<string, string> env)
    {
        foreach (var o in s_options)
        {
            // Help is not read from the environment.
            if (o.Name == "help") continue;
            // For example, "skip-intro" becomes ECHOPET_SKIP_INTRO.
            string key = "ECHOPET_" + o.Name.ToUpperInvariant().Replace('-', '_');
            // An empty variable is treated as unset, so it leaves the value from the file or the
            // default in place.
            if (env.TryGetValue(key, out var v) && v.Length > 0)
            {
                // The setters name the option in its command-line form; the prefix added here
                // tells the user which variable held the bad text.
                try { o.Set(this, v); }
                catch (SettingsException e) { throw new SettingsException($"{key}: {e.Message}"); }
            }
        }
        // Keys have no row in s_options because the variant is part of the variable's name, so
        // they need a pass of their own. ECHOPET_ANALYTICS_KEY_HUSKY is stored under "husky"; a
        // name with nothing after the prefix is skipped.
        foreach (var (k, v) in env)
        {
            const string prefix = "ECHOPET_ANALYTICS_KEY_";
            if (k.StartsWith(prefix, StringComparison.Ordinal) && k.Length > prefix.Length && v.Length > 0)
                _analyticsKeys[k[prefix.Length..].ToLowerInvariant()] = v;
        }
    }

    private void ReadFile(string path)
    {
        JsonDocument doc;
        // Comments and trailing commas are allowed because people edit this file by hand.
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            // the parser's message quotes the text it stopped at, which may be an analytics key: give only the place
            throw new SettingsException(FormattableString.Invariant($"settings file {path} cannot be read: it is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"settings file {path} cannot be read: {e.Message}");
        }
        // The document can be disposed at the end of this block because the values taken from it
        // are kept as separate strings, not as JSON elements.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"settings file {path} must hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Handled before the table lookup, since "analyticsKeys" is not an option and Find
                // would reject it. The name must match exactly. Entries that are empty or not
                // strings are passed over without an error.
                if (p.NameEquals("analyticsKeys"))
                {
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new SettingsException($"{path}: analyticsKeys must be an object of variant → key");
                    foreach (var k in p.Value.EnumerateObject())
                        if (k.Value.ValueKind == JsonValueKind.String && k.Value.GetString() is { Length: > 0 } key) _analyticsKeys[k.Name.ToLowerInvariant()] = key;
                    continue;
                }
                // accept "skip-intro", "skipIntro" and "skip_intro"
                var o = Find(p.Name) ?? Find(Kebab(p.Name)) ?? throw new SettingsException($"{path}: unknown setting '{p.Name}'");
                // Every kind is turned into the text a command line would carry, so the same
                // setters serve all sources. Numbers keep their raw spelling: 1600 passes Int,
                // while 1600.0 is refused as not a whole number. Null, arrays and objects are
                // errors.
                string value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new SettingsException($"{path}: '{p.Name}' must be a string, number or true/false"),
                };
                // Done only for path options, so a '~' or "$HOME" in any other setting stays
                // literal.
                if (o.IsPath) value = ExpandHome(value);
                try { o.Set(this, value); }
                catch (SettingsException e) { throw new SettingsException($"{path}: {e.Message}"); }
            }
        }
    }

    /// <summary>A leading <c>~</c> and every <c>$HOME</c> or <c>${HOME}</c> as a shell expands them (a JSON file goes through no shell).</summary>
    public static string ExpandHome(string value, string? home = null)
    {
        home ??= Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Home();
        // Without the trailing separator "~/pets" joins cleanly: a home of "/home/u/" is trimmed
        // to "/home/u" and gives "/home/u/pets".
        home = Path.TrimEndingDirectorySeparator(home);
        if (value == "~") value = home;
        else if (value.StartsWith("~/", StringComparison.Ordinal)) value = home + value[1..];
        return value.Replace("${HOME}", home, StringComparison.Ordinal).Replace("$HOME", home, StringComparison.Ordinal);
    }

    /// <summary>
    /// Converts a JSON name to the table's form: "skipIntro" and "skip_intro" both become
    /// "skip-intro". ReadFile tries the name unchanged first.
    /// </summary>
    private static string Kebab(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c)) { sb.Append('-').Append(char.ToLowerInvariant(c)); }
            else sb.Append(c == '_' ? '-' : c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// An exact, case-sensitive match. Null means unknown, and both callers turn that into an error
    /// that names what the user wrote.
    /// </summary>
    private static Option? Find(string name)
    {
        foreach (var o in s_options) if (o.Name == name) return o;
        return null;
    }

    private void Check()
    {
        if (Frames < 1) throw new SettingsException("--frames must be at least 1");
        if (MicFile != null && !File.Exists(MicFile)) throw new SettingsException($"--mic-file {MicFile} does not exist");
        // an output written over an input (or another output) destroys the user's file: refuse before anything opens
        var inputs = new List<(string what, string path)>();
        if (MicFile != null) inputs.Add(("--mic-file", MicFile));
        if (SettingsFile != null) inputs.Add(("the settings file", SettingsFile));
        // Must stay the same path as the PrefsPath built in Program.Run, or an output could
        // replace the saved game unnoticed. It is listed even if no game has been saved yet.
        inputs.Add(("the saved game", System.IO.Path.Combine(DataDir, "prefs.json")));
        var outputs = new List<(string what, string path)>();
        if (AudioOut != null) outputs.Add(("--audio-out", AudioOut));
        if (Screenshot != null) outputs.Add(("--screenshot", Screenshot));
        for (int i = 0; i < outputs.Count; i++)
        {
            // Each output is compared with all inputs and with the outputs before it, so a pair of
            // outputs is tested once and an output never meets itself. With --audio-out and
            // --screenshot both set to out.bin, the second round throws.
            foreach (var other in inputs.Concat(outputs.Take(i)))
                if (SameFile(outputs[i].path, other.path))
                    throw new SettingsException($"{outputs[i].what} {outputs[i].path} is the same file as {other.what}; it would be overwritten");
        }
    }

    /// <summary>Whether two paths name one file: the same full path once symbolic links are followed.</summary>
    private static bool SameFile(string a, string b) => string.Equals(Canonical(a), Canonical(b), StringComparison.Ordinal);

    /// <summary>
    /// Makes the path absolute, follows a link at the file itself, then one at the directory that
    /// holds it. ResolveLinkTarget returns null for something that is not a link, which leaves the
    /// path unchanged.
    /// </summary>
    private static string Canonical(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        try
        {
            if (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target) full = target.FullName;
            string? dir = System.IO.Path.GetDirectoryName(full);
            if (dir != null && new DirectoryInfo(dir).ResolveLinkTarget(returnFinalTarget: true) is { } d)
                full = System.IO.Path.Combine(d.FullName, System.IO.Path.GetFileName(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return full;
    }

    /// <summary>
    /// Keeps an empty string out of the nullable options, so that the rest of the code can treat
    /// non-null as "a usable value was given".
    /// </summary>
    private static string NonEmpty(string name, string v) => v.Length > 0 ? v : throw new SettingsException($"--{name} needs a value");

    private static string CheckVariant(string v)
    {
        if (v.Length == 0 || v.Length > 32) throw new SettingsException("--variant needs a short name");
        // The character check runs before lowering, so "Husky_2" is accepted and becomes
        // "husky_2", the same lower-case form that the analytics keys are stored under.
        foreach (char c in v)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) throw new SettingsException($"--variant '{v}' may hold only letters, digits, '-' and '_'");
        return v.ToLowerInvariant();
    }

    /// <summary>
    /// Accepts the usual spellings in any case, which lets ECHOPET_NO_AUDIO=1, a JSON true and a
    /// bare flag share one parser.
    /// </summary>
    private static bool Bool(string name, string v) => v.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new SettingsException($"--{name}: '{v}' is not true or false"),
    };

    private static int Int(string name, string v, int min, int max)
    {
        // The invariant culture keeps the result independent of the user's locale. A number too
        // large for an int fails here as "not a whole number", before the range test. Both range
        // ends are allowed.
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) throw new SettingsException($"--{name}: '{v}' is not a whole number");
        if (n < min || n > max) throw new SettingsException($"--{name} must be between {min} and {max}");
        return n;
    }

    private static float Float(string name, string v, float min, float max)
    {
        // The finite test matters because NaN compares false with both limits and would slip
        // through the range check below. The invariant culture makes '.' the decimal separator
        // everywhere.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) throw new SettingsException($"--{name}: '{v}' is not a number");
        if (f < min || f > max) throw new SettingsException($"--{name} must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }

    private static string OneOf(string name, string v, string[] allowed)
    {
        // Returns the list's spelling, not the user's: "finished" is stored as "Finished".
        foreach (var a in allowed) if (string.Equals(a, v, StringComparison.OrdinalIgnoreCase)) return a;
        throw new SettingsException($"--{name} must be one of {string.Join(", ", allowed)}");
    }

    private static string Url(string v)
    {
        // Relative addresses and schemes other than http and https are refused. What is stored is
        // the parsed Uri's text, which can differ from the input, for instance in the case of the
        // host name.
        if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            throw new SettingsException($"--catalogue-url '{v}' is not an http(s) address");
        return u.ToString();
    }

    /// <summary>The game-relevant values handed to the engine (<see cref="Host.EngineOptions.Settings"/>).</summary>
    public Dictionary<string, string> ToEngineSettings()
    {
        // Values travel as strings, with numbers in invariant form, so 1.5 is "1.5" under any
        // locale. The dictionary holds the analytics keys in clear, so it must not be logged;
        // ToString is the form meant for that.
        var d = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["variant"] = Variant,
            ["skipIntro"] = SkipIntro ? "true" : "false",
            ["noAudio"] = NoAudio ? "true" : "false",
            ["debugDraw"] = DebugDraw ? "true" : "false",
            // the names the ad stand-ins read
            ["ads.fill"] = AdFill,
            ["ads.result"] = AdResult,
            ["ads.delay"] = AdDelay.ToString(CultureInfo.InvariantCulture),
            ["dataDir"] = DataDir,
        };
        // Options that were not given are left out rather than stored as empty text, so a reader
        // can tell "not set" by the missing entry.
        if (MicFile != null) d["micFile"] = MicFile;
        if (AudioOut != null) d["audioOut"] = AudioOut;
        if (CatalogueUrl != null) d["catalogueUrl"] = CatalogueUrl;
        if (OpenPanel != null) d["debug.open-panel"] = OpenPanel;
        if (Demo != null) d["debug.demo"] = Demo;
        if (Weather != null) d["debug.weather"] = Weather;
        if (Hour is { } hour) d["debug.hour"] = hour.ToString(CultureInfo.InvariantCulture);
        if (Strike is { } strike) d["debug.strike"] = strike.ToString(CultureInfo.InvariantCulture);
        // the game reads each variant's key under its own name; some variants start a session with another's key
        foreach (var (variant, key) in _analyticsKeys) d["analytics." + variant + ".key"] = key;
        return d;
    }

    /// <summary>A one-line summary for the log, with secrets masked.</summary>
    public override string ToString()
        => FormattableString.Invariant($"variant={Variant} scene={Scene ?? "-"} size={Width}x{Height} audio={(NoAudio ? "off" : "on")} adFill={AdFill} adResult={AdResult} analyticsKey={(HasAnalyticsKey ? "****" : "none")}");
}
