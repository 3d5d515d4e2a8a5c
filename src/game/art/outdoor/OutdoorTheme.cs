using Host;

namespace Game.Art.Outdoor;

/// <summary>The look of one outdoor theme: ground, foliage, sky, light and the hour the world opens at.</summary>
public sealed record OutdoorTheme(
    string Name,
    Color Grass, Color GrassDark, Color Path, Color Hill,
    Color[] Foliage, Color Trunk,
    Color SkyTop, Color SkyHorizon, Color Fog,
    Color Sun, float SunIntensity, Color Ambient, float AmbientIntensity,
    float Hour, Color[] Flowers)
{
    /// <summary>Summer park (the "OutDoor" and "OutDoor0" worlds).</summary>
    public static OutdoorTheme Summer { get; } = new("Summer",
        Color.Hex("#62BF55"), Color.Hex("#48A848"), Color.Hex("#E9CF94"), Color.Hex("#5DB85E"),
        [Color.Hex("#4FB648"), Color.Hex("#62C553"), Color.Hex("#3FA34A")], Color.Hex("#9A6A42"),
        Color.Hex("#4FA9F2"), Color.Hex("#CDEBFF"), Color.Hex("#D9F0FF"),
        Color.Hex("#FFF4DD"), 0.9f, Color.Hex("#B9CCE8"), 0.5f,
        12f, [Color.Hex("#FF6F91"), Color.Hex("#FFD35C"), Color.Hex("#FFFFFF"), Color.Hex("#B388FF")]);

    /// <summary>Autumn: orange and red trees, a paler sky, the afternoon sun.</summary>
    public static OutdoorTheme Autumn { get; } = new("Autumn",
        Color.Hex("#B8CF63"), Color.Hex("#9DBB52"), Color.Hex("#E9CC96"), Color.Hex("#A9C35B"),
        [Color.Hex("#F08A2E"), Color.Hex("#E4572E"), Color.Hex("#F6C445"), Color.Hex("#C9452F")], Color.Hex("#7E5535"),
        Color.Hex("#7FB6E6"), Color.Hex("#F4E6CF"), Color.Hex("#F3E4CC"),
        Color.Hex("#FFE2B8"), 0.85f, Color.Hex("#D7C7B0"), 0.5f,
        16f, [Color.Hex("#FFB347"), Color.Hex("#FF7B54"), Color.Hex("#FFE066")]);

    /// <summary>Evening: dusk sky, warm low sun, the lamp posts lit.</summary>
    public static OutdoorTheme Evening { get; } = new("Evening",
        Color.Hex("#5EA66A"), Color.Hex("#4B9160"), Color.Hex("#CDB892"), Color.Hex("#4F9463"),
        [Color.Hex("#3E8F57"), Color.Hex("#2F7D52"), Color.Hex("#4C9A5E")], Color.Hex("#6D4C3A"),
        Color.Hex("#2B2F6B"), Color.Hex("#F59A6B"), Color.Hex("#8E6F8F"),
        Color.Hex("#FFB07A"), 0.5f, Color.Hex("#7C7DB8"), 0.55f,
        19.5f, [Color.Hex("#FF8FB1"), Color.Hex("#FFE38A"), Color.Hex("#C6A7FF")]);

    /// <summary>The theme of outdoor scene number <paramref name="n"/> (−1 for "OutDoor").</summary>
    public static OutdoorTheme ForNumber(int n) => n switch
    {
        1 => Autumn,
        2 => Evening,
        _ => Summer,
    };
}
