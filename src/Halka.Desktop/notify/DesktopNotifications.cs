using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// The reminder service of the desktop: reminders wait with their fire time in the data folder until a
/// --notify-due run, started by the player's timer, shows the due ones; a start of the game with
/// --notification ID counts as opened from reminder ID. On Windows the reminder task of the Task Scheduler follows
/// every change, set on a worker so that the game's start does not wait for schtasks.exe.
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    private readonly ReminderStore store;
    private readonly int? openedFrom;
    private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(500);

    private readonly object gate = new();
    private Task? syncing;
    private bool changedAgain;

    public DesktopNotifications(ReminderStore store, int? openedFrom)
    {
        this.store = store;
        this.openedFrom = openedFrom;
    }

    public void CancelAll()
    {
        store.Update(book =>
        {
            book.Reminders.Clear();
            return 0;
        });
        SyncTask();
    }

    /// <summary>The desktop's notification service has no channels: every reminder is shown alike.</summary>
    public void RegisterChannel(string id, string name, NotificationImportance importance, string description)
    {
    }

    public int Send(string channelId, string title, string text, DateTime fireTime)
    {
        int sent = store.Update(book =>
        {
            int id = book.NextId++;
            book.Reminders.Add(new Reminder(id, channelId ?? "", title ?? "", text ?? "", new DateTimeOffset(fireTime), Shown: false));
            return id;
        });
        SyncTask();
        return sent;
    }

    public int? LastOpenedId() => openedFrom;

    /// <summary>The task that the last change leaves is set once the changes of a moment are over: a start's cancel and send make one call, not two.</summary>
    private void SyncTask()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        lock (gate)
        {
            if (syncing != null)
            {
                changedAgain = true;
                return;
            }
            syncing = Task.Run(async () =>
            {
                while (true)
                {
                    await Task.Delay(SettleTime);
                    lock (gate)
                    {
                        changedAgain = false;
                    }
                    WindowsReminderTask.Sync(store.Read(), store.DataDirectory, store.Log);
                    lock (gate)
                    {
                        if (!changedAgain)
                        {
                            syncing = null;
                            return;
                        }
                        changedAgain = false;
                    }
                }
            });
        }
    }
}
