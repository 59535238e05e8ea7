using System.Diagnostics;

namespace Halka.NetTests;

/// <summary>
/// A process whose output lines are kept as they come, each stamped with the Unix time it was read, so the test can
/// wait for a line and afterwards read them all. Disposing kills it if it still runs.
/// </summary>
public sealed class LineProcess : IDisposable
{
    private readonly Process process;
    private readonly List<(long At, string Text)> lines = new();
    private readonly List<string> errors = new();
    private readonly object gate = new();

    public LineProcess(string name, ProcessStartInfo info)
    {
        Name = name;
        process = Process.Start(info)!;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) => Add(lines, e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (gate)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public IReadOnlyList<(long At, string Text)> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToList();
            }
        }
    }

    /// <summary>Everything it wrote, for a failure's message.</summary>
    public string Transcript
    {
        get
        {
            lock (gate)
            {
                return $"--- {Name} (output)\n{string.Join('\n', lines.Select(l => l.Text))}\n--- {Name} (errors)\n{string.Join('\n', errors)}";
            }
        }
    }

    /// <summary>The first line <paramref name="match"/> holds of, waiting for it up to <paramref name="limit"/>.</summary>
    public async Task<string> LineAsync(Func<string, bool> match, TimeSpan limit, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (gate)
            {
                foreach (var line in lines)
                {
                    if (match(line.Text))
                    {
                        return line.Text;
                    }
                }
            }
            if (clock.Elapsed > limit || process.HasExited && !Lines.Any(l => match(l.Text)))
            {
                throw new TimeoutException($"{Name}: never {what}\n{Transcript}");
            }
            await Task.Delay(20);
        }
    }

    /// <summary>Waits for the process to end by itself, up to <paramref name="limit"/>; false if it had to be killed.</summary>
    public async Task<bool> EndedAsync(TimeSpan limit)
    {
        try
        {
            await process.WaitForExitAsync().WaitAsync(limit);
            process.WaitForExit();
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    private void Add(List<(long, string)> into, string? text)
    {
        if (text == null)
        {
            return;
        }
        lock (gate)
        {
            into.Add((TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds(), text));
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
