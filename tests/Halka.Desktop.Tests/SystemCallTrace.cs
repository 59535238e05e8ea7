using System.Text.RegularExpressions;

namespace Halka.Desktop.Tests;

/// <summary>
/// Reads the log of <c>strace -f -o FILE</c>: one line a call, each starting with its thread. A call another thread
/// interrupts is split into an "&lt;unfinished ...&gt;" line and a "&lt;... NAME resumed&gt;" line; those are joined.
/// Signals, exits and calls that never returned are left out.
/// </summary>
public static partial class SystemCallTrace
{
    public static List<TracedCall> Parse(IEnumerable<string> lines)
    {
        var calls = new List<TracedCall>();
        var unfinished = new Dictionary<int, string>();
        foreach (string raw in lines)
        {
            Match head = Thread().Match(raw);
            if (!head.Success)
            {
                continue;
            }
            int thread = int.Parse(head.Groups[1].Value);
            string line = head.Groups[2].Value;
            if (line.EndsWith(" <unfinished ...>", StringComparison.Ordinal))
            {
                unfinished[thread] = line[..^" <unfinished ...>".Length];
                continue;
            }
            Match resumed = Resumed().Match(line);
            if (resumed.Success)
            {
                if (!unfinished.Remove(thread, out string? start))
                {
                    continue;
                }
                line = start + resumed.Groups[1].Value;
            }
            Match call = Call().Match(line);
            if (call.Success)
            {
                calls.Add(new TracedCall(thread, call.Groups[1].Value, call.Groups[2].Value, long.Parse(call.Groups[3].Value), raw));
            }
        }
        return calls;
    }

    [GeneratedRegex(@"^(\d+)\s+(.*)$")]
    private static partial Regex Thread();

    [GeneratedRegex(@"^<\.\.\. \w+ resumed>(.*)$")]
    private static partial Regex Resumed();

    [GeneratedRegex(@"^(\w+)\((.*)\)\s+=\s+(-?\d+)")]
    private static partial Regex Call();
}
