using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// Windows' part of the reminders: one task of the Task Scheduler for each data folder, with a time trigger for
/// each reminder not shown yet, that runs the game with --notify-due at that time (or as soon as the computer is on
/// after it), only while the player is logged on and in the player's session. Kept in step with reminders.json after
/// every change of it, through schtasks.exe and a task definition in XML, whose times are the same on every locale
/// (schtasks' own /SD and /ST take the date in the system's short format). No reminder left, no task.
/// </summary>
public static class WindowsReminderTask
{
    public const string Folder = "HarfHalkasi";
    private static readonly XNamespace Task = "http://schemas.microsoft.com/windows/2004/02/mit/task";

    /// <summary>The task's name, the same for one data folder whatever the case or form of its path.</summary>
    public static string Name(string dataDirectory)
    {
        string path = Path.GetFullPath(dataDirectory).TrimEnd('\\', '/').ToUpperInvariant();
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(path));
        return $@"{Folder}\Hatirlatma-{Convert.ToHexString(hash, 0, 4)}";
    }

    /// <summary>The task definition: a trigger at each local fire time, the game's command with --notify-due for the data folder.</summary>
    public static string Definition(IEnumerable<DateTimeOffset> fireTimes, string program, IReadOnlyList<string> leadingArguments, string dataDirectory)
    {
        var arguments = leadingArguments.Append("--notify-due").Append("--data-dir").Append(Path.GetFullPath(dataDirectory));
        var task = new XElement(Task + "Task", new XAttribute("version", "1.2"),
            new XElement(Task + "RegistrationInfo",
                new XElement(Task + "Description", "Harf Halkası: Günün Bulmacası hatırlatmaları")),
            new XElement(Task + "Triggers", fireTimes.Order().Select(t => new XElement(Task + "TimeTrigger",
                // Local time without an offset: the reminder fires at its hour of the clock the player sees.
                new XElement(Task + "StartBoundary", t.ToLocalTime().ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture)),
                new XElement(Task + "Enabled", "true")))),
            new XElement(Task + "Principals", new XElement(Task + "Principal", new XAttribute("id", "Author"),
                new XElement(Task + "LogonType", "InteractiveToken"),
                new XElement(Task + "RunLevel", "LeastPrivilege"))),
            new XElement(Task + "Settings",
                new XElement(Task + "MultipleInstancesPolicy", "IgnoreNew"),
                new XElement(Task + "DisallowStartIfOnBatteries", "false"),
                new XElement(Task + "StopIfGoingOnBatteries", "false"),
                new XElement(Task + "StartWhenAvailable", "true"),
                // No limit: a game started from the reminder must not be stopped with the task.
                new XElement(Task + "ExecutionTimeLimit", "PT0S"),
                new XElement(Task + "Enabled", "true")),
            new XElement(Task + "Actions", new XAttribute("Context", "Author"), new XElement(Task + "Exec",
                new XElement(Task + "Command", program),
                new XElement(Task + "Arguments", string.Join(' ', arguments.Select(WindowsCommandLine.Quote))))));
        return new XDeclaration("1.0", "UTF-16", null) + Environment.NewLine + task;
    }

    /// <summary>Makes the task say what the book says: replaced with one trigger per reminder not shown, or deleted.</summary>
    public static void Sync(ReminderBook book, string dataDirectory, ILog log)
    {
        string name = Name(dataDirectory);
        DateTimeOffset[] times = book.Reminders.Where(r => !r.Shown).Select(r => r.FireTime).ToArray();
        if (times.Length == 0)
        {
            // schtasks says so when there is no such task: nothing to delete is no fault.
            Run(log, $"deleted the reminder task {name}", "/Delete", "/TN", name, "/F");
            return;
        }
        var (program, leading) = GameLauncher.Command();
        string xml = Path.Combine(Path.GetTempPath(), $"halka-task-{Guid.NewGuid():N}.xml");
        try
        {
            File.WriteAllText(xml, Definition(times, program, leading, dataDirectory), Encoding.Unicode);
            Run(log, $"the reminder task {name} fires at {string.Join(", ", times.Order().Select(t => t.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)))}",
                "/Create", "/TN", name, "/XML", xml, "/F");
        }
        catch (IOException e)
        {
            log.Write($"cannot write the reminder task's definition {xml}: {e.Message}");
        }
        finally
        {
            File.Delete(xml);
        }
    }

    private static void Run(ILog log, string done, params string[] arguments)
    {
        // By its full path: a bare name would be looked for in the game's own folder first.
        var start = new ProcessStartInfo(Path.Combine(Environment.SystemDirectory, "schtasks.exe")) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using Process process = Process.Start(start)!;
            System.Threading.Tasks.Task<string> errors = process.StandardError.ReadToEndAsync();
            string said = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            string why = (errors.GetAwaiter().GetResult() + said).ReplaceLineEndings(" ").Trim();
            log.Write(process.ExitCode == 0 ? done : $"schtasks {arguments[0]} failed ({process.ExitCode}): {why}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log.Write($"cannot run schtasks.exe, so no reminder shows on its own: {e.Message}");
        }
    }
}
