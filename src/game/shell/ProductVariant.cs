using Host;

namespace Game.Shell;

/// <summary>Silhouette families drawn on the start screen (the pets themselves are built elsewhere).</summary>
public enum SilhouetteKind { Dog, Cat, BigCat, Rabbit, Bear, Monkey, Bird, Child, Horse, Horned, Antlered, Elephant, Rodent, Penguin, Santa }

/// <summary>
/// One product built from this code base. <see cref="ProductName"/> is what the game compares; the analytics
/// key is a secret and lives only in the settings under <see cref="AnalyticsKeySetting"/>. <c>TallixName</c> is the
/// text the alternative analytics starter looks for inside the product name (null when it does not apply);
/// <c>InStartScreenTable</c> says whether the start screen's key table has a row for the variant.
/// </summary>
public sealed record ProductVariant(
    string Id,
    string ProductName,
    SilhouetteKind Silhouette,
    Color Body,
    Color Accent,
    string? TallixName = null,
    bool InStartScreenTable = true)
{
    /// <summary>The title the player sees (start screen, window, more-apps tiles): our brand and the animal, the product name itself.</summary>
    public string Title => ProductName;
    public string AnalyticsKeySetting => "analytics." + Id + ".key";
    public bool UsesTallixSet => TallixName != null;
}

/// <summary>
/// Every product variant playable from one build, chosen by the "variant" setting (default "husky").
/// Settings:
/// <list type="bullet">
/// <item>"variant" — a variant id of <see cref="All"/>.</item>
/// <item>"analytics.&lt;id&gt;.key" — that variant's 20-character analytics key (secret; never logged).</item>
/// </list>
/// </summary>
public static class Variants
{
    public const string VariantSetting = "variant";
    public const string DefaultId = "husky";

    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>In the order of the start screen's analytics table, then the three that only the alternative starter knows.</summary>
    public static readonly IReadOnlyList<ProductVariant> All =
    [
        new("dogs", "EchoPet Dogs", SilhouetteKind.Dog, C("#C08A5B"), C("#FFE1A8")),
        new("black-panther", "EchoPet Black Panther", SilhouetteKind.BigCat, C("#2B2B35"), C("#FFD84A")),
        new("rabbit", "EchoPet Rabbit", SilhouetteKind.Rabbit, C("#F2F2F2"), C("#FFB3C7")),
        new("husky", "EchoPet Husky", SilhouetteKind.Dog, C("#8F9BAA"), C("#FFFFFF")),
        new("koala-bear", "EchoPet Koala Bear", SilhouetteKind.Bear, C("#9A9FA6"), C("#E8E8E8")),
        new("boxing-bear", "EchoPet Boxing Bear", SilhouetteKind.Bear, C("#7A4E2D"), C("#E53935")),
        new("cute-monkey", "EchoPet Cute Monkey", SilhouetteKind.Monkey, C("#8D5A3B"), C("#F5C9A0")),
        new("lion", "EchoPet Lion", SilhouetteKind.BigCat, C("#D9A441"), C("#8A4B14")),
        new("eagle-flight", "EchoPet Eagle Flight", SilhouetteKind.Bird, C("#6B4A2E"), C("#FFFFFF")),
        new("kids", "EchoPet Kids", SilhouetteKind.Child, C("#4FA3E0"), C("#FFD3B0")),
        new("wolf", "EchoPet Wolf", SilhouetteKind.Dog, C("#6E6E78"), C("#D8D8DE")),
        new("tiger", "EchoPet Tiger", SilhouetteKind.BigCat, C("#F28C28"), C("#1E1E1E")),
        new("horse", "EchoPet Horse", SilhouetteKind.Horse, C("#8B5A2B"), C("#3B2414")),
        new("cat", "EchoPet Cat", SilhouetteKind.Cat, C("#F0A04B"), C("#FFF1DC")),
        new("goat", "EchoPet Goat", SilhouetteKind.Horned, C("#E9E1D3"), C("#8C7B66")),
        new("fox", "EchoPet Fox", SilhouetteKind.Dog, C("#E8702A"), C("#FFFFFF")),
        new("bull", "EchoPet Bull", SilhouetteKind.Horned, C("#5A3A26"), C("#F1E3C8")),
        new("bear", "EchoPet Bear", SilhouetteKind.Bear, C("#6B4226"), C("#C89A6A")),
        new("deer", "EchoPet Deer", SilhouetteKind.Antlered, C("#B9783F"), C("#FFF3E0")),
        new("elephant", "EchoPet Elephant", SilhouetteKind.Elephant, C("#9EA7B3"), C("#F4C7D0"), TallixName: "Elephant"),
        new("raccoon", "EchoPet Raccoon", SilhouetteKind.Cat, C("#7D7F86"), C("#2A2A2E")),
        new("squirrel", "EchoPet Squirrel", SilhouetteKind.Rodent, C("#C06A2B"), C("#F6D7B0")),
        new("rat", "EchoPet Rat", SilhouetteKind.Rodent, C("#8E8E95"), C("#FFB6C1")),
        new("pandas", "EchoPet Pandas", SilhouetteKind.Bear, C("#F7F7F7"), C("#1F1F1F")),
        new("penguin", "EchoPet Penguin", SilhouetteKind.Penguin, C("#23262E"), C("#FFB300")),
        new("bunny", "EchoPet Bunny", SilhouetteKind.Rabbit, C("#D9B99B"), C("#FFD1DC"), TallixName: "Bunny", InStartScreenTable: false),
        new("parrot-couple", "EchoPet Parrot Couple", SilhouetteKind.Bird, C("#2DB34A"), C("#FF4D3D"), TallixName: "Parrot Couple", InStartScreenTable: false),
        new("santa-claus", "EchoPet Santa Claus", SilhouetteKind.Santa, C("#D32F2F"), C("#FFFFFF"), TallixName: "Santa Claus", InStartScreenTable: false),
    ];

    /// <summary>The rows of the start screen's analytics table, in their order of comparison.</summary>
    public static IEnumerable<ProductVariant> StartScreenTable => All.Where(static v => v.InStartScreenTable);

    /// <summary>The rows of the alternative starter's substring table, in their order of comparison.</summary>
    public static IEnumerable<ProductVariant> TallixTable => All.Where(static v => v.UsesTallixSet);

    /// <summary>The variant the start screen falls back to when the product name matches no row.</summary>
    public static ProductVariant Fallback => Get("rabbit");
    public static ProductVariant Husky => Get("husky");

    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    static Variants() => ProcessStatics.Register(static () => { lock (s_warned) s_warned.Clear(); });

    public static ProductVariant? Find(string? id)
    {
        foreach (var v in All)
            if (string.Equals(v.Id, id, StringComparison.Ordinal)) return v;
        return null;
    }

    public static ProductVariant Get(string id) => Find(id) ?? throw new ArgumentException($"no variant '{id}'", nameof(id));

    /// <summary>The variant named by the "variant" setting; an unknown id is reported once and plays the husky.</summary>
    public static ProductVariant Current => Resolve(Engine.Current.Options);

    public static ProductVariant Resolve(EngineOptions options)
    {
        if (!options.Settings.TryGetValue(VariantSetting, out var id) || string.IsNullOrWhiteSpace(id)) return Husky;
        var v = Find(id.Trim());
        if (v != null) return v;
        WarnOnce("variant:" + id, $"Unknown variant '{id}'; playing '{DefaultId}'.");
        return Husky;
    }

    /// <summary>
    /// The build's product name, which the game compares with the configured names: the host's product name when
    /// one is set, else the current variant's.
    /// </summary>
    public static string ProductName
    {
        get
        {
            var o = Engine.Current.Options;
            return string.IsNullOrEmpty(o.ProductName) ? Resolve(o).ProductName : o.ProductName;
        }
    }

    /// <summary>Whether the build is the given variant (exact, whole-string comparison of product names).</summary>
    public static bool IsProduct(string variantId) => string.Equals(ProductName, Get(variantId).ProductName, StringComparison.Ordinal);

    /// <summary>
    /// The analytics key of a variant from the settings. An unset or malformed key is reported once per run as a
    /// warning that names the setting, never the value; the result is then "".
    /// </summary>
    public static string AnalyticsKey(ProductVariant variant)
    {
        var settings = Engine.Current.Options.Settings;
        if (!settings.TryGetValue(variant.AnalyticsKeySetting, out var key) || string.IsNullOrEmpty(key))
        {
            WarnOnce("key:" + variant.Id, $"Analytics key for variant '{variant.Id}' is not set (setting \"{variant.AnalyticsKeySetting}\").");
            return "";
        }
        if (!IsWellFormedKey(key))
        {
            WarnOnce("key:" + variant.Id, $"Analytics key for variant '{variant.Id}' (setting \"{variant.AnalyticsKeySetting}\") is not 20 upper-case letters and digits.");
            return "";
        }
        return key;
    }

    /// <summary>20 characters, upper-case letters A-Z and digits.</summary>
    public static bool IsWellFormedKey(string? key)
    {
        if (key is not { Length: 20 }) return false;
        foreach (char c in key)
            if (!(c is >= 'A' and <= 'Z' or >= '0' and <= '9')) return false;
        return true;
    }

    private static void WarnOnce(string what, string text)
    {
        lock (s_warned)
            if (!s_warned.Add(what)) return;
        Log.Warning(text);
    }
}
