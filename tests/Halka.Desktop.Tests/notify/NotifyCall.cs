namespace Halka.Desktop.Tests;

/// <summary>One Notify call as the test's notification server received it, with the id it answered.</summary>
public sealed record NotifyCall(uint id, string appName, uint replacesId, string icon, string summary, string body, string[] actions, int expireTimeout);
