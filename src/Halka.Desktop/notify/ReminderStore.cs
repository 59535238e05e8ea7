using System.Text.Encodings.Web;
using System.Text.Json;
using Halka.Platform;

namespace Halka.Desktop;

/// <summary>
/// The reminder file of the data folder. The game and a --notify-due run may change it at the same time, so every
/// change reads the file, applies itself and writes it back while holding a lock file; a write goes through
/// <see cref="AtomicFile"/>, so a kill or a power cut at any moment leaves the old or the new content. A file that
/// cannot be read is moved aside with one log line, and the store goes on as if it were empty.
/// </summary>
public sealed class ReminderStore
{
    public const string FileName = "reminders.json";

    private static readonly ReminderJson Json = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
        // The file's keys stay as they were first written ("nextId", "fireTime"), whatever the members are called.
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    });
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly ILog log;

    public ReminderStore(string directory, ILog log)
    {
        DataDirectory = directory;
        FilePath = Path.Combine(directory, FileName);
        this.log = log;
    }

    /// <summary>The data folder the file lies in.</summary>
    public string DataDirectory { get; }

    public string FilePath { get; }

    public ILog Log => log;

    public ReminderBook Read()
    {
        using FileStream? held = Lock();
        return Load();
    }

    /// <summary>Applies <paramref name="change"/> to the stored book and writes the result back.</summary>
    public T Update<T>(Func<ReminderBook, T> change)
    {
        using FileStream? held = Lock();
        ReminderBook book = Load();
        T result = change(book);
        Save(book);
        return result;
    }

    private ReminderBook Load()
    {
        if (!File.Exists(FilePath))
        {
            return new ReminderBook();
        }
        string fault;
        try
        {
            ReminderBook? book = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), Json.ReminderBook);
            string? problem = book == null ? "it holds no object" : book.Fault();
            if (book != null && problem == null)
            {
                return book;
            }
            fault = problem ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fault = e.Message;
        }
        MoveAside(fault);
        return new ReminderBook();
    }

    private void Save(ReminderBook book)
    {
        try
        {
            AtomicFile.Replace(FilePath, JsonSerializer.SerializeToUtf8Bytes(book, Json.ReminderBook), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"cannot save reminders {FilePath}: {e.Message}");
        }
    }

    /// <summary>
    /// Holds the lock file open with no sharing, which on Linux is an exclusive advisory lock. When another process
    /// keeps it past the wait, the change goes ahead unlocked rather than stalling the game, and says so in the log.
    /// </summary>
    private FileStream? Lock()
    {
        string lockPath = FilePath + ".lock";
        DateTime giveUp = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                return new FileStream(lockPath, OwnerOnly(FileMode.OpenOrCreate, FileAccess.ReadWrite));
            }
            catch (IOException) when (DateTime.UtcNow < giveUp)
            {
                Thread.Sleep(20);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"cannot lock reminders {lockPath} ({e.Message}); going on without the lock");
                return null;
            }
        }
    }

    private static FileStreamOptions OwnerOnly(FileMode mode, FileAccess access)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return options;
    }

    private void MoveAside(string reason)
    {
#pragma warning disable RS0030 // The set-aside file is named by the machine's local time for the person who finds it.
        string stamp = $"{DateTime.Now:yyyyMMdd-HHmmss}";
#pragma warning restore RS0030
        string aside = $"{FilePath}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.unreadable-{stamp}-{n}";
        }
        try
        {
            File.Move(FilePath, aside);
            log.Write($"reminders {FilePath} unreadable ({reason}); moved to {aside}, starting with no reminders");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"reminders {FilePath} unreadable ({reason}) and cannot be moved aside ({e.Message}); starting with no reminders");
        }
    }
}
