/*
 * Hosts the room service on one background thread that also drives the network library. Start
 * binds the port, joins the cluster if one is set, and launches Loop. Each pass of Loop reads the
 * clock, polls network events, takes in cluster changes, publishes the room list and flushes what
 * was sent. Polling calls the listener methods on that same thread: a connecting peer gets a
 * Session in its Tag, and each later message passes the rate and size checks before Handle. A
 * ProtocolException ends in Kick, and both kicks and disconnects go through Drop. Stop signals the
 * loop and waits for it before releasing the cluster.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using Quorvale.Net;
using Quorvale.RoomServer.Cluster;

namespace Quorvale.RoomServer;

/// <summary>
/// The room service: a UDP server (LiteNetLib) with a lobby, rooms, networked objects,
/// buffered remote procedure calls, networked level loads and the car state relay.
/// Everything runs on the server's one thread, so no state is shared or locked. It trusts
/// no client: each message is read strictly and checked for size, kind, ownership and rate;
/// a client that breaks a rule is disconnected with <see cref="DisconnectCause.Kicked"/>,
/// and nobody else in its room notices more than a player leaving.
/// </summary>
public sealed partial class RoomServer : ILiteNetEventListener, IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly LiteNetManager _net;
    private readonly IRoomDirectory _rooms = new LocalRoomDirectory();
    private readonly HashSet<Session> _lobby = new();
    private readonly HashSet<Room> _listChanges = new();
    private readonly Dictionary<string, RoomInfo> _removedRooms = new(StringComparer.Ordinal);
    private readonly List<ListedRoom> _remoteChanges = new();
    private ClusterDirectory? _cluster;
    /// <summary>
    /// One writer is reused for outgoing messages, so finish and send a message before beginning
    /// the next.
    /// </summary>
    private readonly WireWriter _writer = new();
    private readonly Random _random = new();
    /// <summary>
    /// Ends the loop's short wait at once when Stop is called.
    /// </summary>
    private readonly ManualResetEventSlim _stopping = new();
    private Thread? _thread;
    private volatile bool _stopRequested;
    private long _nextStatusMs;
    private long _messagesSinceStatus;
    private long _statusStartMs;
    /// <summary>
    /// The time of the current pass, read once in Loop, so every message handled in one poll is
    /// rated against the same moment.
    /// </summary>
    private long _nowMs;
    /// <summary>
    /// Set by every send and cleared in Loop, so a pass with many sends triggers just one flush.
    /// </summary>
    private bool _sent;
    private int _players;

    public RoomServer(RoomServerOptions? options = null)
    {
        _options = options ?? new RoomServerOptions();
        _net = new LiteNetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            PingInterval = Math.Clamp(_options.DisconnectTimeoutMs / 4, 50, 1000),
            UpdateTime = 5,
        };
    }

    /// <summary>The port it listens on, once started.</summary>
    public int Port => _net.LocalPort;

    /// <summary>
    /// False as soon as a stop is requested, even while the thread is still saying goodbye to
    /// clients.
    /// </summary>
    public bool IsRunning => _thread != null && !_stopRequested;

    /// <summary>Directory syncs done so far (0 for a server on its own); the lobby shows other servers' rooms after the first.</summary>
    public int ClusterSyncs => _cluster?.Syncs ?? 0;

    /// <summary>Client messages handled so far (all kinds).</summary>
    public long MessagesHandled => Interlocked.Read(ref _messagesHandled);

    /// <summary>
    /// A running total that is never reset, unlike _messagesSinceStatus. Other threads may read it,
    /// hence the interlocked access.
    /// </summary>
    private long _messagesHandled;

    /// <summary>Clients disconnected for breaking a rule.</summary>
    public int KickedCount => Volatile.Read(ref _kicked);

    private int _kicked;

    /// <summary>Rooms open now (read from another thread it is a moment's picture).</summary>
    public int RoomCount => Volatile.Read(ref _roomCount);

    private int _roomCount;

    /// <summary>Players in rooms now.</summary>
    public int PlayerCount => Volatile.Read(ref _players);

    /// <summary>Binds the port and starts the server's thread; throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start()
    {
        // _thread is not cleared by Stop, so one instance runs once; a second run needs a new
        // RoomServer.
        if (_thread != null)
        {
            throw new InvalidOperationException("The room server is already started.");
        }
        if (!_net.Start(_options.BindAddress, IPAddress.IPv6None, _options.Port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        // Comes after the bind because the cluster is given the real port, which is known only now
        // when the options ask for port 0.
        if (_options.Cluster is { } cluster)
        {
            string host = cluster.PublicHost
                ?? (_options.BindAddress.Equals(IPAddress.Any) ? IPAddress.Loopback.ToString() : _options.BindAddress.ToString());
            _cluster = new ClusterDirectory(cluster, host, Port, _options.Log);
            // If the cluster cannot start, the socket is closed again and the error passed on.
            // _thread is still null then, so a later Stop does nothing.
            try
            {
                _cluster.Start();
            }
            catch
            {
                _cluster.Dispose();
                _cluster = null;
                _net.Stop();
                throw;
            }
        }
        // The clock fields must be set before the thread starts, since from then on the loop owns
        // them.
        _nowMs = Environment.TickCount64;
        _statusStartMs = _nowMs;
        _nextStatusMs = _nowMs + (long)_options.StatusInterval.TotalMilliseconds;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Room server" };
        _thread.Start();
        _options.Log($"Room server listening on {_options.BindAddress}:{Port} (protocol {Protocol.Version})");
    }

    /// <summary>Tells every client the server is stopping, then stops. Safe to call twice.</summary>
    public void Stop()
    {
        if (_thread == null || _stopRequested)
        {
            return;
        }
        // The flag goes first: the event wakes the loop, which must then find the flag set. Join
        // waits until the clients have been told, and only then is the cluster disposed, because
        // the loop uses it. Calling this from the server's own thread, such as inside Log, would
        // wait for itself forever.
        _stopRequested = true;
        _stopping.Set();
        _thread.Join();
        _cluster?.Dispose();
        _cluster = null;
        _options.Log("Room server stopped");
    }

    /// <summary>
    /// Stop returns early for a server that never ran, so the network is stopped here too. The
    /// event goes last because the loop waits on it until it ends.
    /// </summary>
    public void Dispose()
    {
        Stop();
        _net.Stop();
        _stopping.Dispose();
    }

    private void Loop()
    {
        while (!_stopRequested)
        {
            _nowMs = Environment.TickCount64;
            _net.PollEvents();
            // Drained before PublishRoomList, so changes that have arrived are already in
            // _remoteChanges when it runs in this pass.
            if (_cluster != null)
            {
                _remoteChanges.AddRange(_cluster.Drain());
            }
            PublishRoomList();
            // Sends are only queued; this wakes the library's update now instead of leaving them
            // for its next 5 ms tick.
            if (_sent)
            {
                _sent = false;
                _net.TriggerUpdate();
            }
            if (_nowMs >= _nextStatusMs)
            {
                WriteStatus();
            }
            // Rests about a millisecond between passes so the loop does not take a whole core.
            _stopping.Wait(1);
        }
        // Disconnects with the cause byte before the socket closes, so clients can tell a shutdown
        // from a lost connection.
        _net.DisconnectAll([(byte)DisconnectCause.ServerShutdown]);
        _net.Stop(sendDisconnectMessages: true);
    }

    private void WriteStatus()
    {
        // At least 1 ms is assumed, so the division never meets zero. For example, 1200 messages
        // in 60000 ms are logged as 20 messages/s.
        double seconds = Math.Max(1, _nowMs - _statusStartMs) / 1000.0;
        _options.Log($"Room server: {_rooms.Count} rooms, {_players} players, {_net.ConnectedPeersCount} connections, {_messagesSinceStatus / seconds:0} messages/s");
        _messagesSinceStatus = 0;
        _statusStartMs = _nowMs;
        _nextStatusMs = _nowMs + (long)_options.StatusInterval.TotalMilliseconds;
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        ReadOnlySpan<byte> data = request.Data.GetRemainingBytesSpan();
        // Checked before the player limit, so an outdated client hears about its version even when
        // the server is full.
        if (!IsOurClient(data))
        {
            request.Reject([(byte)DisconnectCause.VersionMismatch]);
            return;
        }
        if (_net.ConnectedPeersCount >= _options.MaxConnections)
        {
            request.Reject([(byte)DisconnectCause.ServerFull]);
            return;
        }
        request.Accept();
    }

    /// <summary>
    /// The size is checked before anything is parsed. Data that cannot be read counts as not ours,
    /// so it gets the same VersionMismatch answer as a wrong version.
    /// </summary>
    private static bool IsOurClient(ReadOnlySpan<byte> data)
    {
        if (data.Length > Protocol.MaxConnectRequestBytes)
        {
            return false;
        }
        try
        {
            var reader = new WireReader(data);
            string appId = reader.Text(ConnectRequest.AppIdRule);
            int version = reader.I32();
            reader.End();
            return appId == Protocol.AppId && version == Protocol.Version;
        }
        catch (ProtocolException)
        {
            return false;
        }
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        var session = new Session(peer, new RateLimiter(_options.MessagesPerSecond, _options.MessageBurst, _nowMs));
        // The Tag is how every later event finds the session; it is set before the Welcome goes
        // out.
        peer.Tag = session;
        Send(session, _writer.Begin(MessageKind.Welcome).I32(Protocol.Version));
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        // After a kick this finds the session already Gone, and Drop does nothing.
        if (peer.Tag is Session session)
        {
            Drop(session);
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _options.Log($"Room server: network error {socketError} from {endPoint}");

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // Messages from a kicked client may still be queued in the same poll; they are ignored and
        // not counted.
        if (peer.Tag is not Session { Gone: false } session)
        {
            return;
        }
        // Counted before the checks, so a message that gets its sender kicked is included.
        _messagesSinceStatus++;
        Interlocked.Increment(ref _messagesHandled);
        if (!session.Rate.Take(_nowMs))
        {
            Kick(session, "sent more messages than allowed");
            return;
        }
        ReadOnlySpan<byte> data = reader.GetRemainingBytesSpan();
        if (data.Length > Protocol.MaxClientMessageBytes)
        {
            Kick(session, $"sent a message of {data.Length} bytes");
            return;
        }
        try
        {
            Handle(session, data);
        }
        catch (ProtocolException ex)
        {
            // The exception's text is logged and also sent to the client, so whoever throws a
            // ProtocolException must word it for both.
            Kick(session, ex.Message);
        }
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

    /// <summary>Removes a client that broke a rule, telling it why; the rest of its room sees it leave.</summary>
    private void Kick(Session session, string reason)
    {
        if (session.Gone)
        {
            return;
        }
        Interlocked.Increment(ref _kicked);
        _options.Log($"Room server: disconnected client {session.Peer.Id} ({session.Nickname}): {reason}");
        // Cut to 100 characters, at most 300 bytes in UTF-8, to keep the disconnect packet small.
        // The first byte is the cause and the text follows: a 31-letter ASCII reason makes 32
        // bytes.
        byte[] reasonBytes = Encoding.UTF8.GetBytes(reason.Length > 100 ? reason[..100] : reason);
        byte[] data = new byte[1 + reasonBytes.Length];
        data[0] = (byte)DisconnectCause.Kicked;
        reasonBytes.CopyTo(data, 1);
        // Dropped before disconnecting, so the room is told at once and the disconnect event that
        // follows changes nothing.
        Drop(session);
        session.Peer.Disconnect(data);
        _sent = true;
    }

    private void Drop(Session session)
    {
        if (session.Gone)
        {
            return;
        }
        // Set before any clean-up, so a second Drop or Kick during or after it returns at once.
        session.Gone = true;
        _lobby.Remove(session);
        if (session.Room != null)
        {
            LeaveRoom(session, becomeInactive: false);
        }
    }

    private void Send(Session session, WireWriter message, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        session.Peer.Send(message.Span, delivery);
        _sent = true;
    }

    /// <summary>
    /// Sends the one finished message to each player in the room; pass null as except to include
    /// everybody.
    /// </summary>
    private void SendToRoom(Room room, WireWriter message, Session? except, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        foreach (Session player in room.Players)
        {
            if (player != except)
            {
                player.Peer.Send(message.Span, delivery);
            }
        }
        _sent = true;
    }
}
