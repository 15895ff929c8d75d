using System.Diagnostics;

namespace Quorvale.Bench;

/// <summary>
/// A delaying link made of the kernel's own parts, for the fault benchmark: the room server
/// runs in a network namespace of its own (10.214.0.2), reached from here (10.214.0.1) over
/// bridge, tap, vde_switch, wirefilter, tap, bridge, veth. wirefilter delays both directions;
/// it is restarted with each cell's delay and jitter. Needs root, ip netns, vde_switch and
/// wirefilter (Debian's vde2); everything made is removed on dispose.
/// </summary>
internal sealed class VdeLink : IDisposable
{
    public const string ServerAddress = "10.214.0.2";
    public const string Namespace = "qvf-srv";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qvf-{Environment.ProcessId}");
    private Process? _switch;
    private Process? _filter;

    public static bool Available() =>
        Environment.UserName == "root" && File.Exists("/usr/bin/vde_switch") && File.Exists("/usr/bin/wirefilter") && Run("ip netns list", false);

    public VdeLink()
    {
        Directory.CreateDirectory(_dir);
        try
        {
            foreach (string command in new[]
            {
                $"ip netns add {Namespace}",
                "ip link add qvf-brs type bridge", "ip link add qvf-brc type bridge",
                "ip link set qvf-brs up", "ip link set qvf-brc up",
                $"ip link add qvf-vs type veth peer name eth0 netns {Namespace}", "ip link set qvf-vs master qvf-brs up",
                $"ip netns exec {Namespace} ip addr add {ServerAddress}/24 dev eth0",
                $"ip netns exec {Namespace} ip link set eth0 up", $"ip netns exec {Namespace} ip link set lo up",
                "ip tuntap add dev qvf-ta mode tap", "ip tuntap add dev qvf-tb mode tap",
                "ip link set qvf-ta master qvf-brs up", "ip link set qvf-tb master qvf-brc up",
                "ip addr add 10.214.0.1/24 dev qvf-brc",
            })
            {
                Run(command, true);
            }
            _switch = Start("vde_switch", $"--hub --tap qvf-ta --sock {_dir}/sw");
            Thread.Sleep(300);
            SetDelay(0, 0);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Starts a process inside the server's namespace.</summary>
    public static Process StartInNamespace(string program, string args) =>
        Process.Start(new ProcessStartInfo("ip", $"netns exec {Namespace} {program} {args}")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;

    public void SetDelay(double delayMs, double jitterMs)
    {
        if (_filter != null)
        {
            Stop(_filter);
        }
        string delay = delayMs > 0 ? $" -d {delayMs:0}+{jitterMs:0}" : "";
        // Its stdin stays open (redirected): wirefilter stops at the end of its input.
        _filter = Start("wirefilter", $"-v {_dir}/sw:tap://qvf-tb{delay}");
        Thread.Sleep(300);
    }

    private static Process Start(string program, string args) =>
        Process.Start(new ProcessStartInfo(program, args)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit(2000);
        process.Dispose();
    }

    private static bool Run(string command, bool required)
    {
        string[] parts = command.Split(' ', 2);
        using var process = Process.Start(new ProcessStartInfo(parts[0], parts.Length > 1 ? parts[1] : "") { RedirectStandardError = true, RedirectStandardOutput = true })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 && required)
        {
            throw new InvalidOperationException($"{command}: {error.Trim()}");
        }
        return process.ExitCode == 0;
    }

    public void Dispose()
    {
        if (_filter != null)
        {
            Stop(_filter);
            _filter = null;
        }
        if (_switch != null)
        {
            Stop(_switch);
            _switch = null;
        }
        foreach (string command in new[] { "ip link del qvf-ta", "ip link del qvf-tb", "ip link del qvf-brs", "ip link del qvf-brc", $"ip netns del {Namespace}" })
        {
            Run(command, false);
        }
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}
