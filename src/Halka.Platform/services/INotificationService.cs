namespace Halka.Platform;

/// <summary>
/// The local reminder service: the game cancels and schedules its reminders and asks which one, if any, the app was
/// opened from. Calls never throw; a service that cannot deliver logs why.
/// </summary>
public interface INotificationService
{
    /// <summary>Forgets every reminder of the game that has not fired yet.</summary>
    void CancelAll();

    void RegisterChannel(string id, string name, NotificationImportance importance, string description);

    /// <summary>Schedules a reminder for the local time <paramref name="fireTime"/> and returns its id.</summary>
    int Send(string channelId, string title, string text, DateTime fireTime);

    /// <summary>The id of the reminder the app was last opened from, or null when it was not opened from one.</summary>
    int? LastOpenedId();
}
