/*
 * Reads the log file in a server's data folder, so a test can wait for a text or count it. Nothing
 * is kept between calls: each one reads the whole file again from its start.
 */
namespace Halka.Server.Tests.Support;

/// <summary>Reads a server's log file while the server writes it.</summary>
public static class ServerLog
{
    public static string Read(string dataDir)
    {
        var path = Path.Combine(dataDir, ServerApp.LogFile);
        // No file yet reads as an empty log, so a wait begun before the server's first write goes
        // on polling.
        if (!File.Exists(path))
            return "";
        // The wide sharing lets this open succeed while the server holds the file for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Waits until the log holds <paramref name="text"/>, within the safety limit of every wait.</summary>
    public static async Task WaitForAsync(string dataDir, string text)
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (!Read(dataDir).Contains(text, StringComparison.Ordinal))
        {
            try
            {
                await Task.Delay(20, limit.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"the log never said \"{text}\"");
            }
        }
    }

    public static int Count(string dataDir, string text)
    {
        var log = Read(dataDir);
        var count = 0;
        // The search resumes one character after each match, so overlapping ones count: "aa" is
        // found twice in "aaa".
        for (var at = log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = log.IndexOf(text, at + 1, StringComparison.Ordinal))
            count++;
        return count;
    }
}
