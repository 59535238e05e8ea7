namespace Halka.Desktop;

/// <summary>The content of the reminder file: the reminders and the id the next one gets, so ids keep rising across runs.</summary>
public sealed class ReminderBook
{
    public int NextId { get; set; } = 1;
    public List<Reminder> Reminders { get; set; } = new();

    /// <summary>Why the book read from a file cannot be trusted, or null when it can.</summary>
    public string? Fault()
    {
        if (Reminders == null)
        {
            return "it holds no list of reminders";
        }
        var seen = new HashSet<int>();
        foreach (Reminder r in Reminders)
        {
            if (r == null || r.Channel == null || r.Title == null || r.Text == null || r.FireTime == default)
            {
                return "a reminder lacks its channel, title, text or fire time";
            }
            if (r.Id < 1 || r.Id >= NextId || !seen.Add(r.Id))
            {
                return $"reminder id {r.Id} is out of order";
            }
        }
        return null;
    }
}
