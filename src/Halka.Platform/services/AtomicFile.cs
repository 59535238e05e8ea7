namespace Halka.Platform;

/// <summary>
/// Replaces a small file of the data folder whole, so a crash, a kill or a power cut at any moment leaves the old or
/// the new content, and a save that has returned is on the disk. The bytes go to a temporary file beside it, which
/// is flushed to disk and renamed over the old one; then the rename itself is made to last: on Linux and macOS by
/// syncing the folder, on Windows by a write-through move.
/// </summary>
public static class AtomicFile
{
    /// <summary>Throws IOException or UnauthorizedAccessException when the file cannot be replaced.</summary>
    /// <param name="ownerOnly">A new file may be read and written by its owner alone (on Linux and macOS).</param>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, bool ownerOnly)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        string temp = full + ".tmp";
        Directory.CreateDirectory(directory);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (OperatingSystem.IsWindows())
        {
            WindowsMove.Replace(temp, full);
        }
        else
        {
            File.Move(temp, full, overwrite: true);
            UnixFolder.Sync(directory);
        }
    }
}
