using System.Diagnostics;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// The load generator's own load during play: its CPU time and its thread pool's backlog, sampled every 10 ms, so a
/// run can tell a slow server from a generator that could not keep up with its clients.
/// </summary>
public sealed class GeneratorLoad : IDisposable
{
    private readonly TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly Thread sampler;
    private volatile bool done;
    private long backlogMax;
    private long backlogSum;
    private long samples;

    public GeneratorLoad()
    {
        sampler = new Thread(Sample) { IsBackground = true, Name = "generator load" };
        sampler.Start();
    }

    public double CpuSeconds { get; private set; }

    /// <summary>The generator's CPU over the play's wall time: cores kept busy, of the machine's 15.</summary>
    public double Cores { get; private set; }

    public long BacklogMax => Interlocked.Read(ref backlogMax);

    public double BacklogMean => samples == 0 ? 0 : (double)backlogSum / samples;

    /// <summary>Stops the sampling and takes the CPU used since the start.</summary>
    public void Dispose()
    {
        if (done)
            return;
        done = true;
        sampler.Join();
        CpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        Cores = CpuSeconds / wall.Elapsed.TotalSeconds;
    }

    private void Sample()
    {
        while (!done)
        {
            Thread.Sleep(10);
            var backlog = ThreadPool.PendingWorkItemCount;
            backlogSum += backlog;
            samples++;
            if (backlog > backlogMax)
                Interlocked.Exchange(ref backlogMax, backlog);
        }
    }
}
