using System.Globalization;

namespace Halka;

/// <summary>
/// Question reports not yet taken by the game server, kept in the settings store (so in the data folder) until it
/// answers, and the puzzles already reported from this installation, each reported once.
/// </summary>
public static class ReportQueue
{
    public const string QUEUE_KEY = "reportqueue";
    public const string REPORTED_KEY = "reported";

    /// <summary>Reports beyond this many waiting are not kept: a player offline for long cannot grow the store without end.</summary>
    public const int MAX_WAITING = 100;

    /// <summary>Queues a report of puzzle line <paramref name="line"/> (1-based); false when that puzzle was reported already.</summary>
    public static bool add(int line, int reason)
    {
        string number = line.ToString(CultureInfo.InvariantCulture);
        List<string> reported = split(REPORTED_KEY);
        if (reported.Contains(number))
        {
            return false;
        }
        List<string> waiting = split(QUEUE_KEY);
        if (waiting.Count >= MAX_WAITING)
        {
            return false;
        }
        reported.Add(number);
        waiting.Add(number + ":" + reason.ToString(CultureInfo.InvariantCulture));
        PrefManager.setPrefString(QUEUE_KEY, string.Join(",", waiting));
        PrefManager.setPrefString(REPORTED_KEY, string.Join(",", reported));
        return true;
    }

    /// <summary>The oldest waiting report as (line, reason), or null when none waits; an unreadable entry is dropped.</summary>
    public static (int line, int reason)? first()
    {
        List<string> waiting = split(QUEUE_KEY);
        while (waiting.Count > 0)
        {
            string[] parts = waiting[0].Split(':');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int line)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int reason))
            {
                return (line, reason);
            }
            removeFirst();
            waiting.RemoveAt(0);
        }
        return null;
    }

    public static void removeFirst()
    {
        List<string> waiting = split(QUEUE_KEY);
        if (waiting.Count > 0)
        {
            waiting.RemoveAt(0);
            PrefManager.setPrefString(QUEUE_KEY, string.Join(",", waiting));
        }
    }

    public static int waitingCount => split(QUEUE_KEY).Count;

    private static List<string> split(string key) =>
        PrefManager.getPrefString(key, "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
}
