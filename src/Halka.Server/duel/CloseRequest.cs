using System.Net.WebSockets;

namespace Halka.Server.Duel;

/// <summary>The close that a connection will send once its queued messages are out.</summary>
public sealed record CloseRequest(WebSocketCloseStatus Status, string Reason);
