/*
 * Runs the one-save program under strace as a process of its own and checks the order of its
 * system calls. TraceSave writes the log and has SystemCallTrace turn it into a list; the test
 * then walks that list by index, so a higher index stands for a later call. Find and FindOnFd fail
 * the test themselves when nothing matches, so an index they return can be used unchecked. Where
 * strace cannot run, the cases are skipped.
 */
using System.Diagnostics;
using Halka.Desktop;
using Halka.Platform;

namespace Halka.Desktop.Tests;

/// <summary>
/// Traces the system calls of one save of each file of the data folder and checks that a power cut cannot lose it:
/// the temporary file is written and synced, renamed over the file, and then the folder itself is synced.
/// </summary>
public sealed class SaveSyncTests : IDisposable
{
    /// <summary>
    /// close is traced although no step asks for it: FindOnFd needs it to see where a descriptor's
    /// life ends.
    /// </summary>
    private const string Traced = "openat,close,write,pwrite64,fsync,fdatasync,rename,renameat,renameat2";

    private static readonly string[] Renames = ["rename", "renameat", "renameat2"];
    private static readonly string[] Syncs = ["fsync", "fdatasync"];

    /// <summary>
    /// xUnit makes a new instance for each case, so every writer gets an empty folder and its own
    /// trace log.
    /// </summary>
    private readonly string scratch = Directory.CreateTempSubdirectory("halka-sync-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [SkippableTheory]
    [InlineData("prefs", FilePreferenceStore.fileName)]
    [InlineData("window", WindowState.FileName)]
    [InlineData("reminders", ReminderStore.FileName)]
    public void A_save_syncs_the_folder_after_renaming_the_synced_temporary_file_over_the_old_one(string writer, string fileName)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the trace is of Linux system calls");
        string? problem = StraceProblem();
        Skip.If(problem != null, $"strace cannot trace here: {problem}");
        string data = Path.Combine(scratch, "data");
        string target = Path.Combine(data, fileName);
        string temp = target + ".tmp";
        // An old file to replace, as at every save but the first.
        Directory.CreateDirectory(data);
        File.WriteAllText(target, "{}");

        List<TracedCall> calls = TraceSave(writer, data);
        // For the failure messages alone. Calls that carry only a descriptor, such as fsync, do
        // not name the folder and are left out of it.
        string trace = string.Join('\n', calls.Where(c => c.Arguments.Contains(data, StringComparison.Ordinal)).Select(c => c.Line));

        int opened = Find(calls, 0, c => c.Name == "openat" && c.Texts[^1] == temp && c.Result >= 0, "the temporary file opened", trace);
        long tempFd = calls[opened].Result;
        int written = FindOnFd(calls, opened, tempFd, ["write", "pwrite64"], "the temporary file written", trace);
        // Searching on from the write matters: a sync made before it would not cover the data.
        int flushed = FindOnFd(calls, written, tempFd, Syncs, "the temporary file synced after its write", trace);
        // Searched from the start, not from the sync, so that a rename made too early is found and
        // reported as such by the next check, not as missing.
        int renamed = Find(calls, 0, c => Renames.Contains(c.Name) && c.Texts.SequenceEqual([temp, target]) && c.Result == 0,
            "the temporary file renamed over the old one", trace);
        Assert.True(renamed > flushed, $"the temporary file is renamed before it is synced:\n{trace}");
        int folderOpened = Find(calls, renamed, c => c.Name == "openat" && c.Texts[^1] == data && c.Result >= 0,
            "the folder opened after the rename", trace);
        FindOnFd(calls, folderOpened, calls[folderOpened].Result, Syncs, "the folder synced after the rename", trace);
    }

    private List<TracedCall> TraceSave(string writer, string data)
    {
        string log = Path.Combine(scratch, "save.trace");
        string saveOnce = Path.Combine(AppContext.BaseDirectory, "Halka.SaveOnce.dll");
        Assert.True(File.Exists(saveOnce), $"the one-save program is not built beside the tests: {saveOnce}");
        (int exit, string errors) = Run("strace", "-f", "-qq", "-o", log, "-e", $"trace={Traced}", "dotnet", "exec", saveOnce, writer, data);
        // strace ends with the exit code of the program it traced, so this catches a failed save
        // as well as a failed trace.
        Assert.True(exit == 0, $"the save under strace failed ({exit}): {errors}");
        return SystemCallTrace.Parse(File.ReadLines(log));
    }

    /// <summary>The first call from <paramref name="from"/> on that matches.</summary>
    private static int Find(List<TracedCall> calls, int from, Func<TracedCall, bool> match, string what, string trace)
    {
        int found = calls.FindIndex(from, c => match(c));
        Assert.True(found >= 0, $"no trace of {what}:\n{trace}");
        return found;
    }

    /// <summary>The first successful call of one of <paramref name="names"/> on the descriptor, before it is closed.</summary>
    private static int FindOnFd(List<TracedCall> calls, int opened, long fd, string[] names, string what, string trace)
    {
        // The kernel reuses descriptor numbers, so the search also stops at a close: if 5 is
        // opened, written and closed, a later fsync(5) belongs to another file. When the open is
        // the last call, the start equals the list's count, which FindIndex accepts and answers
        // with -1.
        int found = Find(calls, opened + 1, c => c.Fd == fd && (names.Contains(c.Name) && c.Result >= 0 || c.Name == "close"), what, trace);
        Assert.True(calls[found].Name != "close", $"no trace of {what}: the descriptor {fd} is closed first:\n{trace}");
        return found;
    }

    /// <summary>Null when strace can trace a program here, else why not.</summary>
    private static string? StraceProblem()
    {
        // Tracing a trivial program tells more than looking for strace on the PATH, since an
        // installed strace may still be refused permission to trace. Process.Start throws
        // Win32Exception when the program cannot be started.
        try
        {
            (int exit, string errors) = Run("strace", "-qq", "-o", "/dev/null", "-e", "trace=fsync", "true");
            return exit == 0 ? null : errors.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"it is not installed ({e.Message}); tools/install-test-deps installs it";
        }
    }

    private static (int Exit, string Errors) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using Process process = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, errors);
    }
}
