/*
 * Tests that saved settings survive sudden process death. Each round lets a separate writer
 * process confirm a random number of saves on its standard output and kills it there. The store is
 * then opened in this process from the same folder and compared with the last confirmed number.
 */
using System.Diagnostics;
using Halka.Platform;

namespace Halka.Tests.storage;

/// <summary>Kills a process that writes settings without pause, many times, and reads what it left behind.</summary>
[Collection("Engine")]
public sealed class StoreKillTests
{
    private const int Rounds = 30;

    [Fact]
    public void A_kill_in_the_middle_of_writes_leaves_a_readable_store_with_the_last_or_next_value()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Halka.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"the store writer is not built beside the tests: {writer}");
        var rng = new Random();
        for (int round = 0; round < Rounds; round++)
        {
            string directory = Directory.CreateTempSubdirectory("halka-kill-").FullName;
            try
            {
                // The upper bound is exclusive, so the kill comes after 1 to 59 confirmations.
                int acknowledged = RunAndKill(writer, directory, afterAcks: rng.Next(1, 60));

                var log = new MemoryLog();
                Engine.log = log;
                Engine.preferences = new FilePreferenceStore(directory);
                // Forgetting the cached hash makes this round read the one in its own folder; the
                // previous round's would scramble the names differently.
                PrefManager.hashValue = -1;
                int counter = PrefManager.getPrefInt("counter", 0);
                string pad = PrefManager.getPrefString("pad", "");

                Assert.Empty(log.lines);
                // The kill can fall between a save and its confirmation, so the counter may be one
                // ahead. With 17 confirmed, 17 and 18 are both right, while 16 would be a lost
                // save.
                Assert.InRange(counter, acknowledged, acknowledged + 1);
                // "pad" of a value is written just before its "counter".
                Assert.Contains(pad.TrimStart('ş'), new[] { counter.ToString(), (counter + 1).ToString() });
            }
            finally
            {
                Engine.preferences = null;
                PrefManager.hashValue = -1;
                Directory.Delete(directory, recursive: true);
            }
        }
    }

    /// <summary>Starts the writer, kills it once it has confirmed <paramref name="afterAcks"/> saves; the last value it confirmed.</summary>
    private static int RunAndKill(string writer, string directory, int afterAcks)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(directory);
        using var process = Process.Start(start)!;
        int last = 0;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            last = Math.Max(last, int.Parse(line));
            if (last >= afterAcks)
            {
                process.Kill(entireProcessTree: true);
                break;
            }
        }
        // Confirmations already in the pipe were saved before the kill.
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            last = Math.Max(last, int.Parse(line));
        }
        process.WaitForExit();
        // Reaching the end of the output without enough confirmations means the writer ended by
        // itself, so its error text is shown in place of a misleading store failure.
        Assert.True(last >= afterAcks, $"the writer stopped early: {process.StandardError.ReadToEnd()}");
        return last;
    }
}
