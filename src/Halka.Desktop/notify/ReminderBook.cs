namespace Halka.Desktop;

/// <summary>The content of the reminder file: the reminders and the id the next one gets, so ids keep rising across runs.</summary>
public sealed class ReminderBook
{
    public int nextId { get; set; } = 1;
    public List<Reminder> reminders { get; set; } = new();

    /// <summary>Why the book read from a file cannot be trusted, or null when it can.</summary>
    public string? Fault()
    {
        if (reminders == null)
        {
            return "it holds no list of reminders";
        }
        var seen = new HashSet<int>();
        foreach (Reminder r in reminders)
        {
            if (r == null || r.channel == null || r.title == null || r.text == null || r.fireTime == default)
            {
                return "a reminder lacks its channel, title, text or fire time";
            }
            if (r.id < 1 || r.id >= nextId || !seen.Add(r.id))
            {
                return $"reminder id {r.id} is out of order";
            }
        }
        return null;
    }
}
