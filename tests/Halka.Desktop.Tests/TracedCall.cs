using System.Text.RegularExpressions;

namespace Halka.Desktop.Tests;

/// <summary>One finished system call of an strace log: its thread, name, arguments as strace printed them and result.</summary>
public sealed partial record TracedCall(int Thread, string Name, string Arguments, long Result, string Line)
{
    /// <summary>The quoted texts of the arguments, in order: the paths of openat and the renames.</summary>
    public IReadOnlyList<string> Texts => Quoted().Matches(Arguments).Select(m => Regex.Unescape(m.Groups[1].Value)).ToList();

    /// <summary>The file descriptor a call on one takes as its first argument (write, fsync, close), else -1.</summary>
    public long Fd => FirstNumber().Match(Arguments) is { Success: true } m ? long.Parse(m.Value) : -1;

    [GeneratedRegex("\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"^\d+(?=[,)]|$)")]
    private static partial Regex FirstNumber();
}
