using System.Diagnostics;

namespace Halka.Server.Tests.Deploy;

/// <summary>The instance unit of deploy/ as systemd itself reads it, on machines that have systemd's tools.</summary>
public class SystemdUnitTests
{
    [Fact]
    public async Task The_instance_unit_verifies_clean()
    {
        var analyze = new[] { "/usr/bin/systemd-analyze", "/bin/systemd-analyze" }.FirstOrDefault(File.Exists);
        if (analyze == null)
            return;
        var folder = Directory.CreateTempSubdirectory("halka-unit-").FullName;
        // A template is verified through one of its instances, so that %i has a value.
        var unit = Path.Combine(folder, "halka-server@1.service");
        File.Copy(Path.Combine(RepositoryRoot(), "deploy", "halka-server@.service"), unit);
        var info = new ProcessStartInfo(analyze) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("verify");
        info.ArgumentList.Add(unit);
        using var run = Process.Start(info)!;
        var reading = run.StandardOutput.ReadToEndAsync();
        var errors = await run.StandardError.ReadToEndAsync();
        await run.WaitForExitAsync();
        string output = await reading;

        Assert.True(run.ExitCode == 0, $"systemd-analyze verify ended with {run.ExitCode}: {errors}{output}");
        Assert.Equal("", errors.Trim());
        Directory.Delete(folder, recursive: true);
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halka.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Halka.slnx) is not above the tests");
    }
}
