/*
 * Runs a real multi-process cluster so that tests can connect to its members and kill them one at
 * a time. The constructor settles the membership kind once, Redis or localhost, and each Start
 * call builds its command line from that choice. Start watches the child's output for the line
 * saying it joined, so servers come up strictly one after another and the position in Servers is
 * the start order. Reader callbacks keep appending to each server's Output for as long as it runs,
 * so readers of that list must lock it. Dispose ends the servers first and Redis last.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quorvale.RoomServer.Tests;

/// <summary>
/// A cluster on this machine for tests: a Redis server where redis-server is installed
/// (otherwise Orleans' localhost membership, the first server as primary) and room server
/// processes, each on free loopback ports. Everything it started it ends on dispose.
/// </summary>
internal sealed class ClusterProcess : IDisposable
{
    private readonly List<Process> _processes = new();
    /// <summary>
    /// Picked once, because with localhost membership the first server listens on this port and the
    /// later ones are told to find the primary there.
    /// </summary>
    private readonly int _primarySiloPort = FreeTcpPort();
    private Process? _redis;
    private int _redisPort;

    public ClusterProcess()
    {
        string? redisServer = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        // Setting QUORVALE_CLUSTER_MEMBERSHIP to "localhost" forces localhost membership even
        // where Redis is installed.
        if (redisServer != null && Environment.GetEnvironmentVariable("QUORVALE_CLUSTER_MEMBERSHIP") != "localhost")
        {
            _redisPort = FreeTcpPort();
            _redis = Process.Start(new ProcessStartInfo(redisServer, $"--port {_redisPort} --bind 127.0.0.1 --save \"\" --appendonly no")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            if (!WaitForTcp(_redisPort, 5000))
            {
                // Redis would not start here: fall back to localhost membership rather than fail the cluster.
                _redis?.Kill();
                _redis = null;
            }
        }
        // Shared by every server this instance starts, and random so that two test runs do not end
        // up in the same cluster.
        ClusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
    }

    public bool UsesRedis => _redis != null;

    public string ClusterId { get; }

    public List<Server> Servers { get; } = new();

    public sealed record Server(Process Process, int Port, List<string> Output);

    /// <summary>Starts a room server process; returns once it has joined the cluster.</summary>
    public Server Start()
    {
        int port = FreeUdpPort();
        // Servers grows only after a successful join, so the count is 0 for the first server
        // alone, which takes the primary port; the second and third get fresh ones.
        int siloPort = Servers.Count == 0 ? _primarySiloPort : FreeTcpPort();
        string cluster = UsesRedis
            ? $"--cluster redis --redis 127.0.0.1:{_redisPort}"
            : $"--cluster localhost --primary-silo-port {_primarySiloPort}";
        string dll = Path.Combine(AppContext.BaseDirectory, "Quorvale.RoomServer.dll");
        var process = Process.Start(new ProcessStartInfo("dotnet", $"\"{dll}\" --port {port} --bind 127.0.0.1 {cluster} --silo-port {siloPort} --cluster-id {ClusterId}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Registered before the wait below, so Dispose also ends a process that never joined.
        _processes.Add(process);
        var output = new List<string>();
        using var joined = new ManualResetEventSlim();
        void Record(string? line)
        {
            // A null line marks the end of the stream, not an empty line.
            if (line == null)
            {
                return;
            }
            // Standard output and standard error are read independently, so two callbacks can
            // arrive at once.
            lock (output)
            {
                output.Add(line);
            }
            if (line.Contains("joined cluster", StringComparison.Ordinal))
            {
                joined.Set();
            }
        }
        process.OutputDataReceived += (_, e) => Record(e.Data);
        process.ErrorDataReceived += (_, e) => Record(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!joined.Wait(30_000))
        {
            lock (output)
            {
                throw new InvalidOperationException($"room server {Servers.Count + 1} did not join the cluster: {string.Join(" | ", output)}");
            }
        }
        var server = new Server(process, port, output);
        Servers.Add(server);
        return server;
    }

    public void Dispose()
    {
        foreach (Process process in _processes)
        {
            // A test may already have killed this server itself.
            if (!process.HasExited)
            {
                process.Kill();
            }
            process.WaitForExit(5000);
            process.Dispose();
        }
        if (_redis is { HasExited: false })
        {
            _redis.Kill();
            _redis.WaitForExit(5000);
        }
        _redis?.Dispose();
    }

    public static int FreeUdpPort()
    {
        // Port 0 lets the system pick a free port; the socket closes on return so that the server
        // can bind the number.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    public static int FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static bool WaitForTcp(int port, int timeoutMs)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            // A refused connection means that nothing listens yet, so it is retried every 50 ms
            // until the deadline.
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }
}
