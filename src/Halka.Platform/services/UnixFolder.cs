using System.Runtime.InteropServices;

namespace Halka.Platform;

/// <summary>
/// fsync(2) on a folder, which makes a rename into it last through a power cut. .NET opens no folder as a file, so
/// this calls the C library: open, fsync, close.
/// </summary>
internal static class UnixFolder
{
    private const int ReadOnly = 0;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacCloseOnExec = 0x1000000;
    // What fsync answers on a file system that cannot sync a folder: there is nothing more to be done there.
    private const int InvalidArgument = 22;

    public static void Sync(string directory)
    {
        int flags = ReadOnly | (OperatingSystem.IsLinux() ? LinuxCloseOnExec : OperatingSystem.IsMacOS() ? MacCloseOnExec : 0);
        int fd = Open(directory, flags);
        if (fd < 0)
        {
            throw Failure($"cannot open the folder {directory} to sync it");
        }
        try
        {
            if (FSync(fd) != 0 && Marshal.GetLastPInvokeError() != InvalidArgument)
            {
                throw Failure($"cannot sync the folder {directory}");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private static IOException Failure(string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
