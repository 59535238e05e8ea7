using System.Globalization;
using System.Xml.Linq;

namespace Halka.Desktop.Tests;

/// <summary>
/// The Windows reminder task as schtasks.exe is given it: a trigger at the local time of each reminder, the game's
/// command with arguments that Windows reads back whole, and one task name per data folder.
/// </summary>
public sealed class WindowsReminderTaskTests
{
    private static readonly XNamespace Task = "http://schemas.microsoft.com/windows/2004/02/mit/task";

    [Theory]
    [InlineData("--notify-due", "--notify-due")]
    [InlineData("", "\"\"")]
    [InlineData(@"C:\Users\Ayşe Yılmaz\AppData\Roaming\halka", @"""C:\Users\Ayşe Yılmaz\AppData\Roaming\halka""")]
    [InlineData(@"C:\Program Files\halka\", @"""C:\Program Files\halka\\""")]
    [InlineData(@"say ""hi""", @"""say \""hi\""""")]
    [InlineData(@"a\""b", @"""a\\\""b""")]
    [InlineData(@"C:\halka\data", @"C:\halka\data")]
    public void An_argument_is_quoted_so_that_Windows_reads_it_back_unchanged(string argument, string written)
    {
        Assert.Equal(written, WindowsCommandLine.Quote(argument));
    }

    [Fact]
    public void The_definition_fires_at_each_reminders_local_time_in_order_and_runs_the_game_for_its_folder()
    {
        var later = new DateTimeOffset(2031, 3, 31, 12, 30, 0, TimeSpan.FromHours(3));
        var sooner = new DateTimeOffset(2031, 3, 30, 23, 15, 5, TimeSpan.FromHours(-5));
        string data = Path.Combine(Path.GetTempPath(), "halka veri");

        XDocument task = XDocument.Parse(WindowsReminderTask.Definition([later, sooner], @"C:\Oyunlar\dotnet.exe", [@"C:\Oyun Klasörü\Halka.Desktop.dll"], data));

        Assert.Equal(Task + "Task", task.Root!.Name);
        // Each boundary is a local time with no offset, which the Task Scheduler reads as the computer's clock.
        DateTimeOffset[] fires = task.Descendants(Task + "StartBoundary")
            .Select(b => new DateTimeOffset(DateTime.SpecifyKind(DateTime.ParseExact(b.Value, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture), DateTimeKind.Local)))
            .ToArray();
        Assert.Equal([sooner, later], fires);
        XElement exec = task.Descendants(Task + "Exec").Single();
        Assert.Equal(@"C:\Oyunlar\dotnet.exe", exec.Element(Task + "Command")!.Value);
        Assert.Equal($@"""C:\Oyun Klasörü\Halka.Desktop.dll"" --notify-due --data-dir ""{data}""", exec.Element(Task + "Arguments")!.Value);
        // In the player's own session, where the box can be seen, and as soon as the computer is on after a missed time.
        Assert.Equal("InteractiveToken", task.Descendants(Task + "LogonType").Single().Value);
        Assert.Equal("true", task.Descendants(Task + "StartWhenAvailable").Single().Value);
    }

    [Fact]
    public void One_data_folder_has_one_task_name_however_its_path_is_written()
    {
        string folder = Path.Combine(Path.GetTempPath(), "halka");
        string name = WindowsReminderTask.Name(folder);

        Assert.StartsWith(WindowsReminderTask.Folder + @"\", name);
        Assert.Equal(name, WindowsReminderTask.Name(folder + Path.DirectorySeparatorChar));
        Assert.Equal(name, WindowsReminderTask.Name(folder.ToUpperInvariant()));
        Assert.NotEqual(name, WindowsReminderTask.Name(Path.Combine(Path.GetTempPath(), "halka-bora")));
    }
}
