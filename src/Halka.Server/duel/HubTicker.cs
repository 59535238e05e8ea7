/*
 * Awaits each hub tick before waiting for the next, so ticks from this loop never overlap; a slow
 * one delays its successor, and timer periods missed meanwhile collapse into one.
 */
namespace Halka.Server.Duel;

/// <summary>Drives the hub's timed rules (beats, silences, drops, bots) at a fixed small interval while the server runs.</summary>
public sealed class HubTicker : BackgroundService
{
    private readonly IDuelHub hub;
    private readonly ServerOptions options;
    private readonly TimeProvider time;
    private readonly ILogger<HubTicker> log;

    public HubTicker(IDuelHub hub, ServerOptions options, TimeProvider time, ILogger<HubTicker> log)
    {
        this.time = time;
        this.hub = hub;
        this.options = options;
        this.log = log;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.TickInterval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // A failed tick is logged and the loop goes on; uncaught, it would end the loop
                // and the timed rules with it. Only cancellation of the wait reaches the outer
                // catch.
                try
                {
                    await hub.TickAsync(MonotonicMs.Of(time));
                }
                catch (Exception e)
                {
                    log.LogError(e, "duel tick failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
