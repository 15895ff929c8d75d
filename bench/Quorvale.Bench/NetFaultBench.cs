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
/// Loss comes from nftables (a random drop rule on the proxy's loopback port) when this
/// runs as root with nft installed, otherwise from the proxy; delay and jitter always come
/// from the in-process proxy (see the README: this kernel has no netem, and vde's wirefilter
/// needs tap devices between network namespaces, not one process on loopback).
/// Environment: QUORVALE_FAULTS_SECONDS (10 per cell), QUORVALE_FAULTS_NFT=0 to keep loss in the proxy.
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
        Console.WriteLine($"netfaults: sender and receiver through a faulty link, {seconds} s a cell; loss by {(nft ? "nftables" : "the proxy")}, delay and jitter by the proxy");
        Console.WriteLine($"  {"loss",5}{"delay ms",10}{"behind p50 m",14}{"behind p99 m",14}{"off-path p99 m",16}{"no car",8}{"chat",10}{"chat p50 ms",13}{"chat p99 ms",13}");
        using var server = new RoomServer.RoomServer(new RoomServer.RoomServerOptions { Port = 0, DisconnectTimeoutMs = 10_000 });
        server.Start();
        foreach (double loss in new[] { 0.0, 0.05, 0.20 })
        {
            foreach (double delay in new[] { 0.0, 50.0, 150.0 })
            {
                Cell cell = Measure(server.Port, loss, delay, seconds, nft);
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

    private static Cell Measure(int serverPort, double loss, double delayMs, int seconds, bool nft)
    {
        using var proxy = new FaultProxy(serverPort) { DelayMs = delayMs, JitterMs = delayMs / 5, Loss = nft ? 0 : loss };
        using NftLoss? kernelLoss = nft && loss > 0 ? new NftLoss(proxy.Port, loss) : null;
        using var sender = new RoomClient(disconnectTimeoutMs: 10_000);
        using var receiver = new RoomClient(disconnectTimeoutMs: 10_000);
        string room = $"Faults {loss:0.00} {delayMs:0}";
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
            receiver.Connect("127.0.0.1", proxy.Port);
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
        sender.Connect("127.0.0.1", proxy.Port);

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

    /// <summary>A random drop rule in the kernel for UDP to and from one loopback port; removed on dispose.</summary>
    private sealed class NftLoss : IDisposable
    {
        private const string Table = "quorvale_faults";

        public NftLoss(int port, double loss)
        {
            int percent = (int)Math.Round(loss * 100);
            Nft($"add table inet {Table}");
            Nft($"add chain inet {Table} input {{ type filter hook input priority 0 ; }}");
            Nft($"add rule inet {Table} input meta l4proto udp th dport {port} numgen random mod 100 < {percent} drop");
            Nft($"add rule inet {Table} input meta l4proto udp th sport {port} numgen random mod 100 < {percent} drop");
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

        public void Dispose() => Nft($"delete table inet {Table}");

        private static void Nft(string command)
        {
            using var process = Process.Start(new ProcessStartInfo("nft", command) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"nft {command}: {error.Trim()}");
            }
        }
    }
}
