namespace Halka.Platform;

/// <summary>A run without a reminder service (tests, tools): keeps what was scheduled in memory and can be told it was opened from one.</summary>
public sealed class NoNotifications : INotificationService
{
    private int nextId = 1;

    public List<(int id, string channel, string title, string text, DateTime fireTime)> scheduled { get; } = new();
    public int? openedFrom { get; set; }

    public void CancelAll() => scheduled.Clear();

    public void RegisterChannel(string id, string name, NotificationImportance importance, string description)
    {
    }

    public int Send(string channelId, string title, string text, DateTime fireTime)
    {
        int id = nextId++;
        scheduled.Add((id, channelId, title, text, fireTime));
        return id;
    }

    public int? LastOpenedId() => openedFrom;
}
