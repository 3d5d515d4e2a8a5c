using System.Globalization;
using Host;

namespace Game.Shell;

/// <summary>
/// Saved moments: the decimal text of local-time ticks (100 ns since 1 January of year 1), read from the
/// injectable clock. A stored text that is not a number reads as the caller's fallback instead of throwing.
/// </summary>
public static class TickStamp
{
    public const long TicksPerSecond = 10_000_000;

    public static long NowTicks => LocalClock.NowTicks;
    public static string Now() => Format(LocalClock.NowTicks);
    public static string Format(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out long ticks)
        => long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ticks);

    /// <summary>The stamp under <paramref name="key"/>; absent or unreadable gives <paramref name="fallback"/>.</summary>
    public static long Read(string key, long fallback)
        => TryParse(Prefs.GetString(key, ""), out var t) ? t : fallback;

    /// <summary>The stamp under <paramref name="key"/>, or now when it is absent or unreadable.</summary>
    public static long ReadOrNow(string key) => Read(key, LocalClock.NowTicks);

    public static void WriteNow(string key) => Prefs.SetString(key, Now());

    /// <summary>Seconds from a stamp to now (negative when the stamp lies in the future).</summary>
    public static double SecondsSince(long ticks) => (LocalClock.NowTicks - ticks) / (double)TicksPerSecond;
}
