using Halka.Platform;

namespace Halka;

/// <summary>Turns an unusable puzzle resource into what a host shows before it exits: a log line and a line on standard error.</summary>
public static class PuzzleBankFailure
{
    /// <summary>The process exit code of a start-up that found no usable puzzle bank.</summary>
    public const int ExitCode = 3;

    /// <summary>Logs and prints the failure; returns the exit code for the host to end with.</summary>
    public static int Report(PuzzleBankException failure)
    {
        Engine.log.Write($"cannot start: {failure.Message}");
        Console.Error.WriteLine($"halka: cannot start: {failure.Message}");
        return ExitCode;
    }
}
