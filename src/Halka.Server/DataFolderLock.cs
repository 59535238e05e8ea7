namespace Halka.Server;

/// <summary>
/// An exclusive lock on the data folder, held while the server runs, so a second server on the same folder stops at
/// start instead of writing into the first one's database and log. The system drops it when the process ends,
/// however it ends. The file holds nothing (the lock is the open file, not its content), so it is never synced.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "server.lock";

    // What the runtime reports as the HResult when another open file holds the lock: EWOULDBLOCK from flock(2) on
    // Linux, a sharing violation on Windows.
    private const int LinuxWouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    public static DataFolderLock Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None takes an exclusive flock(2), which other processes and other opens of this one respect.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is LinuxWouldBlock or SharingViolation)
        {
            throw new StartupFailure(
                $"the data folder {dataDir} is in use by another server (it holds {path}); stop that one or give --data-dir another folder");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupFailure($"cannot lock the data folder {dataDir} ({path}): {e.Message}");
        }
    }

    public void Dispose() => stream.Dispose();
}
