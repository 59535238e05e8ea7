namespace Halka.Server.Accounts;

/// <summary>A freshly made account: the only moment the plain confirmation exists on the server.</summary>
public sealed record Registration(int Id, string Confirmation);
