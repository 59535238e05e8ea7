using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Halka.NetTests;

/// <summary>
/// Test hosts in network namespaces of this run, each game's joined to the server's by a wire of its own:
/// <c>vde_switch</c> with a tap device in each namespace, and between a game's switch and the server's a
/// <c>wirefilter</c> that delays and drops frames both ways. Every process of the network (switches and filters too)
/// runs inside one of its namespaces, so disposing kills what runs in them, deletes them and removes the sockets'
/// folder; namespaces left by an earlier run whose test process has gone are removed first.
/// </summary>
public sealed class PoorLinkNetwork : IDisposable
{
    private const string Prefix = "halka-pl-";
    private const string Subnet = "10.77.0.";
    private static int runs;

    private readonly string folder;
    private readonly List<string> namespaces = new();
    private readonly Dictionary<string, string> filters = new();

    private PoorLinkNetwork(string run, string folder)
    {
        Run = run;
        this.folder = folder;
    }

    /// <summary>This run's prefix of namespace names: the test process and a count, so runs side by side never meet.</summary>
    public string Run { get; }

    public string ServerNamespace => Run + "srv";

    public string ServerAddress => Subnet + "1";

    public string NamespaceOf(string game) => Run + game;

    /// <summary>
    /// The server's host and one host per game, each game's wire delaying every frame by <paramref name="delay"/>
    /// milliseconds (wirefilter's form: "150+50" is 100 to 200) and losing <paramref name="lossPercent"/> of them, each way.
    /// </summary>
    public static PoorLinkNetwork Create(string delay, double lossPercent, params string[] games)
    {
        RemoveStale();
        string run = $"{Prefix}{Environment.ProcessId}-{Interlocked.Increment(ref runs)}-";
        var network = new PoorLinkNetwork(run, Directory.CreateTempSubdirectory(Prefix).FullName);
        try
        {
            string center = network.Host(network.ServerNamespace, "srv", network.ServerAddress);
            for (int i = 0; i < games.Length; i++)
            {
                string edge = network.Host(network.NamespaceOf(games[i]), games[i], Subnet + (i + 2).ToString(CultureInfo.InvariantCulture));
                string management = Path.Combine(network.folder, games[i] + ".wire");
                Shell.Must("ip", "netns", "exec", network.ServerNamespace, "wirefilter", "-v", $"{edge}:{center}",
                    "-d", delay, "-l", lossPercent.ToString(CultureInfo.InvariantCulture), "-M", management, "--daemon");
                WaitFor(() => File.Exists(management), $"the wire of {games[i]}");
                network.filters[games[i]] = management;
            }
            return network;
        }
        catch
        {
            network.Dispose();
            throw;
        }
    }

    /// <summary>Sets the loss of <paramref name="game"/>'s wire, both ways: 100 cuts it off, frames already under way still arrive.</summary>
    public void SetLoss(string game, double percent)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(filters[game]));
        ReadUntil(socket, "$ ");
        socket.Send(Encoding.ASCII.GetBytes($"loss {percent.ToString(CultureInfo.InvariantCulture)}\n"));
        string reply = ReadUntil(socket, "$ ");
        if (!reply.Contains("1000 Success", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"wirefilter refused the loss {percent}: {reply.Trim()}");
        }
    }

    /// <summary>A command run inside namespace <paramref name="ns"/>, to be started by the caller.</summary>
    public static ProcessStartInfo InNamespace(string ns, string program, params string[] args)
    {
        var info = new ProcessStartInfo("ip")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "netns", "exec", ns, program }.Concat(args))
        {
            info.ArgumentList.Add(arg);
        }
        return info;
    }

    /// <summary>A namespace with a switch whose tap device has <paramref name="address"/>; the switch's socket.</summary>
    private string Host(string ns, string name, string address)
    {
        Shell.Must("ip", "netns", "add", ns);
        namespaces.Add(ns);
        string socket = Path.Combine(folder, name + ".switch");
        Shell.Must("ip", "netns", "exec", ns, "vde_switch", "--tap", "tap0", "--sock", socket, "--daemon");
        WaitFor(() => File.Exists(Path.Combine(socket, "ctl")) && Shell.Run("ip", "netns", "exec", ns, "ip", "link", "show", "tap0").Code == 0,
            $"the switch of {name}");
        Shell.Must("ip", "netns", "exec", ns, "ip", "link", "set", "lo", "up");
        Shell.Must("ip", "netns", "exec", ns, "ip", "addr", "add", address + "/24", "dev", "tap0");
        Shell.Must("ip", "netns", "exec", ns, "ip", "link", "set", "tap0", "up");
        return socket;
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException($"{what} did not come up");
            }
            Thread.Sleep(20);
        }
    }

    private static string ReadUntil(Socket socket, string end)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        socket.ReceiveTimeout = 5000;
        while (!text.ToString().EndsWith(end, StringComparison.Ordinal))
        {
            int n = socket.Receive(buffer);
            if (n == 0)
            {
                break;
            }
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        return text.ToString();
    }

    /// <summary>Namespaces of this prefix whose test process has gone: a run that was killed before it could clean up.</summary>
    private static void RemoveStale()
    {
        foreach (string ns in Shell.Must("ip", "netns", "list").Split('\n').Select(l => l.Split(' ')[0]).Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)))
        {
            string owner = ns[Prefix.Length..].Split('-')[0];
            if (!Directory.Exists("/proc/" + owner))
            {
                Remove(ns);
            }
        }
    }

    /// <summary>Kills what runs in <paramref name="ns"/> (all started by this test's network) and deletes it.</summary>
    private static void Remove(string ns)
    {
        var (_, pids) = Shell.Run("ip", "netns", "pids", ns);
        foreach (string pid in pids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            try
            {
                using Process process = Process.GetProcessById(int.Parse(pid, CultureInfo.InvariantCulture));
                process.Kill();
                process.WaitForExit(5000);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
            {
                // Gone already.
            }
        }
        Shell.Run("ip", "netns", "delete", ns);
    }

    public void Dispose()
    {
        foreach (string ns in namespaces)
        {
            Remove(ns);
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A socket a killed switch left behind; the run's temporary folder goes at its end.
        }
    }
}
