using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// The calendar of the daily puzzle: days are counted in Türkiye's time, so every player has the same day and the same
/// puzzle wherever the machine's own time zone is set, and the puzzle follows from the date alone.
/// </summary>
public static class DailyCalendar
{
    /// <summary>Türkiye has kept UTC+3 all year since 2016; this stands in when the zone database is missing.</summary>
    public static readonly TimeSpan TURKEY_OFFSET = TimeSpan.FromHours(3);

    /// <summary>Day 1 is 1 January 2020; 0 means no day.</summary>
    public static readonly DateOnly FIRST_DAY = new(2020, 1, 1);

    /// <summary>Steps through the bank by a number prime to its size, so neighbouring days get far-apart puzzles and every puzzle comes once before any repeats.</summary>
    public const int STRIDE = 457;

    private static TimeZoneInfo? turkey;
    private static bool zoneLooked;

    /// <summary>Today's day number by the game's clock.</summary>
    public static int today() => dayOf(Engine.clock.now);

    /// <summary>The day number of <paramref name="time"/> (local or UTC) in Türkiye.</summary>
    public static int dayOf(DateTime time)
    {
        DateTime utc = time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();
        TimeZoneInfo? zone = turkeyZone();
        DateTime there = zone == null ? utc + TURKEY_OFFSET : TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        return DateOnly.FromDateTime(there).DayNumber - FIRST_DAY.DayNumber + 1;
    }

    /// <summary>The bank's index of the puzzle of day <paramref name="day"/>.</summary>
    public static int puzzleOf(int day, int count) => (int)((long)Math.Max(day - 1, 0) * STRIDE % count);

    /// <summary>The date as Turkish players write it, "25.12.2026".</summary>
    public static string dateText(int day) => FIRST_DAY.AddDays(day - 1).ToString("dd.MM.yyyy", CultureInfo.InvariantCulture);

    private static TimeZoneInfo? turkeyZone()
    {
        if (zoneLooked)
        {
            return turkey;
        }
        zoneLooked = true;
        try
        {
            turkey = TimeZoneInfo.FindSystemTimeZoneById("Europe/Istanbul");
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            Engine.log.Write($"time zone Europe/Istanbul not found ({e.Message}): counting days at UTC+3");
        }
        return turkey;
    }
}
