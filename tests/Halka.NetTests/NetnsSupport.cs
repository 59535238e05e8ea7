namespace Halka.NetTests;

/// <summary>Whether this machine can build the poor link: root, network namespaces, a tap device and vde2.</summary>
public static class NetnsSupport
{
    /// <summary>Set by CI, where install-test-deps installs vde2 and the tests run as root: a missing piece is then a failure, not a skip.</summary>
    public const string RequiredVariable = "HALKA_REQUIRE_NETNS";

    /// <summary>Skips the calling test, with the reason, where the poor link cannot be built and is not required.</summary>
    public static void Require()
    {
        string? problem = Problem();
        bool required = Environment.GetEnvironmentVariable(RequiredVariable) == "1";
        Assert.False(problem != null && required, $"{RequiredVariable} is set but {problem}");
        Skip.If(problem != null, problem);
    }

    private static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "network namespaces are Linux's";
        }
        if (Environment.UserName != "root")
        {
            return "network namespaces need root (tests/run in CI runs as root)";
        }
        if (!File.Exists("/dev/net/tun"))
        {
            return "there is no /dev/net/tun for the switches' tap devices";
        }
        foreach (string program in new[] { "ip", "vde_switch", "wirefilter" })
        {
            if (Shell.Find(program) == null)
            {
                return $"{program} is not installed (as root, tools/install-test-deps installs Debian's iproute2 and vde2)";
            }
        }
        var (code, output) = Shell.Run("ip", "netns", "list");
        return code == 0 ? null : $"ip netns does not work here: {output.Trim()}";
    }
}
