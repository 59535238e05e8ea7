using System.Globalization;
using Halka.Platform;

namespace Halka;

/// <summary>
/// Sends the waiting question reports to the game server one at a time, oldest first, on timers of the root layer so
/// that they go from any screen. The server's "OK", "DUPLICATE" and "ERROR" all end a report; no answer (offline, the
/// server away or over its limit) leaves it waiting for another try <see cref="RETRY"/> seconds later.
/// </summary>
public static class ReportSender
{
    public const float RETRY = 30;

    private static bool busy;

    public static void flush()
    {
        if (busy)
        {
            return;
        }
        (int line, int reason)? next = ReportQueue.first();
        if (next == null)
        {
            return;
        }
        busy = true;
        int userId = Pref.getUserID();
        if (userId == 0)
        {
            retryLater("no account at the game server yet");
            return;
        }
        string address = BuildSettings.reportSite + "p1=" + Misc.EncodeID(userId) + "&p2=" + Uri.EscapeDataString(Pref.getUserConfirmation())
            + "&p3=" + next.Value.line.ToString(CultureInfo.InvariantCulture) + "&p4=" + next.Value.reason.ToString(CultureInfo.InvariantCulture)
            + "&p5=" + Init.VERSION.ToString(CultureInfo.InvariantCulture);
        WebSocket.callWWW(Init.root, address, reply => onReply(next.Value.line, reply));
    }

    private static void onReply(int line, string reply)
    {
        if (reply == "error")
        {
            retryLater("the game server did not take it");
            return;
        }
        Engine.log.Write($"report of line {line} answered \"{(reply.Length > 20 ? reply[..20] : reply)}\"");
        ReportQueue.removeFirst();
        busy = false;
        flush();
    }

    private static void retryLater(string why)
    {
        Engine.log.Write($"question report waiting ({why}): trying again in {RETRY} s");
        UITimer.startTimer(Init.root, RETRY, 0, () =>
        {
            busy = false;
            flush();
        });
    }
}
