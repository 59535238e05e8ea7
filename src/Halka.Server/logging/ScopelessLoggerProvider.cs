namespace Halka.Server.Logging;

/// <summary>
/// Hands out the file log's loggers without log scopes. The log's lines carry no scope, yet every line written while
/// a socket is open (each race's start and end) was enriched from the scopes the framework opens for each connection,
/// which cost most of what writing that line allocated.
/// </summary>
public sealed class ScopelessLoggerProvider : ILoggerProvider
{
    private readonly ILoggerProvider inner;

    public ScopelessLoggerProvider(ILoggerProvider inner) => this.inner = inner;

    public ILogger CreateLogger(string categoryName) => new ScopelessLogger(inner.CreateLogger(categoryName));

    public void Dispose() => inner.Dispose();
}
