using System.Globalization;

namespace Halka.Server.Standings;

/// <summary>The week of the weekly board: the ISO week in UTC, from Monday 00:00.</summary>
public static class Weeks
{
    /// <summary>How many players above and below its own line a player sees.</summary>
    public const int Neighbours = 2;

    public static DateTime StartOf(DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        var back = ((int)day.DayOfWeek + 6) % 7;
        return DateTime.SpecifyKind(day.AddDays(-back), DateTimeKind.Utc);
    }

    /// <summary>A name of the week, such as "2026-W52".</summary>
    public static string KeyOf(DateTimeOffset now)
    {
        var day = now.UtcDateTime;
        return ISOWeek.GetYear(day).ToString(CultureInfo.InvariantCulture) + "-W"
               + ISOWeek.GetWeekOfYear(day).ToString("00", CultureInfo.InvariantCulture);
    }
}
