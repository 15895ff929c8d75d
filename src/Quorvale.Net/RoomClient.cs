using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Quorvale.Net;

/// <summary>
/// The client side of the room protocol over LiteNetLib. Its events fire only inside
/// <see cref="Poll"/>, on the thread that calls it (the game's frame loop), so a game
/// component never sees a network thread. Requests are queued by the transport and leave
/// at the next <see cref="Poll"/> or <see cref="Flush"/>. A server message that does not
/// read is dropped, never half-applied.
/// </summary>
public sealed class RoomClient : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _net;
    private readonly WireWriter _writer = new();
    private LiteNetPeer? _peer;
    private bool _ownDisconnect;
    private bool _disconnectReported;
    private int _nextViewSlot = 1;
    private Task<IPAddress[]>? _resolving;
    private int _resolvingPort;
    private readonly bool _manual;
    private long _lastUpdateMs;
    private RoomRedirect? _redirect;
    private int _redirectHops;
    private bool _lobbyBeforeRedirect;
    private bool _joinAfterRedirect;

    /// <summary>Redirects followed in a row without landing in a room; past this the join fails rather than bounce between servers.</summary>
    public const int MaxRedirectHops = 3;

    /// <param name="disconnectTimeoutMs">Silence after which the server counts as gone.</param>
    /// <param name="manualMode">
    /// No transport threads of its own: <see cref="Poll"/> does the receiving and sending. For
    /// programs that run hundreds of clients (the relay benchmark) on a few threads.
    /// </param>
    public RoomClient(int disconnectTimeoutMs = 5000, bool manualMode = false)
    {
        _manual = manualMode;
        _net = new LiteNetManager(this)
        {
            AutoRecycle = true,
            DisconnectTimeout = disconnectTimeoutMs,
            // Often enough that a server with a short timeout never mistakes a quiet client for a gone one.
            PingInterval = 200,
            UpdateTime = 5,
        };
    }

    /// <summary>The transport is connecting or connected.</summary>
    public bool IsConnecting => _peer != null || _resolving != null;

    /// <summary>The transport is connected (the server may not have greeted it yet).</summary>
    public bool IsConnected => _peer is { ConnectionState: ConnectionState.Connected };

    /// <summary>Connected and greeted by the server: requests may be sent.</summary>
    public bool IsConnectedAndReady { get; private set; }

    public bool InLobby { get; private set; }

    /// <summary>The room the client is in, or null.</summary>
    public RoomSnapshot? Room { get; private set; }

    public int ActorNumber => Room?.ActorNumber ?? 0;

    public bool IsMasterClient => Room != null && Room.MasterActor == Room.ActorNumber;

    /// <summary>The players of the current room by actor number.</summary>
    public Dictionary<int, PlayerInfo> Players { get; } = new();

    public string Nickname { get; private set; } = "";

    public string ServerAddress { get; private set; } = "";

    /// <summary>Round-trip time to the server in milliseconds.</summary>
    public int RoundTripMs => _peer?.RoundTripTime ?? 0;

    public event Action? Connected;

    public event Action? ConnectedToMaster;

    public event Action<DisconnectCause, string>? Disconnected;

    public event Action? JoinedLobby;

    public event Action? LeftLobby;

    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;

    public event Action<string>? CreatedRoom;

    public event Action<RoomSnapshot>? JoinedRoom;

    public event Action<OperationKind, FailureCode, string>? OperationFailed;

    public event Action? LeftRoom;

    public event Action<PlayerInfo>? PlayerEntered;

    public event Action<int, bool>? PlayerLeft;

    public event Action<int, string>? NicknameChanged;

    public event Action<int>? MasterChanged;

    public event Action<NetObjectInfo>? ObjectInstantiated;

    public event Action<int>? ObjectDestroyed;

    public event Action<RpcCall>? RpcReceived;

    public event Action<string>? LevelLoaded;

    public event Action<int, int, CarStateData>? CarStateReceived;

    /// <summary>
    /// The room is on another server: the client has left this one and is connecting there to
    /// join it. No <see cref="Disconnected"/> or <see cref="ConnectedToMaster"/> is raised for
    /// the switch; the join ends in <see cref="JoinedRoom"/> or <see cref="OperationFailed"/>.
    /// </summary>
    public event Action<RoomRedirect>? Redirected;

    /// <summary>Starts connecting; the outcome arrives as <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/>.</summary>
    public void Connect(string host, int port)
    {
        if (IsConnecting)
        {
            throw new InvalidOperationException("Already connected or connecting.");
        }
        if (!_net.IsRunning)
        {
            if (_manual)
            {
                _net.StartInManualMode(0);
                _lastUpdateMs = Environment.TickCount64;
            }
            else
            {
                _net.Start();
            }
        }
        ServerAddress = $"{host}:{port}";
        _ownDisconnect = false;
        _disconnectReported = false;
        if (IPAddress.TryParse(host, out IPAddress? literal))
        {
            ConnectTo(literal, port);
            return;
        }
        // A name is looked up off the caller's thread (a frame must never wait on DNS); the
        // connection starts at the poll that finds the answer.
        _resolvingPort = port;
        _resolving = Dns.GetHostAddressesAsync(host);
    }

    private void ConnectTo(IPAddress address, int port)
    {
        _peer = _net.Connect(new IPEndPoint(address, port), ConnectRequest.Create());
        Flush();
    }

    private void FinishResolving()
    {
        if (_resolving is not { IsCompleted: true } lookup)
        {
            return;
        }
        _resolving = null;
        IPAddress? address = lookup.IsCompletedSuccessfully
            ? lookup.GetAwaiter().GetResult().FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            : null;
        if (address == null || _ownDisconnect)
        {
            _disconnectReported = true;
            Disconnected?.Invoke(_ownDisconnect ? DisconnectCause.ClientDisconnect : DisconnectCause.ConnectionFailed, _ownDisconnect ? "" : $"no address for {ServerAddress}");
            return;
        }
        ConnectTo(address, _resolvingPort);
    }

    /// <summary>Ends the connection; it is reported as <see cref="DisconnectCause.ClientDisconnect"/> at the next poll.</summary>
    public void Disconnect()
    {
        if (_resolving != null)
        {
            // Still looking the name up: nothing to close; the lookup's answer is dropped at the next poll.
            _ownDisconnect = true;
            return;
        }
        if (_peer == null)
        {
            return;
        }
        _ownDisconnect = true;
        _peer.Disconnect();
        Flush();
    }

    /// <summary>Delivers what arrived since the last call, then sends what is queued.</summary>
    public void Poll()
    {
        FinishResolving();
        if (_manual && _net.IsRunning)
        {
            long now = Environment.TickCount64;
            _net.ManualUpdate(now - _lastUpdateMs);
            _lastUpdateMs = now;
        }
        _net.PollEvents();
        Flush();
    }

    public void Flush()
    {
        if (!_net.IsRunning)
        {
            return;
        }
        if (_manual)
        {
            _net.ManualUpdate(0);
        }
        else
        {
            _net.TriggerUpdate();
        }
    }

    public void JoinLobby() => Send(_writer.Begin(MessageKind.JoinLobby));

    public void LeaveLobby() => Send(_writer.Begin(MessageKind.LeaveLobby));

    public void SetNickname(string nickname)
    {
        NetText.Nickname.Require(nickname);
        Nickname = nickname;
        if (IsConnectedAndReady)
        {
            Send(_writer.Begin(MessageKind.SetNickname).Text(NetText.Nickname, nickname));
        }
    }

    public void CreateRoom(string name, RoomOptions options, bool joinIfExists) =>
        Send(options.Write(_writer.Begin(MessageKind.CreateRoom).Text(NetText.RoomName, name)).Bool(joinIfExists));

    public void JoinRoom(string name) => Send(_writer.Begin(MessageKind.JoinRoom).Text(NetText.RoomName, name));

    public void JoinRandomRoom() => Send(_writer.Begin(MessageKind.JoinRandomRoom));

    public void LeaveRoom(bool becomeInactive) => Send(_writer.Begin(MessageKind.LeaveRoom).Bool(becomeInactive));

    /// <summary>A fresh view id of this player's range, for an object it is about to make.</summary>
    public int AllocateViewId()
    {
        if (Room == null)
        {
            throw new InvalidOperationException("View ids belong to a room.");
        }
        int slot = _nextViewSlot++;
        if (_nextViewSlot >= Protocol.ViewIdsPerActor)
        {
            _nextViewSlot = 1;
        }
        return (ActorNumber * Protocol.ViewIdsPerActor) + slot;
    }

    public void Instantiate(NetObjectInfo obj) => Send(obj.Write(_writer.Begin(MessageKind.Instantiate)));

    public void Destroy(int viewId) => Send(_writer.Begin(MessageKind.Destroy).I32(viewId));

    public void Rpc(int viewId, string method, RpcTarget target, IReadOnlyList<string> args) => Send(_writer.Begin(MessageKind.Rpc)
        .I32(viewId).Text(NetText.RpcMethod, method).U8((byte)target).Texts(NetText.RpcArgument, args, Protocol.MaxRpcArguments));

    /// <summary>Tells the room the master loaded a scene; from anyone else the server ignores it.</summary>
    public void LoadLevel(string scene)
    {
        if (Room != null)
        {
            Room = Room with { Level = scene };
        }
        Send(_writer.Begin(MessageKind.LoadLevel).Text(NetText.SceneName, scene));
    }

    public void SendCarState(int viewId, in CarStateData state) =>
        Send(state.Write(_writer.Begin(MessageKind.CarState).I32(viewId)), DeliveryMethod.Sequenced);

    /// <summary>Sends bytes as they are, for tests of the server's checks.</summary>
    internal void SendRaw(ReadOnlySpan<byte> bytes, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) => _peer?.Send(bytes, delivery);

    /// <summary>Drops the connection without a word to the server, as a killed process would; for tests of the server's timeout.</summary>
    internal void Kill()
    {
        _net.Stop(sendDisconnectMessages: false);
        _peer = null;
    }

    public void Dispose() => _net.Stop();

    private void Send(WireWriter message, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer)
        {
            return;
        }
        peer.Send(message.Span, delivery);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => Connected?.Invoke();

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer != _peer)
        {
            return;
        }
        _peer = null;
        IsConnectedAndReady = false;
        InLobby = false;
        Room = null;
        Players.Clear();
        _nextViewSlot = 1;
        (DisconnectCause cause, string reason) = CauseOf(disconnectInfo);
        if (_disconnectReported)
        {
            return;
        }
        _disconnectReported = true;
        Disconnected?.Invoke(cause, reason);
    }

    private (DisconnectCause Cause, string Reason) CauseOf(DisconnectInfo info)
    {
        if (_ownDisconnect)
        {
            return (DisconnectCause.ClientDisconnect, "");
        }
        switch (info.Reason)
        {
            case DisconnectReason.Timeout:
                return (DisconnectCause.Timeout, "");
            case DisconnectReason.ConnectionFailed:
            case DisconnectReason.HostUnreachable:
            case DisconnectReason.NetworkUnreachable:
                return (DisconnectCause.ConnectionFailed, "");
            case DisconnectReason.RemoteConnectionClose:
            case DisconnectReason.ConnectionRejected:
                ReadOnlySpan<byte> data = info.AdditionalData != null ? info.AdditionalData.GetRemainingBytesSpan() : default;
                if (data.Length > 0 && Enum.IsDefined((DisconnectCause)data[0]))
                {
                    string reason = data.Length > 1 ? Encoding.UTF8.GetString(data[1..]) : "";
                    return ((DisconnectCause)data[0], reason);
                }
                return (info.Reason == DisconnectReason.ConnectionRejected ? DisconnectCause.VersionMismatch : DisconnectCause.ServerShutdown, "");
            default:
                return (DisconnectCause.ConnectionFailed, info.Reason.ToString());
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        try
        {
            Handle(reader.GetRemainingBytesSpan());
        }
        catch (ProtocolException)
        {
            // A message we cannot read changes nothing; the connection stays.
        }
    }

    private void Handle(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        switch (r.Kind())
        {
            case MessageKind.Welcome:
                {
                    int version = r.I32();
                    r.End();
                    IsConnectedAndReady = version == Protocol.Version;
                    if (Nickname.Length > 0)
                    {
                        Send(_writer.Begin(MessageKind.SetNickname).Text(NetText.Nickname, Nickname));
                    }
                    if (_redirect is { } redirect)
                    {
                        _redirect = null;
                        _joinAfterRedirect = true;
                        JoinRoom(redirect.RoomName);
                        break;
                    }
                    ConnectedToMaster?.Invoke();
                    break;
                }
            case MessageKind.Redirect:
                FollowRedirect(RoomRedirect.Read(ref r));
                break;
            case MessageKind.JoinedLobby:
                r.End();
                InLobby = true;
                JoinedLobby?.Invoke();
                break;
            case MessageKind.LeftLobby:
                r.End();
                InLobby = false;
                LeftLobby?.Invoke();
                break;
            case MessageKind.RoomList:
                {
                    int count = r.U16();
                    var rooms = new List<RoomInfo>(count);
                    for (int i = 0; i < count; i++)
                    {
                        rooms.Add(RoomInfo.Read(ref r));
                    }
                    r.End();
                    RoomListUpdated?.Invoke(rooms);
                    break;
                }
            case MessageKind.CreatedRoom:
                {
                    string name = r.Text(NetText.RoomName);
                    r.End();
                    CreatedRoom?.Invoke(name);
                    break;
                }
            case MessageKind.JoinedRoom:
                {
                    RoomSnapshot room = ReadSnapshot(ref r);
                    InLobby = false;
                    Room = room;
                    Players.Clear();
                    foreach (PlayerInfo player in room.Players)
                    {
                        Players[player.ActorNumber] = player;
                    }
                    _nextViewSlot = 1;
                    _redirectHops = 0;
                    _joinAfterRedirect = false;
                    JoinedRoom?.Invoke(room);
                    break;
                }
            case MessageKind.OperationFailed:
                {
                    OperationKind operation = r.Enum<OperationKind>();
                    FailureCode code = r.Enum<FailureCode>();
                    string message = r.Text(NetText.ServerMessage);
                    r.End();
                    _redirectHops = 0;
                    if (_joinAfterRedirect)
                    {
                        // The room filled or went while we moved: back into this server's lobby,
                        // which lists the same rooms, as the player was in one before.
                        _joinAfterRedirect = false;
                        if (_lobbyBeforeRedirect)
                        {
                            JoinLobby();
                        }
                    }
                    OperationFailed?.Invoke(operation, code, message);
                    break;
                }
            case MessageKind.LeftRoom:
                r.End();
                Room = null;
                Players.Clear();
                LeftRoom?.Invoke();
                break;
            case MessageKind.PlayerEntered:
                {
                    PlayerInfo player = PlayerInfo.Read(ref r);
                    r.End();
                    Players[player.ActorNumber] = player;
                    PlayerEntered?.Invoke(player);
                    break;
                }
            case MessageKind.PlayerLeft:
                {
                    int actor = r.I32();
                    bool inactive = r.Bool();
                    r.End();
                    Players.Remove(actor);
                    PlayerLeft?.Invoke(actor, inactive);
                    break;
                }
            case MessageKind.NicknameChanged:
                {
                    int actor = r.I32();
                    string nickname = r.Text(NetText.Nickname);
                    r.End();
                    Players[actor] = new PlayerInfo(actor, nickname);
                    NicknameChanged?.Invoke(actor, nickname);
                    break;
                }
            case MessageKind.MasterChanged:
                {
                    int actor = r.I32();
                    r.End();
                    if (Room != null)
                    {
                        Room = Room with { MasterActor = actor };
                    }
                    MasterChanged?.Invoke(actor);
                    break;
                }
            case MessageKind.Instantiated:
                {
                    NetObjectInfo obj = NetObjectInfo.Read(ref r);
                    r.End();
                    ObjectInstantiated?.Invoke(obj);
                    break;
                }
            case MessageKind.Destroyed:
                {
                    int viewId = r.I32();
                    r.End();
                    ObjectDestroyed?.Invoke(viewId);
                    break;
                }
            case MessageKind.RpcCalled:
                {
                    int sender = r.I32();
                    int viewId = r.I32();
                    string method = r.Text(NetText.RpcMethod);
                    string[] args = r.Texts(NetText.RpcArgument, Protocol.MaxRpcArguments);
                    r.End();
                    RpcReceived?.Invoke(new RpcCall(sender, viewId, method, args));
                    break;
                }
            case MessageKind.LevelLoaded:
                {
                    string scene = NetText.RequireSafePath(NetText.SceneName, r.Text(NetText.SceneName));
                    r.End();
                    if (Room != null)
                    {
                        Room = Room with { Level = scene };
                    }
                    LevelLoaded?.Invoke(scene);
                    break;
                }
            case MessageKind.CarStateRelayed:
                {
                    int actor = r.I32();
                    int viewId = r.I32();
                    CarStateData state = CarStateData.Read(ref r);
                    r.End();
                    CarStateReceived?.Invoke(actor, viewId, state);
                    break;
                }
            default:
                throw new ProtocolException("not a server message");
        }
    }

    /// <summary>Leaves this server without a word to the game and connects to the room's server.</summary>
    private void FollowRedirect(RoomRedirect redirect)
    {
        if (Room != null)
        {
            return;
        }
        if (++_redirectHops > MaxRedirectHops)
        {
            _redirectHops = 0;
            OperationFailed?.Invoke(redirect.Operation, FailureCode.RoomNotFound, "The room moved too often");
            return;
        }
        if (!_joinAfterRedirect)
        {
            _lobbyBeforeRedirect = InLobby;
        }
        _joinAfterRedirect = false;
        LiteNetPeer? old = _peer;
        _peer = null;
        IsConnectedAndReady = false;
        InLobby = false;
        Players.Clear();
        old?.Disconnect();
        _redirect = redirect;
        Redirected?.Invoke(redirect);
        Connect(redirect.Host, redirect.Port);
    }

    private static RoomSnapshot ReadSnapshot(ref WireReader r)
    {
        string name = r.Text(NetText.RoomName);
        int actor = r.I32();
        int master = r.I32();
        RoomOptions options = RoomOptions.Read(ref r);
        string level = r.Text(NetText.Level);
        int playerCount = r.U8();
        var players = new List<PlayerInfo>(playerCount);
        for (int i = 0; i < playerCount; i++)
        {
            players.Add(PlayerInfo.Read(ref r));
        }
        int objectCount = r.U16();
        var objects = new List<NetObjectInfo>(objectCount);
        for (int i = 0; i < objectCount; i++)
        {
            objects.Add(NetObjectInfo.Read(ref r));
        }
        r.End();
        return new RoomSnapshot(name, actor, master, options, level, players, objects);
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }
}
