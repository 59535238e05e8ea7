namespace Halka.Server;

/// <summary>The server cannot start; the message is the one line a maintainer reads about it, path and cause.</summary>
public sealed class StartupFailure : Exception
{
    public StartupFailure(string message) : base(message)
    {
    }
}
