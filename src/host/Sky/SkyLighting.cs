using System.Numerics;

namespace Host.Sky;

/// <summary>The sky's look at one moment: dome colours, the light, ambient, fog and the bodies in the sky.</summary>
public struct SkyLook
{
    public Color SkyTop, SkyHorizon, SkyBottom;
    /// <summary>Colour and intensity of the directional light (the sun by day, the moon by night).</summary>
    public Color LightColor;
    public float LightIntensity;
    /// <summary>Direction the light travels.</summary>
    public Vector3 LightDirection;
    public Color Ambient;
    public Color FogColor;
    public float FogDensity;
    /// <summary>Unit vectors towards the sun and the moon.</summary>
    public Vector3 ToSun, ToMoon;
    /// <summary>How visible the stars are, and the sun's and moon's discs (0..1, clouds hide them).</summary>
    public float Stars, SunVisible, MoonVisible;
    public Color CloudColor;
    public float CloudCover;
}

/// <summary>
/// The colours of the day by hour, pulled towards grey by clouds and darkened by rain, with lightning flashes on
/// top. A pure function of hour, weather and flash, so it can be tested and drawn alike.
/// </summary>
public static class SkyLighting
{
    private readonly record struct Key(float Hour, Color Top, Color Horizon, Color Light, float Intensity, Color Ambient);

    private static Color C(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);

    // night is blue, dawn pink-orange, noon bright blue, dusk warm orange
    private static readonly Key[] s_keys =
    [
        new(0f, C(0x0B1430), C(0x1E2E55), C(0x7F9CFF), 0.30f, C(0x28375F)),
        new(4.6f, C(0x121B3E), C(0x2F3766), C(0x8597E0), 0.28f, C(0x2F3A68)),
        new(6.0f, C(0x6A78C0), C(0xFFBFA6), C(0xFFC4A0), 0.70f, C(0xA090B0)),
        new(8f, C(0x4A97E8), C(0xCDE5F8), C(0xFFF1DA), 0.80f, C(0x98A7C0)),
        new(12f, C(0x3C8CEA), C(0xBFE0FA), C(0xFFFFFF), 0.86f, C(0xA8B8D2)),
        new(16f, C(0x4890E4), C(0xD4E5F2), C(0xFFF0D8), 0.84f, C(0xA4AEC4)),
        new(18.5f, C(0x2E4A8E), C(0xFF7A3D), C(0xFF8440), 0.85f, C(0xB88070)),
        new(19.6f, C(0x1C285A), C(0x6E4A6E), C(0xA08AD0), 0.38f, C(0x464470)),
        new(21f, C(0x0B1430), C(0x1E2E55), C(0x7F9CFF), 0.30f, C(0x28375F)),
        new(24f, C(0x0B1430), C(0x1E2E55), C(0x7F9CFF), 0.30f, C(0x28375F)),
    ];

    /// <summary>How much of the ambient colour reaches the surfaces (the keys give its hue and relative strength).</summary>
    public const float AmbientScale = 0.6f;

    private static readonly Color s_overcast = C(0x9BA3AE), s_storm = C(0x4A5260), s_flash = C(0xE8ECFF);

    /// <summary>The look at <paramref name="hours"/> under <paramref name="w"/>, with a lightning flash of 0..1.</summary>
    public static SkyLook Evaluate(float hours, in WeatherState w, float flash = 0f)
    {
        hours = Maths.Repeat(hours, SkyTime.HoursPerDay);
        int i = 0;
        while (i < s_keys.Length - 2 && hours >= s_keys[i + 1].Hour) i++;
        var a = s_keys[i];
        var b = s_keys[i + 1];
        float t = Maths.InverseLerp(a.Hour, b.Hour, hours);
        var top = Color.Lerp(a.Top, b.Top, t);
        var horizon = Color.Lerp(a.Horizon, b.Horizon, t);
        var light = Color.Lerp(a.Light, b.Light, t);
        float intensity = Maths.Lerp(a.Intensity, b.Intensity, t);
        var ambient = Color.Lerp(a.Ambient, b.Ambient, t);

        var toSun = SunTowards(hours);
        var toMoon = -toSun with { Z = -toSun.Z * 0.4f + 0.3f };
        toMoon = Vector3.Normalize(toMoon);
        float sunUp = Maths.Clamp01((toSun.Y + 0.08f) / 0.25f);

        // the brightness of the hour decides how light the grey of an overcast sky is
        float day = Maths.Clamp01((toSun.Y + 0.15f) / 0.45f);
        var grey = Color.Lerp(s_overcast, s_storm, w.CloudDark).Scaled(0.25f + 0.75f * day);
        float cover = Maths.Clamp01(w.Clouds);
        float overcast = Maths.Clamp01((cover - 0.3f) / 0.7f) * 0.85f;
        top = Color.Lerp(top, grey.Scaled(0.9f), overcast);
        horizon = Color.Lerp(horizon, grey, overcast);
        intensity *= w.Light;
        ambient = Color.Lerp(ambient, grey.Scaled(0.85f), overcast * 0.6f).Scaled((0.35f + 0.65f * w.Light) * AmbientScale);
        light = Color.Lerp(light, grey, overcast * 0.5f);

        // fog thickens with its own amount, with rain and more with snow; it takes the horizon's colour
        float fog = 0.006f + w.Fog * 0.045f + w.Rain * 0.014f + w.Snow * 0.022f;
        var fogColor = Color.Lerp(horizon, grey, Maths.Clamp01(w.Fog + w.Rain * 0.5f) * 0.6f);

        var cloud = Color.Lerp(Color.Lerp(Color.White, horizon, 0.25f), grey.Scaled(0.8f), Maths.Clamp01(w.CloudDark * 0.9f + overcast * 0.3f));
        cloud = cloud.Scaled(0.35f + 0.65f * day);

        if (flash > 0f)
        {
            float f = Maths.Clamp01(flash);
            top = Color.Lerp(top, s_flash, f * 0.7f);
            horizon = Color.Lerp(horizon, s_flash, f * 0.8f);
            ambient = Color.Lerp(ambient, s_flash, f * 0.6f);
            cloud = Color.Lerp(cloud, s_flash, f * 0.8f);
        }

        bool moonLight = toSun.Y < -0.05f;
        var look = new SkyLook
        {
            SkyTop = top.WithAlpha(1f),
            SkyHorizon = horizon.WithAlpha(1f),
            SkyBottom = Color.Lerp(horizon, ambient, 0.5f).Scaled(0.85f).WithAlpha(1f),
            LightColor = light.WithAlpha(1f),
            LightIntensity = intensity,
            LightDirection = LightFrom(moonLight ? toMoon : toSun),
            Ambient = ambient.WithAlpha(1f),
            FogColor = fogColor.WithAlpha(1f),
            FogDensity = fog,
            ToSun = toSun,
            ToMoon = toMoon,
            Stars = Maths.Clamp01((-toSun.Y - 0.05f) / 0.25f) * (1f - Maths.Clamp01(cover * 1.3f - 0.1f)),
            SunVisible = sunUp * (1f - Maths.Clamp01((cover - 0.45f) / 0.45f)),
            MoonVisible = Maths.Clamp01((toMoon.Y + 0.05f) / 0.2f) * (1f - Maths.Clamp01((cover - 0.45f) / 0.45f)),
            CloudColor = cloud.WithAlpha(1f),
            CloudCover = cover,
        };
        return look;
    }

    /// <summary>Hours of sunrise and sunset: the sun is up a little before day begins and sets just after 19.</summary>
    public const float Sunrise = 5.75f, Sunset = 19.25f;

    /// <summary>Unit vector towards the sun: it rises in the east, stands high at noon and sets in the west.</summary>
    public static Vector3 SunTowards(float hours)
    {
        hours = Maths.Repeat(hours, SkyTime.HoursPerDay);
        const float day = Sunset - Sunrise;
        float angle = hours >= Sunrise && hours <= Sunset
            ? (hours - Sunrise) / day * MathF.PI
            : MathF.PI + Maths.Repeat(hours - Sunset, SkyTime.HoursPerDay) / (SkyTime.HoursPerDay - day) * MathF.PI;
        return Vector3.Normalize(new Vector3(MathF.Cos(angle) * 0.8f, MathF.Sin(angle), 0.45f));
    }

    /// <summary>
    /// The direction light travels from a body: never steeper than about 50 degrees (a noon sun straight down would
    /// flatten the toys) nor lower than about 17 (faces never go black at dawn).
    /// </summary>
    private static Vector3 LightFrom(Vector3 to)
    {
        var flat = new Vector2(to.X, to.Z);
        flat = flat.LengthSquared() < 1e-6f ? new Vector2(0, 1) : Vector2.Normalize(flat);
        float elev = Maths.Clamp(MathF.Asin(Maths.Clamp(to.Y, -1f, 1f)), 0.3f, 0.87f);
        var from = new Vector3(flat.X * MathF.Cos(elev), MathF.Sin(elev), flat.Y * MathF.Cos(elev));
        return -from;
    }
}
