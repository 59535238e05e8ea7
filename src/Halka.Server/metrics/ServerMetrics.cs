/*
 * Counts and times what the server does. Counters and histograms are pushed, through one short
 * method per kind of event, while gauges are pulled, their callbacks running only when a reader
 * collects. The constructor creates all the instruments, with three gauges reading delegate fields
 * that return 0 until Observe replaces them, so this object can exist before the things it
 * measures. MetricsFeature registers it as a singleton and selects the meter and both histograms
 * by the name constants.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Halka.Server.Metrics;

/// <summary>
/// The server's own instruments, on one meter named for the server, so Prometheus (through /metrics) and
/// dotnet-counters read the same figures. The gauges of the hub and the account writer are read when a reader
/// asks, from the callbacks given by <see cref="Observe"/>.
/// </summary>
public sealed class ServerMetrics
{
    public const string MeterName = "Halka.Server";
    /// <summary>
    /// MetricsFeature attaches its millisecond buckets to this name and CommitTimeName; a histogram
    /// created under another name would miss that view and get the exporter's default buckets.
    /// </summary>
    public const string AnswerLatencyName = "halka.duel.answer_latency";
    public const string CommitTimeName = "halka.accounts.commit_time";

    private readonly Counter<long> earlyAnswers;
    private readonly Counter<long> framesRefused;
    private readonly Histogram<double> answerLatency;
    private readonly Histogram<double> commitTime;
    private readonly Counter<long> registrations;
    private readonly Counter<long> checkIns;
    private readonly UpDownCounter<long> connections;
    private readonly Meter meter;
    private Func<int> queued = () => 0;
    private Func<int> racing = () => 0;
    private Func<int> writeQueue = () => 0;
    // Ready until a readiness run says otherwise: the first runs some seconds after start.
    private volatile int ready = 1;

    public ServerMetrics(IMeterFactory meters, ServerOptions options)
    {
        meter = meters.Create(MeterName);
        // The lambda reads the field at each collection, so a later call to Ready shows without
        // touching the gauge.
        meter.CreateObservableGauge("halka.ready", () => ready, null,
            "1 while the database (and Redis, when shared) answered the last readiness run, 0 otherwise");
        connections = meter.CreateUpDownCounter<long>("halka.duel.connections", "{connection}",
            "Duel sockets open on this instance");
        // The field is called inside a lambda on purpose: passing queued itself would bind the
        // gauge to the initial zero function, and Observe would change nothing.
        meter.CreateObservableGauge("halka.duel.queued", () => queued(), "{player}",
            "Players of this instance waiting in the queue for an opponent");
        meter.CreateObservableGauge("halka.duel.races", () => racing(), "{race}",
            "Races running with a player on this instance");
        answerLatency = meter.CreateHistogram<double>(AnswerLatencyName, "ms",
            "From an answer read off a duel socket to the next result sent on that socket");
        earlyAnswers = meter.CreateCounter<long>("halka.duel.early_answers", "{answer}",
            "Answers ignored because they came sooner than a person could give them");
        framesRefused = meter.CreateCounter<long>("halka.duel.frames_refused", "{connection}",
            "Duel sockets closed for a broken frame rule, by reason");
        meter.CreateObservableGauge("halka.accounts.write_queue", () => writeQueue(), "{write}",
            "Account writes waiting for the database");
        // Published beside write_queue so that an alert can compare the two without knowing the
        // configured value.
        meter.CreateObservableGauge("halka.accounts.write_queue_limit", () => options.WriteQueueLimit, "{write}",
            "Account writes that may wait before a further one is refused");
        commitTime = meter.CreateHistogram<double>(CommitTimeName, "ms",
            "Time of one commit of the account writer, all its batch of writes together");
        registrations = meter.CreateCounter<long>("halka.accounts.registrations", "{request}",
            "Guest registrations, by outcome");
        checkIns = meter.CreateCounter<long>("halka.accounts.check_ins", "{request}", "Check-ins, by outcome");
    }

    /// <summary>Where the gauges read from; each is called on the reader's thread and must not block for long.</summary>
    public void Observe(Func<int>? queuedPlayers = null, Func<int>? runningRaces = null, Func<int>? writesWaiting = null)
    {
        // A null argument keeps the current source, so separate callers can each supply their own
        // gauge without resetting the others to zero.
        queued = queuedPlayers ?? queued;
        racing = runningRaces ?? racing;
        writeQueue = writesWaiting ?? writeQueue;
    }

    public void Ready(bool isReady) => ready = isReady ? 1 : 0;

    public void ConnectionOpened() => connections.Add(1);

    /// <summary>
    /// Must run exactly once for each ConnectionOpened, on failure paths too: the figure is a
    /// running sum, and a missed call leaves it one too high until restart.
    /// </summary>
    public void ConnectionClosed() => connections.Add(-1);

    /// <summary>
    /// Takes a Stopwatch.GetTimestamp value, not clock time or milliseconds; the elapsed part is
    /// worked out here, at the moment of the call.
    /// </summary>
    public void AnswerDecided(long answerReadAt) =>
        answerLatency.Record(Stopwatch.GetElapsedTime(answerReadAt).TotalMilliseconds);

    public void EarlyAnswer() => earlyAnswers.Add(1);

    /// <summary>
    /// Each distinct reason becomes a time series of its own, so pass one of a few fixed words,
    /// never text that varies by client.
    /// </summary>
    public void FramesRefused(string reason) => framesRefused.Add(1, new KeyValuePair<string, object?>("reason", reason));

    /// <summary>
    /// Failed commits are timed too, in the same histogram; filter on the outcome tag to see them
    /// apart.
    /// </summary>
    public void Committed(TimeSpan took, bool worked) =>
        commitTime.Record(took.TotalMilliseconds, new KeyValuePair<string, object?>("outcome", worked ? "ok" : "failed"));

    public void Registration(string outcome) => registrations.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    public void CheckIn(string outcome) => checkIns.Add(1, new KeyValuePair<string, object?>("outcome", outcome));
}
