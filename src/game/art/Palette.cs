/*
 * Holds the shared colours as read-only fields, each parsed from its hex text once, when the type
 * is first initialised. If Color.Hex throws on a malformed literal, the runtime reports it as a
 * TypeInitializationException and every colour here becomes unusable, not just the bad one.
 */
using Host;

namespace Game.Art;

/// <summary>The named colours of the start-up screens, the maker's badge, the pet silhouettes and the ad test panel.</summary>
public static class Palette
{
    // text and brand
    public static readonly Color Ink = Color.Hex("#1F2933");
    public static readonly Color Muted = Color.Hex("#6B7785");
    public static readonly Color Slate = Color.Hex("#52606D");
    public static readonly Color BrandBlue = Color.Hex("#2D6CDF");
    public static readonly Color BadgeLight = Color.Hex("#EAF2FF");
    public static readonly Color Sparkle = Color.Hex("#5EC8F2");
    public static readonly Color TitleNavy = Color.Hex("#1F4E79");
    public static readonly Color PanelGrey = Color.Hex("#ECEFF4");

    // the start screen's landscape
    public static readonly Color SkyTop = Color.Hex("#4FB3F6");
    /// <summary>
    /// Lighter than SkyTop in all three channels, so a blend from top to horizon brightens
    /// steadily.
    /// </summary>
    public static readonly Color SkyHorizon = Color.Hex("#D8F1FF");
    public static readonly Color SunGlow = Color.Hex("#FFE066");
    public static readonly Color Sun = Color.Hex("#FFD23F");
    public static readonly Color HillLeft = Color.Hex("#7BD389");
    /// <summary>
    /// Darker than HillLeft by 13 to 15 steps per channel, which keeps the two hills apart.
    /// </summary>
    public static readonly Color HillRight = Color.Hex("#6CC57C");
    public static readonly Color Meadow = Color.Hex("#5DB86E");
    /// <summary>
    /// Meadow lowered by 14 to 16 steps per channel; change the two together to keep the shade's
    /// hue.
    /// </summary>
    public static readonly Color MeadowShadow = Color.Hex("#4FA85F");
    public static readonly Color ProgressOrange = Color.Hex("#FF9F1C");

    // pet silhouettes
    public static readonly Color Beak = Color.Hex("#FFB300");
    public static readonly Color Skin = Color.Hex("#FFD3B0");
    public static readonly Color Belt = Color.Hex("#212121");
    public static readonly Color Hair = Color.Hex("#6B3E1F");
    public static readonly Color Antler = Color.Hex("#7A5230");
    public static readonly Color MonkeyMuzzle = Color.Hex("#F5C9A0");
    public static readonly Color Nose = Color.Hex("#2A1E1A");
    public static readonly Color Pupil = Color.Hex("#1B1B1F");
}
