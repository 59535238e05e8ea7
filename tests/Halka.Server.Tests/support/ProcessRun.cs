namespace Halka.Server.Tests.Support;

/// <summary>How a server process that ended by itself ended.</summary>
public sealed record ProcessRun(int ExitCode, string Output, string Error)
{
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
