using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// The reminder service of the desktop: reminders wait with their fire time in the data folder until a
/// --notify-due run, started by the player's timer, shows the due ones; a start of the game with
/// --notification ID counts as opened from reminder ID.
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    private readonly ReminderStore store;
    private readonly int? openedFrom;

    public DesktopNotifications(ReminderStore store, int? openedFrom)
    {
        this.store = store;
        this.openedFrom = openedFrom;
    }

    public void CancelAll() => store.Update(book =>
    {
        book.Reminders.Clear();
        return 0;
    });

    /// <summary>The desktop's notification service has no channels: every reminder is shown alike.</summary>
    public void RegisterChannel(string id, string name, NotificationImportance importance, string description)
    {
    }

    public int Send(string channelId, string title, string text, DateTime fireTime) => store.Update(book =>
    {
        int id = book.NextId++;
        book.Reminders.Add(new Reminder(id, channelId ?? "", title ?? "", text ?? "", new DateTimeOffset(fireTime), Shown: false));
        return id;
    });

    public int? LastOpenedId() => openedFrom;
}
