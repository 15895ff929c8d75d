/*
 * Relays UDP datagrams between clients and one loopback server, losing or delaying them on the
 * way. A front thread receives from clients and a back thread per client receives the server's
 * replies; both hand copies to Schedule, which drops a datagram or queues it by due time. One
 * sender thread empties that queue in due order. The queue's lock also guards the random generator
 * and the drop count, while a volatile flag tells the loops to stop.
 */
using System.Net;
using System.Net.Sockets;

namespace Quorvale.Bench;

/// <summary>
/// A UDP proxy on loopback that makes the network misbehave between clients and a server:
/// each datagram, either way, is dropped with probability <see cref="Loss"/> (unless the
/// kernel already drops them, see the fault benchmark) and otherwise delivered
/// <see cref="DelayMs"/> ± <see cref="JitterMs"/> later, uniformly spread, so packets
/// also overtake each other as on a real jittery link. One upstream socket per client,
/// as a NAT would.
/// </summary>
internal sealed class FaultProxy : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _server;
    private readonly Dictionary<EndPoint, Socket> _upstreams = new();
    private readonly PriorityQueue<(Socket Socket, EndPoint To, byte[] Data), long> _due = new();
    /// <summary>
    /// The fixed seed repeats the same sequence of draws in every run, but thread timing still
    /// decides which datagram gets which draw.
    /// </summary>
    private readonly Random _random = new(1234);
    private readonly List<Thread> _threads = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private volatile bool _stopped;

    public FaultProxy(int serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port, which is read back below for clients to send
        // to.
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        StartThread(FrontLoop, "fault proxy front");
        StartThread(SendLoop, "fault proxy sender");
    }

    public int Port { get; }

    public double Loss { get; set; }

    public double DelayMs { get; set; }

    public double JitterMs { get; set; }

    public long Dropped => Interlocked.Read(ref _dropped);

    private long _dropped;

    private void StartThread(ThreadStart loop, string name)
    {
        var thread = new Thread(loop) { IsBackground = true, Name = name };
        _threads.Add(thread);
        thread.Start();
    }

    private void FrontLoop()
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int length;
            try
            {
                length = _front.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            Socket upstream;
            lock (_upstreams)
            {
                if (!_upstreams.TryGetValue(from, out upstream!))
                {
                    upstream = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    upstream.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                    var client = (IPEndPoint)from;
                    // The key is a fresh endpoint, compared by address and port, so it does not
                    // depend on the object passed to the next receive.
                    _upstreams[new IPEndPoint(client.Address, client.Port)] = upstream;
                    StartThread(() => BackLoop(upstream, new IPEndPoint(client.Address, client.Port)), "fault proxy back");
                }
            }
            // The bytes are copied because the next receive overwrites the buffer while this
            // datagram may still be queued.
            Schedule(upstream, _server, buffer.AsSpan(0, length).ToArray());
        }
    }

    private void BackLoop(Socket upstream, EndPoint client)
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int length;
            try
            {
                length = upstream.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException)
            {
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            // Replies leave through the front socket, so the client sees them come from the port
            // it sent to.
            Schedule(_front, client, buffer.AsSpan(0, length).ToArray());
        }
    }

    private void Schedule(Socket socket, EndPoint to, byte[] data)
    {
        lock (_due)
        {
            if (Loss > 0 && _random.NextDouble() < Loss)
            {
                _dropped++;
                return;
            }
            // The draw maps to the range from -1 up to 1: with DelayMs 50 and JitterMs 10, a draw
            // of 0.75 gives 55 ms. Jitter larger than the delay can go negative, which the next
            // line clamps to 0.
            double delay = DelayMs + (JitterMs * ((_random.NextDouble() * 2) - 1));
            long due = _clock.ElapsedTicks + (long)(Math.Max(0, delay) * System.Diagnostics.Stopwatch.Frequency / 1000.0);
            _due.Enqueue((socket, to, data), due);
        }
    }

    private void SendLoop()
    {
        while (!_stopped)
        {
            long now = _clock.ElapsedTicks;
            while (true)
            {
                (Socket Socket, EndPoint To, byte[] Data) item;
                lock (_due)
                {
                    // The head has the earliest due time, so if it is not due, nothing behind it
                    // is either.
                    if (!_due.TryPeek(out item, out long due) || due > now)
                    {
                        break;
                    }
                    _due.Dequeue();
                }
                // Sending happens outside the lock, so the receive threads can go on scheduling
                // meanwhile.
                try
                {
                    item.Socket.SendTo(item.Data, item.To);
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        // Set before the sockets close, so a receive that fails with a SocketException finds the
        // flag and leaves its loop.
        _stopped = true;
        _front.Dispose();
        lock (_upstreams)
        {
            foreach (Socket upstream in _upstreams.Values)
            {
                upstream.Dispose();
            }
        }
        foreach (Thread thread in _threads)
        {
            thread.Join(1000);
        }
    }
}
