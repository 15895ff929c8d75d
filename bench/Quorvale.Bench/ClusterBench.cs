using System.Diagnostics;
using Quorvale.Net;

namespace Quorvale.Bench;

/// <summary>
/// The room servers as a cluster against one server, side by side in one run: 3 clustered
/// servers (Orleans localhost membership) × R rooms × C clients at 20 states a second, each
/// room's clients on its own server, against one server with R rooms; then the time a join
/// takes, from sending it to being in the room: on one server (the room is there) and through
/// the directory (the room is on another server: redirect, a new connection, the join there).
/// Environment: QUORVALE_CLUSTER_ROOMS (100 a server), QUORVALE_CLUSTER_CLIENTS (10),
/// QUORVALE_CLUSTER_SECONDS (15), QUORVALE_RELAY_THREADS (8 client threads a server's worth of clients).
/// </summary>
public static partial class RoomRelayBench
{
    private const int ClusterServers = 3;
    private const int Joins = 20;

    public static void RunCluster()
    {
        int rooms = EnvInt("QUORVALE_CLUSTER_ROOMS", 100);
        int perRoom = EnvInt("QUORVALE_CLUSTER_CLIENTS", 10);
        int seconds = EnvInt("QUORVALE_CLUSTER_SECONDS", 15);
        int threads = EnvInt("QUORVALE_RELAY_THREADS", 8);
        Console.WriteLine($"cluster: {ClusterServers} servers x {rooms} rooms x {perRoom} clients x {Rate} states/s against 1 server x {rooms} rooms, {seconds} s each, {threads} client threads a server");

        _driverThreads = threads;
        int port = FreePort();
        Process single = StartServer(true, port);
        Result one;
        (double P50, double P99) singleJoin;
        try
        {
            one = Measure(true, [port], [single], rooms, perRoom, seconds);
            singleJoin = JoinLatency(port, port);
        }
        finally
        {
            StopServer(single, true);
            single.Dispose();
        }

        _driverThreads = threads * ClusterServers;
        int[] ports = Enumerable.Range(0, ClusterServers).Select(_ => FreePort()).ToArray();
        int primary = FreeTcpPort();
        string clusterId = "bench-" + Guid.NewGuid().ToString("N")[..8];
        var servers = new List<Process>();
        Result three;
        (double P50, double P99) directoryJoin;
        try
        {
            for (int i = 0; i < ClusterServers; i++)
            {
                int silo = i == 0 ? primary : FreeTcpPort();
                servers.Add(StartServer(true, ports[i], $"--cluster localhost --primary-silo-port {primary} --silo-port {silo} --cluster-id {clusterId}"));
            }
            three = Measure(true, ports, servers.ToArray(), rooms * ClusterServers, perRoom, seconds);
            directoryJoin = JoinLatency(ports[1], ports[0]);
        }
        finally
        {
            // The primary last: with localhost membership the others need it to leave cleanly.
            foreach (Process server in Enumerable.Reverse(servers))
            {
                StopServer(server, true);
                server.Dispose();
            }
        }

        Console.WriteLine($"  {"side",-12}{"rooms",7}{"delivered/s",14}{"of expected",13}{"p50 ms",9}{"p99 ms",9}{"server CPU",12}");
        foreach ((string name, int r, Result result) in new[] { ("1 server", rooms, one), ($"{ClusterServers} servers", rooms * ClusterServers, three) })
        {
            double expected = r * perRoom * (perRoom - 1.0) * Rate;
            Console.WriteLine($"  {name,-12}{r,7}{result.DeliveredPerSecond,14:0}{result.DeliveredPerSecond / expected,13:P1}{result.P50,9:0.00}{result.P99,9:0.00}{result.ServerCpu,11:P0}");
        }
        Console.WriteLine($"  {ClusterServers} servers / 1 server throughput: {three.DeliveredPerSecond / one.DeliveredPerSecond:0.00}x");
        Console.WriteLine($"  join, room on the same server:        p50 {singleJoin.P50:0.0} ms, p99 {singleJoin.P99:0.0} ms ({Joins} joins)");
        Console.WriteLine($"  join through the directory (redirect): p50 {directoryJoin.P50:0.0} ms, p99 {directoryJoin.P99:0.0} ms ({Joins} joins), {directoryJoin.P50 / singleJoin.P50:0.0}x");
    }

    private static int FreeTcpPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Rooms made on <paramref name="hostPort"/>, each joined by a fresh, connected client of <paramref name="joinPort"/>.</summary>
    private static (double P50, double P99) JoinLatency(int hostPort, int joinPort)
    {
        var hosts = new List<RoomClient>();
        var times = new List<double>();
        try
        {
            for (int i = 0; i < Joins; i++)
            {
                var host = new RoomClient();
                string name = $"Join {i}";
                host.ConnectedToMaster += () => host.CreateRoom(name, RoomOptions.Game, false);
                host.Connect("127.0.0.1", hostPort);
                hosts.Add(host);
            }
            PollUntil(hosts, () => hosts.All(h => h.Room != null), 20_000);
            // The other servers learn of new rooms at their next directory sync.
            Thread.Sleep(1000);
            for (int i = 0; i < Joins; i++)
            {
                using var joiner = new RoomClient();
                joiner.Connect("127.0.0.1", joinPort);
                PollUntil([joiner], () => joiner.IsConnectedAndReady, 10_000);
                var watch = Stopwatch.StartNew();
                joiner.JoinRoom($"Join {i}");
                PollUntil([joiner], () => joiner.Room != null, 10_000);
                if (joiner.Room != null)
                {
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
        }
        finally
        {
            foreach (RoomClient host in hosts)
            {
                host.Dispose();
            }
        }
        times.Sort();
        return times.Count == 0 ? (double.NaN, double.NaN) : (times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(0.99 * times.Count))]);
    }

    private static void PollUntil(IReadOnlyList<RoomClient> clients, Func<bool> condition, int timeoutMs)
    {
        long deadline = Environment.TickCount64 + timeoutMs;
        while (!condition() && Environment.TickCount64 < deadline)
        {
            foreach (RoomClient client in clients)
            {
                client.Poll();
            }
            Thread.Sleep(1);
        }
    }
}
