namespace Halka.Desktop;

/// <summary>What the notification service said of one of its notifications: <paramref name="Action"/> was invoked, or, when null, it closed.</summary>
public readonly record struct NotificationSignal(uint Id, string? Action);
