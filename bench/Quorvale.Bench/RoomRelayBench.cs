using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Quorvale.Net;

namespace Quorvale.Bench;

/// <summary>
/// Car states through the room server against a bare LiteNetLib relay with the same loop
/// and framing but no room logic: R rooms of C clients, each sending 20 states a second,
/// every state relayed to the other players of its room. Each server runs as its own
/// process (its CPU is that process's); the clients run in this one in manual mode on a
/// few threads. Reported per side: states delivered per second, the share of those
/// expected, p50/p99 latency from send to delivery, and server CPU (% of one core); then
/// the rooms' throughput as a ratio of the bare relay's.
/// Environment: QUORVALE_RELAY_ROOMS (100), QUORVALE_RELAY_CLIENTS (10), QUORVALE_RELAY_SECONDS (30),
/// QUORVALE_RELAY_THREADS (8, the client threads; their polling is most of the measured latency).
/// </summary>
public static partial class RoomRelayBench
{
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Terminate(int pid, int signal);

    private const int Rate = 20;
    private const double WarmUpSeconds = 3;

    public static void Run()
    {
        int rooms = EnvInt("QUORVALE_RELAY_ROOMS", 100);
        int perRoom = EnvInt("QUORVALE_RELAY_CLIENTS", 10);
        int seconds = EnvInt("QUORVALE_RELAY_SECONDS", 30);
        _driverThreads = EnvInt("QUORVALE_RELAY_THREADS", 8);
        Console.WriteLine($"relay: {rooms} rooms x {perRoom} clients x {Rate} states/s for {seconds} s (after {WarmUpSeconds} s warm-up), clients on {_driverThreads} threads");
        // QUORVALE_RELAY_ROOMS_FIRST=1 runs the sides the other way round, to see whether order matters on a busy machine.
        bool roomsFirst = Environment.GetEnvironmentVariable("QUORVALE_RELAY_ROOMS_FIRST") == "1";
        Result real = roomsFirst ? Measure(roomServer: true, rooms, perRoom, seconds) : null!;
        Result bare = Measure(roomServer: false, rooms, perRoom, seconds);
        if (!roomsFirst)
        {
            real = Measure(roomServer: true, rooms, perRoom, seconds);
        }
        double expected = rooms * perRoom * (perRoom - 1.0) * Rate;
        Console.WriteLine($"  {"side",-12}{"delivered/s",14}{"of expected",13}{"p50 ms",9}{"p99 ms",9}{"server CPU",12}");
        foreach ((string name, Result r) in new[] { ("bare relay", bare), ("room server", real) })
        {
            Console.WriteLine($"  {name,-12}{r.DeliveredPerSecond,14:0}{r.DeliveredPerSecond / expected,13:P1}{r.P50,9:0.00}{r.P99,9:0.00}{r.ServerCpu,11:P0}");
        }
        Console.WriteLine($"  room server / bare relay throughput: {real.DeliveredPerSecond / bare.DeliveredPerSecond:0.00}x, p99 {real.P99 / bare.P99:0.00}x, CPU {real.ServerCpu / Math.Max(1e-9, bare.ServerCpu):0.00}x");
    }

    private static int _driverThreads = 8;

    private sealed record Result(double DeliveredPerSecond, double P50, double P99, double ServerCpu);

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private static int FreePort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    private static Process StartServer(bool roomServer, int port, string clusterArgs = "")
    {
        string dir = AppContext.BaseDirectory;
        string args = roomServer
            ? $"\"{Path.Combine(dir, "Quorvale.RoomServer.dll")}\" --port {port} --bind 127.0.0.1 --max-connections 5000 {clusterArgs}"
            : $"\"{Path.Combine(dir, "Quorvale.Bench.dll")}\" bare-relay {port}";
        var process = Process.Start(new ProcessStartInfo("dotnet", args)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        // "listening ...", after "joined cluster ..." for a clustered server.
        while (process.StandardOutput.ReadLine() is { } line && !line.Contains("listening", StringComparison.Ordinal))
        {
        }
        // Keep draining its output (the status line) so the server never blocks on a full pipe.
        var drain = new Thread(() => process.StandardOutput.ReadToEnd()) { IsBackground = true };
        drain.Start();
        return process;
    }

    private sealed class Driver
    {
        public readonly List<(RoomClient Client, int Room)> Clients = new();
        public readonly List<double> Latencies = new();
        public long Delivered;
        public int ViewsReady;
    }

    private static Result Measure(bool roomServer, int rooms, int perRoom, int seconds)
    {
        int port = FreePort();
        using Process server = StartServer(roomServer, port);
        Result result = Measure(roomServer, [port], [server], rooms, perRoom, seconds);
        StopServer(server, roomServer);
        return result;
    }

    private static void StopServer(Process server, bool roomServer)
    {
        server.StandardInput.Close();
        if (roomServer)
        {
            _ = Terminate(server.Id, 15); // SIGTERM: the server's clean shutdown
        }
        if (!server.WaitForExit(10_000))
        {
            server.Kill();
        }
    }

    /// <summary>Room r is made on server r mod the servers' count; its clients connect there.</summary>
    private static Result Measure(bool roomServer, int[] ports, Process[] servers, int rooms, int perRoom, int seconds)
    {
        var clock = Stopwatch.StartNew();
        var drivers = Enumerable.Range(0, _driverThreads).Select(_ => new Driver()).ToArray();
        bool measuring = false;
        for (int i = 0; i < rooms * perRoom; i++)
        {
            Driver driver = drivers[i % _driverThreads];
            var client = new RoomClient(disconnectTimeoutMs: 15000, manualMode: true);
            int room = i / perRoom;
            client.CarStateReceived += (_, _, state) =>
            {
                if (Volatile.Read(ref measuring))
                {
                    driver.Delivered++;
                    driver.Latencies.Add((clock.Elapsed.TotalSeconds - state.Time) * 1000.0);
                }
            };
            if (roomServer)
            {
                client.ConnectedToMaster += () => client.CreateRoom($"Bench {room}", RoomOptions.Game with { MaxPlayers = perRoom }, joinIfExists: true);
                client.JoinedRoom += snapshot => client.Instantiate(new NetObjectInfo(client.AllocateViewId(), snapshot.ActorNumber, "Network Vehicles/Bench", 0, Vector3.Zero, Quaternion.Identity, Array.Empty<string>()));
            }
            driver.Clients.Add((client, room));
        }

        using var stop = new CancellationTokenSource();
        Thread[] threads = drivers.Select(d => new Thread(() => Drive(d, roomServer, ports, clock, stop.Token)) { IsBackground = true }).ToArray();
        foreach (Thread t in threads)
        {
            t.Start();
        }
        // Everyone connected and (for rooms) in their room with a car, then warm up.
        long deadline = Environment.TickCount64 + 60_000;
        while (drivers.Sum(d => Volatile.Read(ref d.ViewsReady)) < rooms * perRoom && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(TimeSpan.FromSeconds(WarmUpSeconds));
        TimeSpan cpuStart = Cpu(servers);
        double wallStart = clock.Elapsed.TotalSeconds;
        Volatile.Write(ref measuring, true);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measuring, false);
        double cpu = (Cpu(servers) - cpuStart).TotalSeconds / (clock.Elapsed.TotalSeconds - wallStart);
        double wall = clock.Elapsed.TotalSeconds - wallStart;
        stop.Cancel();
        foreach (Thread t in threads)
        {
            t.Join();
        }
        foreach (Driver d in drivers)
        {
            foreach ((RoomClient c, _) in d.Clients)
            {
                c.Dispose();
            }
        }
        double[] all = drivers.SelectMany(d => d.Latencies).Order().ToArray();
        double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Result(drivers.Sum(d => d.Delivered) / wall, P(0.5), P(0.99), cpu);
    }

    private static TimeSpan Cpu(Process[] servers)
    {
        var total = TimeSpan.Zero;
        foreach (Process server in servers)
        {
            server.Refresh();
            total += server.TotalProcessorTime;
        }
        return total;
    }

    private static void Drive(Driver driver, bool roomServer, int[] ports, Stopwatch clock, CancellationToken stop)
    {
        var next = new double[driver.Clients.Count];
        var views = new int[driver.Clients.Count];
        var sequence = new uint[driver.Clients.Count];
        for (int i = 0; i < driver.Clients.Count; i++)
        {
            driver.Clients[i].Client.Connect("127.0.0.1", ports[driver.Clients[i].Room % ports.Length]);
            next[i] = (i % 50) / (double)(Rate * 50);
        }
        while (!stop.IsCancellationRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            for (int i = 0; i < driver.Clients.Count; i++)
            {
                RoomClient client = driver.Clients[i].Client;
                client.Poll();
                if (views[i] == 0)
                {
                    bool isReady = roomServer ? client.Room != null : client.IsConnectedAndReady;
                    if (isReady)
                    {
                        views[i] = roomServer ? (client.ActorNumber * Protocol.ViewIdsPerActor) + 1 : 1001;
                        Interlocked.Increment(ref driver.ViewsReady);
                    }
                    continue;
                }
                if (now >= next[i])
                {
                    next[i] = Math.Max(next[i] + (1.0 / Rate), now);
                    client.SendCarState(views[i], new CarStateData(++sequence[i], (float)now, new Vector3(i, 0f, 0f), Quaternion.Identity,
                        Vector3.UnitZ, Vector3.Zero, 0.5f, 0f, 0f, 0f, false, false, 1, 0));
                    client.Flush();
                }
            }
            Thread.Yield();
        }
    }
}
