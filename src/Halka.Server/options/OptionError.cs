namespace Halka.Server.Options;

/// <summary>The command line is wrong: an unknown option, a missing or bad value. The message names the option.</summary>
public sealed class OptionError : Exception
{
    public OptionError(string message) : base(message)
    {
    }
}
