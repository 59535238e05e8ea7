namespace Halka.Desktop;

/// <summary>One scheduled reminder as the reminder file keeps it; <paramref name="Shown"/> once --notify-due has put it on screen.</summary>
public sealed record Reminder(int Id, string Channel, string Title, string Text, DateTimeOffset FireTime, bool Shown);
