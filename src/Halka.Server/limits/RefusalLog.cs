namespace Halka.Server.Limits;

/// <summary>
/// One log line a minute at most about requests refused by the per-address limits, with their count, so a flood
/// is told without filling the log. A refusal of a request that came through a proxy the server was not told to
/// trust says so: then every player counts as the proxy's one address.
/// </summary>
public sealed class RefusalLog
{
    private static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    private readonly ILogger<RefusalLog> log;
    private readonly TimeProvider time;
    private readonly ServerOptions options;
    private readonly Lock gate = new();
    private long lastLogged = long.MinValue;
    private int unlogged;

    public RefusalLog(ILogger<RefusalLog> log, TimeProvider time, ServerOptions options)
    {
        this.log = log;
        this.time = time;
        this.options = options;
    }

    public void Refused(HttpContext context)
    {
        int count;
        lock (gate)
        {
            unlogged++;
            var now = time.GetTimestamp();
            if (lastLogged != long.MinValue && time.GetElapsedTime(lastLogged, now) < Period)
                return;
            lastLogged = now;
            count = unlogged;
            unlogged = 0;
        }
        var address = ClientAddress.Of(context);
        var path = context.Request.Path.Value;
        if (options.TrustProxy == null && context.Request.Headers.ContainsKey("X-Forwarded-For"))
            log.LogWarning(
                "refused {Count} requests over the per-address limit (the latest {Path} from {Address}); they come through a proxy (X-Forwarded-For), so every player counts as the proxy's address: give --trust-proxy",
                count, path, address);
        else
            log.LogWarning("refused {Count} requests over the per-address limit (the latest {Path} from {Address})",
                count, path, address);
    }
}
