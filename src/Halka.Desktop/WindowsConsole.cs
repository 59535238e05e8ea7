using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>
/// The Windows build is a windowed program, which Windows starts without a console. Started from one (Command Prompt,
/// PowerShell) with its output going nowhere else, a run that prints writes to that console, so that the help, a
/// wrong option's message and the one line of --notify-due reach whoever typed the command. Started from Explorer or
/// a shortcut, there is no console to attach to and none is made.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint GenericWrite = 0x40000000;
    private const uint GenericRead = 0x80000000;
    private const uint ShareReadWrite = 3;
    private const uint OpenExisting = 3;
    private static readonly IntPtr InvalidHandle = new(-1);

    /// <summary>Must run before anything touches <see cref="Console"/>, which takes its handles once, at first use.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        // A handle given by whoever started us (a pipe, a file, a test's redirect) is kept as it is.
        bool output = Missing(StandardOutput), error = Missing(StandardError);
        if ((!output && !error) || !AttachConsole(AttachParentProcess))
        {
            return;
        }
        IntPtr console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (console == InvalidHandle)
        {
            return;
        }
        if (output)
        {
            SetStdHandle(StandardOutput, console);
        }
        if (error)
        {
            SetStdHandle(StandardError, console);
        }
    }

    private static bool Missing(int which)
    {
        IntPtr handle = GetStdHandle(which);
        // FILE_TYPE_UNKNOWN: a handle of nothing, as a windowed program may be given by a console that does not pass its own.
        return handle == IntPtr.Zero || handle == InvalidHandle || GetFileType(handle) == 0;
    }

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SetStdHandle(int which, IntPtr handle);

    [DllImport("kernel32.dll")]
    private static extern uint GetFileType(IntPtr handle);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
