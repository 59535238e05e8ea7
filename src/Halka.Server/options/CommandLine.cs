namespace Halka.Server.Options;

/// <summary>
/// Checks the command line against <see cref="OptionTable"/> before anything else runs: the configuration's
/// command-line source takes any name silently, so a mistyped option would otherwise change nothing unnoticed.
/// </summary>
public static class CommandLine
{
    /// <summary>True when the command line asks for --help.</summary>
    public static bool AsksForHelp(string[] args) => args.Contains(OptionTable.Help) || args.Contains("-h");

    /// <summary>Throws <see cref="OptionError"/> naming the first argument that is not an option of ours with a value.</summary>
    public static void Check(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new OptionError($"unexpected argument \"{arg}\": options begin with -- (see --help)");
            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            if (OptionTable.Named(name) == null)
                throw new OptionError($"unknown option {name} (see --help)");
            if (equals < 0 && (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                throw new OptionError($"the option {name} needs a value");
            if (equals < 0)
                i++;
        }
    }
}
