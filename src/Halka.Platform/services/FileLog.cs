namespace Halka.Platform;

/// <summary>Appends time-stamped lines to a file in the data folder, and to standard error when asked or when the file cannot be written.</summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? writer;
    private readonly bool echo;
    private readonly object gate = new();
    private readonly char[] stamp = new char[64];

    public FileLog(string path, bool echoToStandardError)
    {
        echo = echoToStandardError;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Flushed after each whole line, stamp and text together, by Write.
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its file the log still has to reach someone: it goes to standard error instead.
            echo = true;
            Console.Error.WriteLine($"halka: cannot write the log {path}: {e.Message}; logging to standard error");
        }
    }

    /// <summary>The line goes out after its stamp, formatted into a buffer the log keeps: a line costs the game no text of its own.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
#pragma warning disable RS0030 // A log line is stamped with the machine's local time for the person reading the file.
            DateTime now = DateTime.Now;
#pragma warning restore RS0030
            if (!now.TryFormat(stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff "))
            {
                length = 0;
            }
            ReadOnlySpan<char> stamped = stamp.AsSpan(0, length);
            if (writer != null)
            {
                writer.Write(stamped);
                writer.WriteLine(line);
                writer.Flush();
            }
            if (echo)
            {
                Console.Error.Write(stamped);
                Console.Error.WriteLine(line);
            }
        }
    }

    public void Dispose() => writer?.Dispose();
}
