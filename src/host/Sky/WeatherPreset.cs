namespace Host.Sky;

/// <summary>
/// How a weather looks and sounds, as amounts from 0 to 1: cloud cover and darkness, fog, rain, snow, wind,
/// lightning, and how much of the daylight gets through.
/// </summary>
public readonly record struct WeatherState(float Clouds, float CloudDark, float Fog, float Rain, float Snow, float Wind, float Lightning, float Light)
{
    public static WeatherState Lerp(in WeatherState a, in WeatherState b, float t)
    {
        t = Maths.Clamp01(t);
        return new WeatherState(
            a.Clouds + (b.Clouds - a.Clouds) * t, a.CloudDark + (b.CloudDark - a.CloudDark) * t, a.Fog + (b.Fog - a.Fog) * t,
            a.Rain + (b.Rain - a.Rain) * t, a.Snow + (b.Snow - a.Snow) * t, a.Wind + (b.Wind - a.Wind) * t,
            a.Lightning + (b.Lightning - a.Lightning) * t, a.Light + (b.Light - a.Light) * t);
    }
}

/// <summary>A named weather of the sky facility.</summary>
public sealed record WeatherPreset(int Id, string Name, WeatherState State);

/// <summary>The nine weathers, by id: the panel's toggles list them in this order.</summary>
public static class WeatherPresets
{
    public const int Clear = 0, Cloudy = 1, Foggy = 2, LightRain = 3, HeavyRain = 4, Stormy = 5, LightSnow = 6, Snow = 7, Windy = 8;

    public static IReadOnlyList<WeatherPreset> All { get; } =
    [
        new(Clear, "Clear", new(0.12f, 0.0f, 0.0f, 0f, 0f, 0.10f, 0f, 1.00f)),
        new(Cloudy, "Cloudy", new(0.70f, 0.25f, 0.05f, 0f, 0f, 0.25f, 0f, 0.80f)),
        new(Foggy, "Foggy", new(0.55f, 0.15f, 1.00f, 0f, 0f, 0.05f, 0f, 0.70f)),
        new(LightRain, "Light Rain", new(0.80f, 0.45f, 0.20f, 0.35f, 0f, 0.25f, 0f, 0.65f)),
        new(HeavyRain, "Heavy Rain", new(0.95f, 0.70f, 0.35f, 1.00f, 0f, 0.45f, 0f, 0.42f)),
        new(Stormy, "Stormy", new(1.00f, 0.90f, 0.30f, 0.85f, 0f, 0.80f, 1f, 0.30f)),
        new(LightSnow, "Light Snow", new(0.75f, 0.20f, 0.25f, 0f, 0.40f, 0.15f, 0f, 0.80f)),
        new(Snow, "Snow", new(0.95f, 0.35f, 0.45f, 0f, 1.00f, 0.25f, 0f, 0.70f)),
        new(Windy, "Windy", new(0.45f, 0.10f, 0.0f, 0f, 0f, 1.00f, 0f, 0.95f)),
    ];

    /// <summary>The preset of <paramref name="id"/>, or null for an unknown id.</summary>
    public static WeatherPreset? ById(int id) => id >= 0 && id < All.Count ? All[id] : null;

    /// <summary>The preset of that name (case-insensitive), or null.</summary>
    public static WeatherPreset? ByName(string name)
    {
        foreach (var p in All)
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>
    /// Weathers that may follow each one when the weather changes by itself: neighbours only, so rain comes after
    /// clouds and storms pass through heavy rain.
    /// </summary>
    internal static readonly int[][] Next =
    [
        [Cloudy, Windy, Foggy, Cloudy],
        [Clear, LightRain, Windy, LightSnow, Foggy],
        [Clear, Cloudy],
        [Cloudy, HeavyRain, Clear],
        [LightRain, Stormy, Cloudy],
        [HeavyRain, LightRain],
        [Cloudy, Snow, Clear],
        [LightSnow, Cloudy],
        [Clear, Cloudy, Stormy],
    ];
}
