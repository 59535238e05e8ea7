using System.Diagnostics;

namespace Halka.Server.Tests.Support;

/// <summary>
/// A tmpfs of a few hundred KiB of its own, so a test can fill the disk under the server or make it read-only, as a
/// real full or read-only disk is: permissions do not stop root, which runs the tests in CI, but a mount does.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string filler;

    private SmallDisk(string path)
    {
        Path = path;
        filler = System.IO.Path.Combine(path, "filler");
    }

    public string Path { get; }

    public static SmallDisk Mount(int kib = 1024)
    {
        var path = Directory.CreateTempSubdirectory("halka-server-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "halka-test", path);
        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte, so the next write that needs more space fails as on a full disk.</summary>
    public void Fill()
    {
        var chunk = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        try
        {
            while (true)
                stream.Write(chunk);
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    public void Free() => File.Delete(filler);

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path, true);
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0,
            $"{program} {string.Join(' ', args)} failed ({error.Trim()}); these tests need root with the right to mount");
    }
}
