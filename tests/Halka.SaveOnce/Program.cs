using Halka.Desktop;
using Halka.Platform;

// Usage: Halka.SaveOnce prefs|window|reminders DATA_DIR
// Saves the settings, window.json or reminders.json once through the writer the game uses. Exits 1, with the log on
// standard error, when the writer logged a failure.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Halka.SaveOnce prefs|window|reminders DATA_DIR");
    return 2;
}
string directory = args[1];
var log = new MemoryLog();
Engine.log = log;
switch (args[0])
{
    case "prefs":
        var store = new FilePreferenceStore(directory);
        store.SetString("gold", "1200");
        store.Save();
        store.Flush();
        break;
    case "window":
        new WindowState(720, 1280, Fullscreen: false).Write(directory, log);
        break;
    case "reminders":
        new ReminderStore(directory, log).Update(book =>
        {
            book.Reminders.Add(new Reminder(book.NextId, "channel_id", "", "Tıklayın ve 200 Altın Kazanın!",
                DateTimeOffset.UnixEpoch.AddYears(60), Shown: false));
            return book.NextId++;
        });
        break;
    default:
        Console.Error.WriteLine($"no such file to save: {args[0]}");
        return 2;
}
foreach (string line in log.lines)
{
    Console.Error.WriteLine(line);
}
return log.lines.Length == 0 ? 0 : 1;
