namespace Halka.Desktop.Tests;

/// <summary>One Notify call as the test's notification server received it, with the id it answered.</summary>
public sealed record NotifyCall(uint Id, string AppName, uint ReplacesId, string Icon, string Summary, string Body, string[] Actions, int ExpireTimeout);
