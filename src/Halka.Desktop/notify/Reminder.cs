namespace Halka.Desktop;

/// <summary>One scheduled reminder as the reminder file keeps it; <paramref name="shown"/> once --notify-due has put it on screen.</summary>
public sealed record Reminder(int id, string channel, string title, string text, DateTimeOffset fireTime, bool shown);
