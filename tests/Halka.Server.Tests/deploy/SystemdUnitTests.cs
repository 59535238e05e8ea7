/*
 * Checks the systemd template unit in deploy/ from two sides. One test lets systemd-analyze verify
 * it under an instance name; the other takes the server's arguments out of its ExecStart line and
 * puts them through the server's own option code. RepositoryRoot finds the checkout for both, and
 * for the other deploy tests.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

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
        // The tool can exit with 0 and still print warnings, so standard error must be empty as
        // well.
        Assert.Equal("", errors.Trim());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_instance_unit_starts_the_server_with_options_it_takes()
    {
        var unit = File.ReadAllLines(Path.Combine(RepositoryRoot(), "deploy", "halka-server@.service"));
        // Single makes the test fail when the unit has no ExecStart line or more than one.
        var start = unit.Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
        // The instance's number for %i, a value for each ${…} from server.env.
        var args = Regex.Replace(start.Replace("%i", "1"), @"\$\{\w+\}", "value")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .SkipWhile(a => !a.EndsWith("Halka.Server.dll", StringComparison.Ordinal)).Skip(1).ToArray();

        // Here args holds only what follows the word ending in Halka.Server.dll: from "dotnet
        // /x/Halka.Server.dll --a ${B}" it would be "--a" and "value".
        Halka.Server.Options.CommandLine.Check(args);
        // The command line is the only source added, so what Bind reads from the configuration
        // comes from the unit's arguments.
        var config = new ConfigurationBuilder().AddCommandLine(args, Halka.Server.Options.OptionTable.Mappings()).Build();
        var options = Halka.Server.Options.OptionBinding.Bind(config);
        Assert.NotNull(options.TrustProxy);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding Halka.slnx, and throws when
    /// it reaches the top without finding it, so the tests must run from within the checkout.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halka.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Halka.slnx) is not above the tests");
    }
}
