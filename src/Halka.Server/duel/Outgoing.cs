namespace Halka.Server.Duel;

/// <summary>A message waiting to go out on one connection, with when it was queued (<see cref="MonotonicMs"/>), for the bound on its age.</summary>
public readonly record struct Outgoing(byte[] Utf8, long QueuedMs);
