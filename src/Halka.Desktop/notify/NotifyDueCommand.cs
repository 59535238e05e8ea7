/*
 * Puts the due reminders of one data folder before the player and returns the process's exit code.
 * Run opens the log and picks the platform's path; both paths read the clock once, take the
 * unshown reminders due by then, earliest first, and record the outcome through SetShown. The
 * Windows path gets each answer straight from its box. The other path first shows all
 * notifications, noting in onScreen which reminder each notification id stands for, and then
 * WaitForClicksAsync empties that map as signals arrive.
 */
using System.Threading.Channels;
using Halka.Platform;
using Tmds.DBus.Protocol;

namespace Halka.Desktop;

/// <summary>
/// --notify-due: shows every reminder whose time has come and that was not shown before, marks it shown, then waits
/// a bounded time for clicks; a click starts the game as opened from that reminder. Reminders still up when the
/// wait ends are taken down, so none is left on screen that a click could no longer answer. On Windows, where the
/// reminder task of the Task Scheduler starts it, each due reminder is asked in a small box instead, and the task is
/// set to the reminders still to come.
/// </summary>
public static class NotifyDueCommand
{
    /// <summary>
    /// Exit code for a missing bus or service, apart from 1, which means that some reminders could
    /// not be shown.
    /// </summary>
    public const int NoService = 4;
    public const string AppName = "Harf Halkası";
    /// <summary>
    /// Sent with ActionLabel as a key and label pair, and compared with the action that comes back,
    /// so both uses must keep the same key.
    /// </summary>
    public const string DefaultAction = "default";
    public const string ActionLabel = "Oyna";

    public static int Run(DesktopOptions options)
    {
        Directory.CreateDirectory(options.DataDirectory);
        using var log = new FileLog(Path.Combine(options.DataDirectory, "halka.log"), options.Verbose);
        // Blocking here keeps the log open until the asynchronous run has ended.
        return OperatingSystem.IsWindows() ? RunOnWindows(options, log) : RunAsync(options, log).GetAwaiter().GetResult();
    }

    private static int RunOnWindows(DesktopOptions options, ILog log)
    {
        var store = new ReminderStore(options.DataDirectory, log);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool failed = false;
        DateTimeOffset now = DateTimeOffset.Now;
        // Read gives up the file lock before the first box opens, and SetShown changes a freshly
        // loaded book, so this enumeration is not disturbed.
        foreach (Reminder reminder in store.Read().Reminders.Where(r => !r.Shown && r.FireTime <= now).OrderBy(r => r.FireTime))
        {
            // Marked first: the box waits for the player, and a run started meanwhile must not ask again.
            SetShown(store, reminder.Id, true);
            // The wait is shared by all boxes: with NotifyWait at 60, a first box answered after
            // 45 seconds leaves 15 for the second.
            TimeSpan left = TimeSpan.FromSeconds(options.NotifyWait) - waited.Elapsed;
            var (answer, fault) = WindowsReminderBox.Ask(reminder.Title.Length > 0 ? reminder.Title : AppName, reminder.Text,
                left > TimeSpan.Zero ? left : TimeSpan.FromMilliseconds(1));
            log.Write($"reminder {reminder.Id} shown in a box: {answer}");
            if (answer == WindowsReminderBox.Answer.Play)
            {
                GameLauncher.Start(reminder.Id, options.DataDirectory, log);
            }
            else if (answer == WindowsReminderBox.Answer.Failed)
            {
                failed = true;
                // Takes the early mark back, so that the reminder counts as unshown for the Sync
                // below and for the next run.
                SetShown(store, reminder.Id, false);
                log.Write($"cannot show reminder {reminder.Id}: MessageBoxTimeoutW failed ({fault})");
            }
        }
        // Read again after the loop, because the book read before it lacks the marks set since.
        WindowsReminderTask.Sync(store.Read(), options.DataDirectory, log);
        if (failed)
        {
            Console.Error.WriteLine("halka: some reminders could not be shown; the log says why");
        }
        return failed ? 1 : 0;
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
            foreach (Reminder reminder in store.Read().Reminders.Where(r => !r.Shown && r.FireTime <= now).OrderBy(r => r.FireTime))
            {
                string summary = reminder.Title.Length > 0 ? reminder.Title : AppName;
                try
                {
                    // Marked only after the service has replied with an id, so a failed call
                    // leaves the reminder unshown for a later run.
                    uint shownAs = await notifier.ShowAsync(AppName, summary, reminder.Text, [DefaultAction, ActionLabel]);
                    onScreen[shownAs] = reminder.Id;
                    SetShown(store, reminder.Id, true);
                    log.Write($"reminder {reminder.Id} shown as notification {shownAs}");
                }
                catch (DBusExceptionBase e)
                {
                    failed = true;
                    log.Write($"cannot show reminder {reminder.Id}: {e.Message.ReplaceLineEndings(" ")}");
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

    /// <summary>
    /// Looks the reminder up by id in the book as stored now, since its position may have changed;
    /// one that is gone is left alone.
    /// </summary>
    private static void SetShown(ReminderStore store, int id, bool shown) => store.Update(book =>
    {
        int at = book.Reminders.FindIndex(r => r.Id == id);
        if (at >= 0)
        {
            book.Reminders[at] = book.Reminders[at] with { Shown = shown };
        }
        return at;
    });

    private static async Task WaitForClicksAsync(FreedesktopNotifier notifier, Dictionary<uint, int> onScreen, TimeSpan wait, string dataDirectory, ILog log)
    {
        // One limit for the whole wait; a signal does not extend it.
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            while (onScreen.Count > 0)
            {
                NotificationSignal signal = await notifier.Signals.ReadAsync(timeout.Token);
                // Remove runs first, so any signal for a known id ends its wait, and unknown ids
                // are ignored. With 7 mapped to reminder 3, a "default" action on 7 starts the
                // game for 3, and the close signal that follows finds nothing.
                if (onScreen.Remove(signal.Id, out int reminderId) && signal.Action == DefaultAction)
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
            // Reached when the signal queue has completed and been read empty; the exit code stays
            // as the showing left it.
            log.Write("the session bus went away while reminders were on screen");
        }
    }
}
