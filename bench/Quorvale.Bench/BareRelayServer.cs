/*
 * Runs a loopback relay in which one loop drives everything: Serve polls the network, and the
 * listener callbacks run inside that poll, so the peer tables, the shared writer and the sent flag
 * are used without locks. A peer's place in the connection order fixes its group and the sender
 * number put on its messages. Callbacks only queue sends and raise the flag; the loop then
 * triggers a single network update for the whole batch.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quorvale.Net;

namespace Quorvale.Bench;

/// <summary>
/// The relay benchmark's baseline: LiteNetLib with the room server's loop and framing but no
/// room logic. Clients are grouped ten by ten in the order they connect; every message is
/// passed to the rest of its group as a relayed car state, unread and unchecked.
/// </summary>
public sealed class BareRelayServer : ILiteNetEventListener
{
    private readonly LiteNetManager _net;
    /// <summary>
    /// Only ever appended to, so a peer's position, which _index also holds, stays valid for the
    /// server's lifetime.
    /// </summary>
    private readonly List<LiteNetPeer> _peers = new();
    private readonly Dictionary<LiteNetPeer, int> _index = new();
    private readonly int _groupSize;
    private readonly WireWriter _writer = new();
    private bool _sent;

    public BareRelayServer(int groupSize)
    {
        _groupSize = groupSize;
        _net = new LiteNetManager(this) { AutoRecycle = true, UpdateTime = 5, DisconnectTimeout = 5000, PingInterval = 1000 };
    }

    /// <summary>Runs until stdin closes (the benchmark ends it by closing the pipe).</summary>
    public static int Serve(int port)
    {
        var server = new BareRelayServer(10);
        server._net.Start(IPAddress.Loopback, IPAddress.IPv6None, port);
        Console.WriteLine($"bare relay listening on {port}");
        var stop = new ManualResetEventSlim();
        // ReadToEnd blocks until stdin closes, so it waits on its own thread while the loop keeps
        // polling.
        var reader = new Thread(() =>
        {
            Console.In.ReadToEnd();
            stop.Set();
        }) { IsBackground = true };
        reader.Start();
        while (!stop.IsSet)
        {
            server._net.PollEvents();
            if (server._sent)
            {
                // Cleared after the poll, so many relays in one pass cost one wake-up, and queued
                // packets need not wait for the 5 ms update timer.
                server._sent = false;
                server._net.TriggerUpdate();
            }
            // Paces the loop at roughly a millisecond, yet returns at once when stop is set.
            stop.Wait(1);
        }
        server._net.Stop();
        return 0;
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Accept();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        _index[peer] = _peers.Count;
        _peers.Add(peer);
        peer.Send(_writer.Begin(MessageKind.Welcome).I32(Protocol.Version).Span, DeliveryMethod.ReliableOrdered);
        _sent = true;
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        ReadOnlySpan<byte> data = reader.GetRemainingBytesSpan();
        if (data.Length < 5)
        {
            return;
        }
        int index = _index[peer];
        int group = index / _groupSize;
        // The message is built once for the whole group: the first incoming byte is dropped and
        // the sender's number, counted from 1, goes before the rest.
        _writer.Begin(MessageKind.CarStateRelayed).I32(index + 1).Raw(data[1..]);
        // The last group may be part full: with groups of 10 and 15 peers, index 13 is in group 1
        // and reaches slots 10 to 14, except its own.
        int end = Math.Min(_peers.Count, (group + 1) * _groupSize);
        for (int i = group * _groupSize; i < end; i++)
        {
            if (i != index)
            {
                _peers[i].Send(_writer.Span, DeliveryMethod.Sequenced);
            }
        }
        _sent = true;
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }
}
