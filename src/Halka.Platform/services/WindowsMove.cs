using System.Runtime.InteropServices;

namespace Halka.Platform;

/// <summary>
/// The rename of a save on Windows. File.Move with overwrite calls MoveFileEx with MOVEFILE_REPLACE_EXISTING only;
/// MOVEFILE_WRITE_THROUGH as well makes it return once the move is on the disk, which Windows offers in place of
/// syncing the folder.
/// </summary>
internal static class WindowsMove
{
    private const uint ReplaceExisting = 0x1;
    private const uint WriteThrough = 0x8;

    public static void Replace(string from, string to)
    {
        if (!MoveFileEx(from, to, ReplaceExisting | WriteThrough))
        {
            int error = Marshal.GetLastPInvokeError();
            throw new IOException($"cannot move {from} to {to}: {Marshal.GetPInvokeErrorMessage(error)}", error);
        }
    }

    [DllImport("kernel32.dll", EntryPoint = "MoveFileExW", CharSet = CharSet.Unicode, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool MoveFileEx(string existingFileName, string newFileName, uint flags);
}
