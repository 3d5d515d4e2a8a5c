using System.Globalization;

namespace Host;

/// <summary>The local wall clock, injectable so that date gates and need decay can be tested.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that moves only when told.</summary>
public sealed class FakeClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The local clock of the current engine.</summary>
public static class LocalClock
{
    public static DateTime Now => Engine.Current.Clock.Now;
    /// <summary>Ticks (100 ns since 1 January of year 1) of now, as saved stamps use them.</summary>
    public static long NowTicks => Engine.Current.Clock.Now.Ticks;
}

/// <summary>Parses the game's date texts: month/day/year with a 12-hour clock ("12/06/2021 7:00:00 PM").</summary>
public static class DateText
{
    private static readonly string[] s_formats =
    [
        "M/d/yyyy h:mm:ss tt", "M/d/yyyy hh:mm:ss tt", "M/d/yyyy h:mm tt", "M/d/yyyy H:mm:ss", "M/d/yyyy",
    ];

    public static bool TryParse(string? text, out DateTime value)
        => DateTime.TryParseExact(text?.Trim(), s_formats, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value);

    public static DateTime Parse(string text)
        => TryParse(text, out var v) ? v : throw new FormatException($"'{text}' is not a month/day/year date");

    public static string Format(DateTime value) => value.ToString("M/d/yyyy h:mm:ss tt", CultureInfo.InvariantCulture);
}
