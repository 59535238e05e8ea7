using System.Threading.Channels;
using Halka.Platform;
using Tmds.DBus.Protocol;

namespace Halka.Desktop;

/// <summary>
/// --notify-due: shows every reminder whose time has come and that was not shown before, marks it shown, then waits
/// a bounded time for clicks; a click starts the game as opened from that reminder. Reminders still up when the
/// wait ends are taken down, so none is left on screen that a click could no longer answer.
/// </summary>
public static class NotifyDueCommand
{
    public const int NoService = 4;
    public const string AppName = "Harf Halkası";
    public const string DefaultAction = "default";
    public const string ActionLabel = "Oyna";

    public static int Run(DesktopOptions options)
    {
        Directory.CreateDirectory(options.DataDirectory);
        using var log = new FileLog(Path.Combine(options.DataDirectory, "halka.log"), options.Verbose);
        return RunAsync(options, log).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(DesktopOptions options, ILog log)
    {
        var (notifier, missing) = await FreedesktopNotifier.ConnectAsync(DBusAddress.Session);
        if (notifier == null)
        {
            log.Write($"cannot show reminders: {missing}");
            Console.Error.WriteLine($"halka: cannot show reminders: {missing}");
            return NoService;
        }
        using (notifier)
        {
            var store = new ReminderStore(options.DataDirectory, log);
            var onScreen = new Dictionary<uint, int>();
            bool failed = false;
            DateTimeOffset now = DateTimeOffset.Now;
            foreach (Reminder reminder in store.Read().reminders.Where(r => !r.shown && r.fireTime <= now).OrderBy(r => r.fireTime))
            {
                string summary = reminder.title.Length > 0 ? reminder.title : AppName;
                try
                {
                    uint shownAs = await notifier.ShowAsync(AppName, summary, reminder.text, [DefaultAction, ActionLabel]);
                    onScreen[shownAs] = reminder.id;
                    MarkShown(store, reminder.id);
                    log.Write($"reminder {reminder.id} shown as notification {shownAs}");
                }
                catch (DBusExceptionBase e)
                {
                    failed = true;
                    log.Write($"cannot show reminder {reminder.id}: {e.Message.ReplaceLineEndings(" ")}");
                }
            }
            await WaitForClicksAsync(notifier, onScreen, TimeSpan.FromSeconds(options.NotifyWait), options.DataDirectory, log);
            if (failed)
            {
                Console.Error.WriteLine("halka: some reminders could not be shown; the log says why");
            }
            return failed ? 1 : 0;
        }
    }

    private static void MarkShown(ReminderStore store, int id) => store.Update(book =>
    {
        int at = book.reminders.FindIndex(r => r.id == id);
        if (at >= 0)
        {
            book.reminders[at] = book.reminders[at] with { shown = true };
        }
        return at;
    });

    private static async Task WaitForClicksAsync(FreedesktopNotifier notifier, Dictionary<uint, int> onScreen, TimeSpan wait, string dataDirectory, ILog log)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            while (onScreen.Count > 0)
            {
                NotificationSignal signal = await notifier.signals.ReadAsync(timeout.Token);
                if (onScreen.Remove(signal.id, out int reminderId) && signal.action == DefaultAction)
                {
                    GameLauncher.Start(reminderId, dataDirectory, log);
                }
            }
        }
        catch (OperationCanceledException)
        {
            foreach (uint id in onScreen.Keys)
            {
                try
                {
                    await notifier.CloseAsync(id);
                }
                catch (DBusExceptionBase e)
                {
                    log.Write($"cannot take down notification {id}: {e.Message.ReplaceLineEndings(" ")}");
                }
            }
        }
        catch (ChannelClosedException)
        {
            log.Write("the session bus went away while reminders were on screen");
        }
    }
}
