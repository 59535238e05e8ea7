using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// Hears the runtime's own garbage collection events in this process and hands on when each collection began and
/// ended (on the Stopwatch clock) with its generation, and the sizes it left, for the stage times of the load run.
/// </summary>
public sealed class GcPauseNotes : EventListener
{
    private static readonly long ClockOffset = Stopwatch.GetTimestamp() - DateTime.UtcNow.Ticks * (Stopwatch.Frequency / TimeSpan.TicksPerSecond);
    private readonly Action<long, string> note;

    public GcPauseNotes(Action<long, string> note) => this.note = note;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (note == null || e.EventName is not ("GCStart_V2" or "GCEnd_V1" or "GCSuspendEEBegin_V1" or "GCRestartEEEnd_V1"
                or "GCHeapStats_V2"))
            return;
        var at = e.TimeStamp.ToUniversalTime().Ticks * (Stopwatch.Frequency / TimeSpan.TicksPerSecond) + ClockOffset;
        var names = e.PayloadNames;
        var payload = e.Payload;
        object? detail = names == null || payload == null ? ""
            : e.EventName == "GCHeapStats_V2" ? string.Join(",", names.Zip(payload, (n, v) => $"{n}={v}").Take(10))
            : names.Contains("Depth") ? payload[names.IndexOf("Depth")] : "";
        note(at, $"{e.EventName} {detail}");
    }
}
