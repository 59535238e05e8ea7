namespace Halka.Platform;

/// <summary>Appends time-stamped lines to a file in the data folder, and to standard error when asked or when the file cannot be written.</summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? writer;
    private readonly bool echo;
    private readonly object gate = new();

    public FileLog(string path, bool echoToStandardError)
    {
        echo = echoToStandardError;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its file the log still has to reach someone: it goes to standard error instead.
            echo = true;
            Console.Error.WriteLine($"halka: cannot write the log {path}: {e.Message}; logging to standard error");
        }
    }

    public void Write(string line)
    {
#pragma warning disable RS0030 // A log line is stamped with the machine's local time for the person reading the file.
        string stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
#pragma warning restore RS0030
        lock (gate)
        {
            writer?.WriteLine(stamped);
            if (echo)
            {
                Console.Error.WriteLine(stamped);
            }
        }
    }

    public void Dispose() => writer?.Dispose();
}
