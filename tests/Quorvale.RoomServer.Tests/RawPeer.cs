/*
 * Connects to a server with connect data of the test's choosing and sends raw bytes, bypassing the
 * game client. The constructor starts the connection at once, but its outcome shows only when the
 * test calls Poll or WaitForEnd, which run the listener callbacks that set IsConnected, Ended and
 * Cause. Incoming data is ignored.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Quorvale.Net;

namespace Quorvale.RoomServer.Tests;

/// <summary>A bare LiteNetLib peer that speaks whatever bytes a test gives it, to try the server's checks.</summary>
internal sealed class RawPeer : INetEventListener, IDisposable
{
    private readonly NetManager _net;

    public RawPeer(int port, byte[] connectData)
    {
        _net = new NetManager(this) { AutoRecycle = true };
        _net.Start();
        Peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), connectData);
    }

    public NetPeer Peer { get; }

    /// <summary>
    /// Stays true after a disconnect; Ended tells whether the connection is over.
    /// </summary>
    public bool IsConnected { get; private set; }

    public bool Ended { get; private set; }

    /// <summary>
    /// Null until the connection ends, and also afterwards if the server sent no data with the
    /// disconnect.
    /// </summary>
    public DisconnectCause? Cause { get; private set; }

    public void Poll()
    {
        _net.PollEvents();
        // Wakes LiteNetLib's own thread so that queued packets go out without waiting for its next
        // tick.
        _net.TriggerUpdate();
    }

    public void Send(byte[] bytes, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) => Peer.Send(bytes, delivery);

    public void WaitForEnd(double seconds = 5)
    {
        long deadline = Environment.TickCount64 + (long)(seconds * 1000);
        using var pause = new ManualResetEventSlim();
        while (!Ended && Environment.TickCount64 < deadline)
        {
            Poll();
            pause.Wait(1);
        }
        Assert.True(Ended, "the server did not end the connection");
    }

    public void Dispose() => _net.Stop();

    void INetEventListener.OnPeerConnected(NetPeer peer) => IsConnected = true;

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // Also reached when the server rejects the connection, so Ended can be true without
        // IsConnected ever having been.
        Ended = true;
        // The cause is the first byte of the disconnect data; a timeout, for instance, carries
        // none to read.
        if (disconnectInfo.AdditionalData is { AvailableBytes: > 0 } data)
        {
            Cause = (DisconnectCause)data.GetByte();
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// This peer only dials out, so it turns away anyone connecting to it.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
