using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Networking;
using Quorvale.Net;

namespace Quorvale.Bench;

/// <summary>
/// A scripted pair of players through a misbehaving network: loss 0/5/20 % × delay 0/50/150 ms
/// (jitter ± a fifth of the delay), both directions between each client and the room server.
/// The sender drives a circle (25 m radius, 10 m/s) and sends 20 states a second and a chat
/// line every half second; the receiver plays the car back through the game's own
/// <see cref="StateInterpolator"/> at 60 frames a second. Reported per cell: the shown car's
/// distance from where the car truly is at that moment (p50/p99: play-back delay plus the
/// network's), its distance from the circle itself (p99: how far guessing strays off the
/// road), the frames with no car to show, and chat lines delivered and their latency.
/// Loss comes from nftables (random drop rules for the server's address and port) when this
/// runs as root with nft installed, otherwise from a UDP proxy in this process. Delay and
/// jitter come from vde's wirefilter on a link to a server in its own network namespace
/// (<see cref="VdeLink"/>; this kernel has no netem) where that can be made, otherwise from
/// the proxy, which then also sits between clients and server.
/// Environment: QUORVALE_FAULTS_SECONDS (10 per cell), QUORVALE_FAULTS_NFT=0 to keep loss in
/// the proxy, QUORVALE_FAULTS_VDE=0 to keep delay in it.
/// </summary>
public static class NetFaultBench
{
    private const float Radius = 25f;
    private const float Speed = 10f;
    private const int StateRate = 20;
    private const double ChatInterval = 0.5;

    public static void Run()
    {
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("QUORVALE_FAULTS_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s > 0 ? s : 10;
        bool nft = Environment.GetEnvironmentVariable("QUORVALE_FAULTS_NFT") != "0" && NftLoss.Available();
        bool vde = Environment.GetEnvironmentVariable("QUORVALE_FAULTS_VDE") != "0" && VdeLink.Available();
        Console.WriteLine($"netfaults: sender and receiver through a faulty link, {seconds} s a cell; loss by {(nft ? "nftables" : "the proxy")}, delay and jitter by {(vde ? "vde wirefilter (server in its own network namespace)" : "the proxy")}");
        Console.WriteLine($"  {"loss",5}{"delay ms",10}{"behind p50 m",14}{"behind p99 m",14}{"off-path p99 m",16}{"no car",8}{"chat",10}{"chat p50 ms",13}{"chat p99 ms",13}");
        if (vde)
        {
            using var link = new VdeLink();
            const int port = 27970;
            string dll = Path.Combine(AppContext.BaseDirectory, "Quorvale.RoomServer.dll");
            using Process server = VdeLink.StartInNamespace("dotnet", $"\"{dll}\" --port {port} --bind {VdeLink.ServerAddress}");
            try
            {
                while (server.StandardOutput.ReadLine() is { } line && !line.Contains("listening", StringComparison.Ordinal))
                {
                }
                var drain = new Thread(() => server.StandardOutput.ReadToEnd()) { IsBackground = true };
                drain.Start();
                Matrix((loss, delay) =>
                {
                    link.SetDelay(delay, delay / 5);
                    using NftLoss? kernelLoss = nft && loss > 0 ? new NftLoss(port, loss, VdeLink.ServerAddress, VdeLink.Namespace) : null;
                    return Measure(VdeLink.ServerAddress, port, seconds);
                });
            }
            finally
            {
                server.Kill(entireProcessTree: true);
                server.WaitForExit(5000);
            }
            return;
        }
        using var local = new RoomServer.RoomServer(new RoomServer.RoomServerOptions { Port = 0, DisconnectTimeoutMs = 10_000 });
        local.Start();
        Matrix((loss, delay) =>
        {
            using var proxy = new FaultProxy(local.Port) { DelayMs = delay, JitterMs = delay / 5, Loss = nft ? 0 : loss };
            using NftLoss? kernelLoss = nft && loss > 0 ? new NftLoss(proxy.Port, loss) : null;
            return Measure("127.0.0.1", proxy.Port, seconds);
        });
    }

    private static void Matrix(Func<double, double, Cell> measure)
    {
        foreach (double loss in new[] { 0.0, 0.05, 0.20 })
        {
            foreach (double delay in new[] { 0.0, 50.0, 150.0 })
            {
                Cell cell = measure(loss, delay);
                Console.WriteLine($"  {loss,5:P0}{delay,10:0}{cell.BehindP50,14:0.00}{cell.BehindP99,14:0.00}{cell.OffPathP99,16:0.000}{cell.NoCar,8:P1}{$"{cell.ChatDelivered}/{cell.ChatSent}",10}{cell.ChatP50,13:0}{cell.ChatP99,13:0}");
            }
        }
    }

    private sealed record Cell(double BehindP50, double BehindP99, double OffPathP99, double NoCar, int ChatSent, int ChatDelivered, double ChatP50, double ChatP99);

    private static Vector3 TruePosition(double t)
    {
        float angle = (float)(t * Speed / Radius);
        return new Vector3(MathF.Sin(angle) * Radius, 0.6f, MathF.Cos(angle) * Radius);
    }

    private static Vector3 TrueVelocity(double t)
    {
        float angle = (float)(t * Speed / Radius);
        return new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * Speed;
    }

    private static int _cells;

    private static Cell Measure(string host, int port, int seconds)
    {
        using var sender = new RoomClient(disconnectTimeoutMs: 10_000);
        using var receiver = new RoomClient(disconnectTimeoutMs: 10_000);
        string room = $"Faults {++_cells}";
        var clock = Stopwatch.StartNew();
        var interpolator = new StateInterpolator();
        var chatSentAt = new Dictionary<int, double>();
        var chatLatencies = new List<double>();
        int carView = 0;
        sender.ConnectedToMaster += () => sender.CreateRoom(room, RoomOptions.Game, false);
        sender.JoinedRoom += snapshot =>
        {
            carView = sender.AllocateViewId();
            sender.Instantiate(new NetObjectInfo(carView, snapshot.ActorNumber, "Network Vehicles/Coupe", 0, TruePosition(0), Quaternion.Identity, Array.Empty<string>()));
            receiver.Connect(host, port);
        };
        receiver.ConnectedToMaster += () => receiver.JoinRoom(room);
        receiver.CarStateReceived += (_, _, data) =>
            interpolator.Push(data.Time, data.Sequence, new CarNetworkState(data.Position, data.Rotation, data.Velocity, data.AngularVelocity, default, data.Gear, IndicatorMode.Off), clock.Elapsed.TotalSeconds);
        receiver.RpcReceived += call =>
        {
            if (call.Method == "RPCChat" && call.Arguments.Count == 2 && int.TryParse(call.Arguments[1], CultureInfo.InvariantCulture, out int id) && chatSentAt.Remove(id, out double at))
            {
                chatLatencies.Add((clock.Elapsed.TotalSeconds - at) * 1000);
            }
        };
        sender.Connect(host, port);

        // Both in the room (through the faulty link, so this can take a few retries), then drive.
        double setupDeadline = clock.Elapsed.TotalSeconds + 30;
        while ((receiver.Room == null || carView == 0) && clock.Elapsed.TotalSeconds < setupDeadline)
        {
            sender.Poll();
            receiver.Poll();
            Thread.Sleep(5);
        }
        if (receiver.Room == null)
        {
            return new Cell(double.NaN, double.NaN, double.NaN, 1, 0, 0, double.NaN, double.NaN);
        }
        var behind = new List<double>();
        var offPath = new List<double>();
        int frames = 0;
        int noCar = 0;
        int chatSent = 0;
        uint sequence = 0;
        double start = clock.Elapsed.TotalSeconds;
        double nextState = start;
        double nextChat = start;
        double nextFrame = start;
        double warmUp = start + 1;
        double end = start + seconds + 1;
        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now >= end)
            {
                break;
            }
            sender.Poll();
            receiver.Poll();
            if (now >= nextState)
            {
                nextState += 1.0 / StateRate;
                Vector3 v = TrueVelocity(now);
                sender.SendCarState(carView, new CarStateData(++sequence, (float)now, TruePosition(now),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(v.X, v.Z)), v, new Vector3(0f, Speed / Radius, 0f), 0.4f, 0f, 0f, 0f, false, false, 2, 0));
            }
            if (now >= nextChat && now >= warmUp && now < end - 1)
            {
                nextChat += ChatInterval;
                chatSentAt[chatSent] = now;
                sender.Rpc(1, "RPCChat", RpcTarget.Others, new[] { "sender", chatSent.ToString(CultureInfo.InvariantCulture) });
                chatSent++;
            }
            if (now >= nextFrame)
            {
                nextFrame += 1.0 / 60;
                if (now >= warmUp && now < end - 1)
                {
                    frames++;
                    if (interpolator.TrySample(now, out CarNetworkState shown))
                    {
                        behind.Add(Vector3.Distance(shown.Position, TruePosition(now)));
                        var flat = new Vector2(shown.Position.X, shown.Position.Z);
                        offPath.Add(Math.Abs(flat.Length() - Radius));
                    }
                    else
                    {
                        noCar++;
                    }
                }
            }
            Thread.Sleep(1);
        }
        behind.Sort();
        offPath.Sort();
        chatLatencies.Sort();
        return new Cell(P(behind, 0.5), P(behind, 0.99), P(offPath, 0.99), frames == 0 ? 1 : noCar / (double)frames,
            chatSent, chatLatencies.Count, P(chatLatencies, 0.5), P(chatLatencies, 0.99));
    }

    private static double P(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    /// <summary>
    /// Random drop rules in the kernel, all on input hooks (a drop on output would fail the
    /// sender's own send call rather than lose the packet on the way): on loopback, for UDP to
    /// and from the port; with the server in a namespace, here for what comes back from it and
    /// in its namespace for what reaches it. Removed on dispose.
    /// </summary>
    private sealed class NftLoss : IDisposable
    {
        private const string Table = "quorvale_faults";
        private readonly string? _namespace;

        public NftLoss(int port, double loss, string? serverAddress = null, string? serverNamespace = null)
        {
            _namespace = serverNamespace;
            int percent = (int)Math.Round(loss * 100);
            Nft($"add table inet {Table}");
            Nft($"add chain inet {Table} input {{ type filter hook input priority 0 ; }}");
            if (serverNamespace == null)
            {
                Nft($"add rule inet {Table} input meta l4proto udp th dport {port} numgen random mod 100 < {percent} drop");
                Nft($"add rule inet {Table} input meta l4proto udp th sport {port} numgen random mod 100 < {percent} drop");
                return;
            }
            Nft($"add rule inet {Table} input ip saddr {serverAddress} udp sport {port} numgen random mod 100 < {percent} drop");
            Nft($"add table inet {Table}", serverNamespace);
            Nft($"add chain inet {Table} input {{ type filter hook input priority 0 ; }}", serverNamespace);
            Nft($"add rule inet {Table} input udp dport {port} numgen random mod 100 < {percent} drop", serverNamespace);
        }

        public static bool Available()
        {
            try
            {
                Nft($"add table inet {Table}");
                Nft($"delete table inet {Table}");
                return true;
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }

        public void Dispose()
        {
            Nft($"delete table inet {Table}");
            if (_namespace != null)
            {
                Nft($"delete table inet {Table}", _namespace);
            }
        }

        private static void Nft(string command, string? inNamespace = null)
        {
            var start = inNamespace == null ? new ProcessStartInfo("nft", command) : new ProcessStartInfo("ip", $"netns exec {inNamespace} nft {command}");
            start.RedirectStandardError = true;
            start.RedirectStandardOutput = true;
            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"nft {command}: {error.Trim()}");
            }
        }
    }
}
