using System.Globalization;

namespace Game.Flying;

/// <summary>The flight screen's clock text "mm:ss:hh", each part a rounded real number with at least two digits.</summary>
public static class FlightClock
{
    public static string Format(float t)
        => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", t / 60f, t % 60f, t * 100f % 100f);
}
