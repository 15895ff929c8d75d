using System.Net.Sockets;
using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Net;

namespace Quorvale.Game.Platform.Networking;

/// <summary>
/// The game's room-service client: connect with the stored settings, lobby, rooms and
/// the room list, the nickname, networked instantiate and destroy, remote procedures by
/// name with text arguments, networked level loads and disconnect causes. The transport's
/// events are gathered at the top of each frame and handed out there, on the main thread;
/// while a networked level load is under way they wait, so what the room sent with the
/// join (buffered calls, the other players' cars) reaches the new scene, not the old one.
/// With no server configured it starts a room server of its own on 127.0.0.1.
/// </summary>
public sealed partial class NetworkService : IHostSystem, IDisposable
{
    /// <summary>The stored best-region summary ("region;ping;…"); its first item is the fixed region. Missing is fine.</summary>
    public const string RegionSummaryKey = "NetworkBestRegionSummary";

    /// <summary>The kind of server the game talks to, for the connection log line.</summary>
    public const string ServerKind = "MasterServer";

    private readonly Host _host;
    private readonly Queue<Action> _inbox = new();
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly Dictionary<int, NetObjectInfo> _remoteObjects = new();
    private readonly Dictionary<int, Queue<RpcCall>> _held = new();
    private RoomServer.RoomServer? _embedded;
    private string? _pendingLevel;
    private string _nickName = "";

    private NetworkService(Host host, NetworkOptions options)
    {
        _host = host;
        Options = options;
        Client = new RoomClient(options.DisconnectTimeoutMs);
        Subscribe();
        host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public NetworkOptions Options { get; }

    /// <summary>The protocol client underneath (tests read it).</summary>
    public RoomClient Client { get; }

    /// <summary>The room server this game started, if it did.</summary>
    public RoomServer.RoomServer? EmbeddedServer => _embedded;

    /// <summary>Connected to a server (greeted or not).</summary>
    public bool IsConnected => Client.IsConnected;

    /// <summary>Connected and greeted: lobby and room requests may go out.</summary>
    public bool IsConnectedAndReady => Client.IsConnectedAndReady;

    public bool InLobby => Client.InLobby;

    public bool InRoom => Client.Room != null;

    public RoomSnapshot? CurrentRoom => Client.Room;

    public int LocalActorNumber => Client.ActorNumber;

    public bool IsMasterClient => Client.IsMasterClient;

    /// <summary>The region the connection is fixed to, from the stored summary; empty when none is stored.</summary>
    public string FixedRegion { get; private set; } = "";

    public string ServerAddressText => Client.ServerAddress;

    /// <summary>Events wait while false (during a networked level load).</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Host time for states and interpolation (unscaled seconds).</summary>
    public double Now => _host.Time.UnscaledTimeAsDouble;

    /// <summary>The local player's nickname as others see it; cut to the protocol's length and stripped of control characters.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            string clean = new string((value ?? "").Where(c => !char.IsControl(c)).ToArray());
            if (clean.Length > NetText.Nickname.MaxChars)
            {
                clean = clean[..NetText.Nickname.MaxChars];
            }
            if (char.IsHighSurrogate(clean.LastOrDefault()))
            {
                clean = clean[..^1];
            }
            _nickName = clean;
            Client.SetNickname(clean);
        }
    }

    public event Action? Connected;

    public event Action? ConnectedToMaster;

    public event Action<DisconnectCause>? Disconnected;

    public event Action? JoinedLobby;

    public event Action? LeftLobby;

    public event Action? CreatedRoom;

    public event Action<FailureCode, string>? CreateRoomFailed;

    public event Action? JoinedRoom;

    public event Action<FailureCode, string>? JoinRoomFailed;

    public event Action<FailureCode, string>? JoinRandomFailed;

    public event Action? LeftRoom;

    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdate;

    public event Action<PlayerInfo>? PlayerEntered;

    public event Action<int>? PlayerLeft;

    /// <summary>Another player's networked object was made in this scene.</summary>
    public event Action<SceneObject>? RemoteObjectSpawned;

    public static NetworkService? Find(Host host) => host.GetSystem<NetworkService>();

    /// <summary>That host's service, added on first use.</summary>
    public static NetworkService Install(Host host, NetworkOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Find(host) is { } existing)
        {
            return existing;
        }
        var service = new NetworkService(host, options);
        host.AddSystem(service);
        return service;
    }

    /// <summary>
    /// Connects with the stored settings: the fixed region from the stored summary, and the
    /// configured server or, with none, the embedded one (started here on first use). The
    /// outcome arrives as <see cref="ConnectedToMaster"/> or <see cref="Disconnected"/>.
    /// </summary>
    public void ConnectUsingSettings()
    {
        if (Client.IsConnecting)
        {
            return;
        }
        if (_nickName.Length == 0)
        {
            // Until the multiplayer scene sets it from the car, the network name is the stored player name.
            NickName = Profile.PrefManager.PlayerName;
        }
        string summary = _host.Store.GetString(RegionSummaryKey, "");
        FixedRegion = summary.Split(';')[0].Trim();
        ServerAddress address;
        if (string.IsNullOrWhiteSpace(Options.Server))
        {
            address = new ServerAddress("127.0.0.1", StartEmbeddedServer());
        }
        else if (!ServerAddress.TryParse(Options.Server, out address))
        {
            Log.Warning($"The room server address '{Options.Server}' is not HOST:PORT");
            _inbox.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ConnectionFailed));
            return;
        }
        try
        {
            Client.Connect(address.Host, address.Port);
        }
        catch (SocketException ex)
        {
            Log.Warning($"Cannot reach the room server {address}: {ex.Message}");
            _inbox.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ConnectionFailed));
        }
    }

    private int StartEmbeddedServer()
    {
        if (_embedded != null)
        {
            return _embedded.Port;
        }
        if (!PortIsFree(Options.EmbeddedPort))
        {
            // Another game on this machine runs its server on the port: join that one, so two
            // windows side by side meet in the same lobby.
            Log.Info($"A room server already runs on 127.0.0.1:{Options.EmbeddedPort}; joining it");
            return Options.EmbeddedPort;
        }
        var server = new RoomServer.RoomServer(new RoomServer.RoomServerOptions
        {
            Port = Options.EmbeddedPort,
            BindAddress = System.Net.IPAddress.Loopback,
            Log = Log.Info,
        });
        try
        {
            server.Start();
            _embedded = server;
            return server.Port;
        }
        catch (SocketException)
        {
            // Taken between the look and the start: the same as found taken.
            server.Dispose();
            Log.Info($"A room server already runs on 127.0.0.1:{Options.EmbeddedPort}; joining it");
            return Options.EmbeddedPort;
        }
    }

    private static bool PortIsFree(int port)
    {
        if (port == 0)
        {
            return true;
        }
        try
        {
            using var probe = new UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Disconnect() => Client.Disconnect();

    public void JoinLobby() => Client.JoinLobby();

    public void LeaveLobby() => Client.LeaveLobby();

    public void JoinOrCreateRoom(string name, RoomOptions options) => Client.CreateRoom(name, options, joinIfExists: true);

    public void CreateRoom(string name, RoomOptions options) => Client.CreateRoom(name, options, joinIfExists: false);

    public void JoinRoom(string name) => Client.JoinRoom(name);

    public void JoinRandomRoom() => Client.JoinRandomRoom();

    public void LeaveRoom(bool becomeInactive) => Client.LeaveRoom(becomeInactive);

    /// <summary>
    /// Makes the template at <paramref name="templatePath"/> here and for every player in the
    /// room, owned by us. Null (and nothing sent) with no such template or outside a room.
    /// </summary>
    public SceneObject? Instantiate(string templatePath, Vector3 position, Quaternion rotation, byte group = 0, IReadOnlyList<string>? data = null)
    {
        if (!InRoom)
        {
            Log.Warning($"Cannot make '{templatePath}' over the network outside a room");
            return null;
        }
        if (Resources.Load<Template>(templatePath) is not { } template)
        {
            Log.Warning($"No networked template at '{templatePath}'");
            return null;
        }
        int viewId = Client.AllocateViewId();
        var info = new NetObjectInfo(viewId, LocalActorNumber, templatePath, group, position, Quaternion.Normalize(rotation), data ?? Array.Empty<string>());
        SceneObject obj = Make(template, info, isMine: true);
        Client.Instantiate(info);
        return obj;
    }

    /// <summary>Destroys a networked object of ours for every player; another player's object is not ours to destroy.</summary>
    public bool Destroy(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<NetworkView>() is not { } view)
        {
            SceneObject.Destroy(obj);
            return true;
        }
        if (!view.IsMine)
        {
            Log.Warning($"Cannot destroy view {view.ViewId}: it belongs to player {view.OwnerActor}");
            return false;
        }
        if (InRoom)
        {
            Client.Destroy(view.ViewId);
        }
        _views.Remove(view.ViewId);
        SceneObject.Destroy(obj);
        return true;
    }

    /// <summary>Calls a remote procedure on a view; false outside a room or with arguments the protocol refuses.</summary>
    public bool Rpc(int viewId, string method, RpcTarget target, IReadOnlyList<string> args)
    {
        if (!InRoom)
        {
            return false;
        }
        foreach (string arg in args)
        {
            if (NetText.RpcArgument.Check(arg) is { } fault)
            {
                Log.Warning($"Remote call {method} not sent: {fault}");
                return false;
            }
        }
        Client.Rpc(viewId, method, target, args);
        return true;
    }

    /// <summary>
    /// Loads a scene for the room: here at once, and for the others when we are the master
    /// (the room follows its first player's scene). Events wait until the scene is in.
    /// </summary>
    public void LoadLevel(string scene)
    {
        if (!_host.Scenes.IsRegistered(scene))
        {
            Log.Warning($"Networked load of '{scene}': no such scene");
            return;
        }
        if (InRoom)
        {
            Client.LoadLevel(scene);
        }
        IsMessageQueueRunning = false;
        _pendingLevel = scene;
        _host.Scenes.LoadScene(scene);
    }

    internal void SendCarState(int viewId, in CarStateData state)
    {
        if (InRoom)
        {
            Client.SendCarState(viewId, state);
        }
    }

    internal void RegisterSceneView(NetworkView view)
    {
        view.Bind(this);
        _views[view.ViewId] = view;
        if (view.ReceiveHeldCalls && _held.Remove(view.ViewId, out Queue<RpcCall>? held))
        {
            foreach (RpcCall call in held)
            {
                view.Invoke(call);
            }
        }
    }

    internal void Forget(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out NetworkView? known) && known == view)
        {
            _views.Remove(view.ViewId);
        }
    }

    /// <summary>The live view with that id, or null.</summary>
    public NetworkView? View(int viewId) =>
        _views.TryGetValue(viewId, out NetworkView? view) && !view.IsDestroyed && !view.IsPendingDestroy ? view : null;

    void IHostSystem.BeginFrame(Host host)
    {
        Client.Poll();
        while (IsMessageQueueRunning && _inbox.Count > 0)
        {
            _inbox.Dequeue()();
        }
    }

    void IHostSystem.EndFrame(Host host) => Client.Flush();

    private void OnSceneLoaded(Scene scene)
    {
        if (_pendingLevel != null && scene.Name == _pendingLevel)
        {
            _pendingLevel = null;
            IsMessageQueueRunning = true;
        }
        SpawnRemoteObjects();
    }

    public void Dispose()
    {
        _host.Scenes.SceneLoaded -= OnSceneLoaded;
        Client.Dispose();
        _embedded?.Dispose();
        _embedded = null;
    }
}
