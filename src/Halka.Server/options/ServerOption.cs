namespace Halka.Server.Options;

/// <summary>One option of the command line: its name, the <see cref="ServerOptions"/> property it sets, and its help.</summary>
public sealed record ServerOption(string Name, string Property, string Value, string Help);
