/*
 * Registers the weather and time-of-day pictures with an atlas builder, each as a function from a
 * point to its signed distance from the shape's edge. Add is the way in: it hands over a name, a
 * size and a lambda, and the lambdas share private helpers for clouds, suns, drops and hills.
 * Taking MathF.Min of two distances joins two shapes. The name lists and Clock are tied to the
 * shapes by text alone, so an entry must equal the name passed to AddShape.
 */
using System.Numerics;
using Host.UI;

namespace Game.Art.Outdoor;

/// <summary>
/// The weather panel's icons (one per preset, Auto and the clock) and the four time-of-day pictures, as
/// signed-distance shapes in the menus' atlas.
/// </summary>
public static class WeatherIcons
{
    /// <summary>Icon names by weather id: the nine presets, then Auto.</summary>
    public static readonly string[] ByWeather =
        ["WxClear", "WxCloudy", "WxFoggy", "WxLightRain", "WxHeavyRain", "WxStormy", "WxLightSnow", "WxSnow", "WxWindy", "WxAuto"];

    /// <summary>The time slots' pictures: morning, noon, afternoon, night.</summary>
    public static readonly string[] BySlot = ["TimeMorning", "TimeNoon", "TimeAfternoon", "TimeNight"];

    public const string Clock = "WxClock";

    private static Vector2 V(float x, float y) => new(x, y);

    private static float Cloud(Vector2 p, Vector2 at, float s)
    {
        // Works in the cloud's own units so one set of circles serves any size, then multiplies by
        // s to return to p's units. Without that last step a cloud at s = 0.55 would report
        // distances almost twice too long. s must not be zero.
        var q = (p - at) / s;
        float d = MathF.Min(Sdf.Circle(q, V(-0.3f, 0f), 0.32f), Sdf.Circle(q, V(0.12f, 0.16f), 0.42f));
        d = MathF.Min(d, Sdf.Circle(q, V(0.5f, -0.02f), 0.3f));
        d = MathF.Min(d, Sdf.Box(q, V(0.1f, -0.14f), V(0.7f, 0.18f), 0.18f));
        return d * s;
    }

    private static float Sun(Vector2 p, Vector2 at, float r)
    {
        float d = Sdf.Circle(p, at, r);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            // Rays start at 1.35 r to leave a gap round the disc: for r = 0.42 they run from 0.567
            // to 0.756, one every 45 degrees.
            d = MathF.Min(d, Sdf.Segment(p, at + dir * (r * 1.35f), at + dir * (r * 1.8f), r * 0.16f));
        }
        return d;
    }

    private static float Drops(Vector2 p, float y, int count, float len)
    {
        float d = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            // Spreads the drops evenly from -0.5 to 0.5: three land at -0.5, 0 and 0.5. Math.Max
            // keeps a single drop from dividing by zero; it lands at -0.5.
            float x = -0.5f + i * (1f / Math.Max(1, count - 1));
            d = MathF.Min(d, Sdf.Segment(p, V(x + 0.08f, y), V(x - 0.04f, y - len), 0.06f));
        }
        return d;
    }

    private static float Flake(Vector2 p, Vector2 at, float r)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // Each stroke crosses the whole flake, so three strokes 60 degrees apart give six
            // arms.
            float a = i * MathF.PI / 3f;
            var dir = V(MathF.Cos(a), MathF.Sin(a)) * r;
            d = MathF.Min(d, Sdf.Segment(p, at - dir, at + dir, r * 0.2f));
        }
        return d;
    }

    /// <summary>
    /// The bite is a smaller circle pushed up and to the right, which leaves the thick side of the
    /// crescent at the lower left.
    /// </summary>
    private static float Moon(Vector2 p, Vector2 at, float r) => Sdf.Subtract(Sdf.Circle(p, at, r), Sdf.Circle(p, at + V(r * 0.45f, r * 0.3f), r * 0.85f));

    private static float Hills(Vector2 p) => MathF.Min(Sdf.Circle(p, V(-0.5f, -1.45f), 0.95f), Sdf.Circle(p, V(0.55f, -1.55f), 1.0f));

    /// <summary>Adds the shapes to an atlas being built.</summary>
    public static UIAtlasBuilder Add(UIAtlasBuilder b)
    {
        const int I = 128, P = 192;
        b.AddShape("WxClear", I, p => Sun(p, Vector2.Zero, 0.42f));
        // The rear cloud is cut by a grown copy of the front one, which leaves a thin gap; a plain
        // union would melt both into one blob.
        b.AddShape("WxCloudy", I, p => MathF.Min(Cloud(p, V(0.08f, -0.1f), 1f), Sdf.Subtract(Cloud(p, V(-0.28f, 0.3f), 0.7f), Sdf.Round(Cloud(p, V(0.08f, -0.1f), 1f), 0.08f))));
        b.AddShape("WxFoggy", I, p =>
        {
            float d = float.MaxValue;
            // Bars step down by 0.34 from 0.5 to -0.52; the odd ones start 0.2 further in and stop
            // 0.15 sooner.
            for (int i = 0; i < 4; i++) d = MathF.Min(d, Sdf.Segment(p, V(-0.7f + (i % 2) * 0.2f, 0.5f - i * 0.34f), V(0.7f - (i % 2) * 0.15f, 0.5f - i * 0.34f), 0.09f));
            return d;
        });
        b.AddShape("WxLightRain", I, p => MathF.Min(Cloud(p, V(0.05f, 0.25f), 0.9f), Drops(p, -0.25f, 3, 0.3f)));
        // Adding 0.12 to the sampled X moves the second row 0.12 to the left, so its drops do not
        // hang straight under the first row's.
        b.AddShape("WxHeavyRain", I, p => MathF.Min(Cloud(p, V(0.05f, 0.3f), 0.9f), MathF.Min(Drops(p, -0.18f, 4, 0.45f), Drops(p with { X = p.X + 0.12f }, -0.62f, 4, 0.25f))));
        b.AddShape("WxStormy", I, p => MathF.Min(Cloud(p, V(0.05f, 0.32f), 0.9f),
            Sdf.Round(MathF.Min(Sdf.Triangle(p, V(0.05f, -0.05f), V(-0.25f, -0.45f), V(0.05f, -0.42f)), Sdf.Triangle(p, V(-0.06f, -0.38f), V(0.22f, -0.38f), V(-0.12f, -0.92f))), 0.02f)));
        b.AddShape("WxLightSnow", I, p => MathF.Min(Cloud(p, V(0.05f, 0.3f), 0.9f), MathF.Min(Flake(p, V(-0.35f, -0.5f), 0.17f), Flake(p, V(0.35f, -0.45f), 0.17f))));
        b.AddShape("WxSnow", I, p => Flake(p, Vector2.Zero, 0.78f));
        b.AddShape("WxWindy", I, p =>
        {
            float d = Sdf.Segment(p, V(-0.75f, 0.25f), V(0.35f, 0.25f), 0.08f);
            // The arc's centre is one radius (0.2) above the end of the line, so the curl starts
            // where the line stops. The lowest line mirrors this downwards.
            d = MathF.Min(d, Sdf.Arc(p, V(0.35f, 0.45f), 0.2f, 0.08f, -60f, 110f));
            d = MathF.Min(d, Sdf.Segment(p, V(-0.75f, -0.05f), V(0.55f, -0.05f), 0.08f));
            d = MathF.Min(d, Sdf.Segment(p, V(-0.55f, -0.35f), V(0.2f, -0.35f), 0.08f));
            return MathF.Min(d, Sdf.Arc(p, V(0.2f, -0.55f), 0.2f, 0.08f, 60f, 110f));
        });
        b.AddShape("WxAuto", I, p => MathF.Min(Sdf.Arc(p, Vector2.Zero, 0.62f, 0.1f, 90f, 140f),
            MathF.Min(Sdf.Triangle(p, V(0.3f, 0.62f), V(0.0f, 0.88f), V(0.0f, 0.36f)), Sdf.Triangle(p, V(-0.3f, -0.62f), V(0.0f, -0.88f), V(0.0f, -0.36f)))));
        b.AddShape("WxClock", I, p => MathF.Min(Sdf.Annular(Sdf.Circle(p, Vector2.Zero, 0.72f), 0.1f),
            MathF.Min(Sdf.Segment(p, Vector2.Zero, V(0, 0.45f), 0.08f), Sdf.Segment(p, Vector2.Zero, V(0.32f, -0.1f), 0.08f))));
        // the pictures: the sun rising over the hills, high at noon, low behind a cloud, and the moon with stars
        b.AddShape("TimeMorning", P, p => MathF.Min(Hills(p), Sun(p, V(0.1f, -0.32f), 0.3f)));
        b.AddShape("TimeNoon", P, p => MathF.Min(Hills(p), Sun(p, V(0f, 0.32f), 0.3f)));
        b.AddShape("TimeAfternoon", P, p => MathF.Min(Hills(p), MathF.Min(Sun(p, V(0.42f, 0.05f), 0.24f), Cloud(p, V(-0.3f, 0.38f), 0.55f))));
        b.AddShape("TimeNight", P, p =>
        {
            float d = MathF.Min(Hills(p), Moon(p, V(-0.2f, 0.3f), 0.36f));
            // Star takes no centre, so the point is shifted into the star's own space first.
            d = MathF.Min(d, Sdf.Star(p - V(0.5f, 0.55f), 0.12f));
            d = MathF.Min(d, Sdf.Star(p - V(0.35f, 0.05f), 0.08f));
            return MathF.Min(d, Sdf.Star(p - V(-0.65f, 0.7f), 0.07f));
        });
        return b;
    }
}
