/*
 * Takes the player from no connection to a loaded room scene through requests and the events that
 * answer them. Connect leads by way of OnConnectedToMaster to OnJoinedLobby; the room requests end
 * in OnJoinedRoom, which loads the gameplay scene, or in a failure handler that takes the loading
 * overlay down. Requests and handlers share _network, which is looked up on wake and again in
 * Connect, and no event arrives until it is found. Chat makes a round trip: Chat sends a remote
 * call, and RPCChat adds the line when that call is received.
 */
using System.Collections;
using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Boot;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Settings;
using Quorvale.Game.Frontend;
using Quorvale.Game.Monetization;
using Quorvale.Game.Platform.Ads;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Platform.Share;
using Quorvale.Game.Profile;
using Quorvale.Net;

namespace Quorvale.Game.Multiplayer;

/// <summary>
/// The menu's rooms panel: connects to the room service, enters the lobby, asks once for
/// a nickname, creates and joins rooms, shows the chosen room's details, keeps a short
/// chat and, once in a room, loads the multiplayer scene for the room. It never blocks:
/// every answer from the server arrives as an event on the main thread and only changes
/// the panel.
/// </summary>
public sealed class LobbyManager : Behaviour, IMenuLobby
{
    public const string DefaultGameplaySceneName = "Gameplay Scene Name";
    /// <summary>
    /// Sender and receiver must agree on this name: Chat sends under it, OnWake registers it, and
    /// MultiplayerChat does both with the same constant.
    /// </summary>
    public const string ChatProcedure = "RPCChat";

    /// <summary>The scene view id of the chat, the same in the menu and the multiplayer scene.</summary>
    public const int ChatViewId = 1;

    /// <summary>
    /// Both bounds are inclusive and count chars: "Al" (2) is refused, "Ana" (3) is accepted.
    /// </summary>
    public const int MinNickname = 3;
    public const int MaxNickname = 20;

    public const string AlreadyConnected = "Already Connected To Server";
    public const string Connecting = "CONNECTING TO SERVER";
    public const string ConnectionEstablished = "Server connection established to: ";
    public const string ConnectedToServer = "Connected to server";
    public const string EnteringLobbyLog = "Entering to lobby";
    public const string EnteringLobby = "ENTRING TO LOBBY";
    public const string EnteredLobby = "Entered to lobby";
    public const string FailedToConnect = "Failed to connect to server, cause: ";
    public const string ExitedLobby = "Exited to lobby";
    public const string RoomNameEmpty = "ROOM NAME IS EMPTY.";
    public const string CheckConnection = "CHECK YOUR INTERNET CONNECTION";
    public const string CreatedRoomLog = "Created room";
    public const string JoinedRoomLog = "Joined room";
    /// <summary>
    /// The server's message is appended directly, so the trailing space is the separator; the same
    /// holds for JoinRandomFailed.
    /// </summary>
    public const string CreateFailed = "Create Room Failed ";
    public const string JoinRandomFailed = "Join Random Room Failed ";
    public const string ExitedRoom = "Exited room";
    public const string PlayersPrefix = "Players: ";
    public const string TypePublic = "Type: Public";
    public const string CreatedRoomInfo = "Created room, You can spawn your vehicle from 'Options' menu";
    public const string JoinedRoomInfo = "Joined room, You can spawn your vehicle from 'Options' menu";
    public const string SuggestedRoomSuffix = " Room";

    public string gameplaySceneName = DefaultGameplaySceneName;
    public SceneObject? chatLinesPanel;
    public SceneObject? chatLinesContent;
    public Template? chatLineTemplate;
    public SceneObject? _joimRoomWarning;
    public SceneObject? _joimRoomInfo;
    public SceneObject? _InterNetWarning;
    /// <summary>
    /// Raised by Connect and by the three room requests, lowered by OnJoinedLobby, the failure
    /// handlers and an unrequested disconnect. OnJoinedRoom leaves it up because a scene load
    /// follows.
    /// </summary>
    public SceneObject? _Loading;
    /// <summary>
    /// Label and state in one: JoinSelectedRoom sends this text as the room name, so a prefix or a
    /// translation here would ask for a different room.
    /// </summary>
    public Text? _RoomName;
    public Text? _TotalPlayerInRoom;
    public Text? _RoomType;
    public Text? _CreateRoomWarning;
    public Text? informer;
    public Text? _PlayerName;
    public SceneObject? _NickName;
    public SceneObject? _EditNickName;
    public List<RoomEntry> UIRoomButtons = new();

    /// <summary>
    /// Null until Subscribe finds the service; non-null also means that the handlers are attached.
    /// </summary>
    private NetworkService? _network;
    private NetworkView? _view;

    public static LobbyManager? Instance => PerHost.Instance<LobbyManager>();

    protected override void OnWake()
    {
        // A second instance removes itself before it claims the host or subscribes, so its
        // _network is still null and it has no handlers to detach.
        if (Instance is { } live && live != this)
        {
            SceneObject.Destroy(Object);
            return;
        }
        PerHost.Claim(this);
        _view = GetComponent<NetworkView>();
        // The arguments are read by position, nickname then text, in the order Chat puts them in
        // its array.
        _view?.RegisterRpc(ChatProcedure, call => RPCChat(Arg(call, 0), Arg(call, 1)));
        Subscribe();
    }

    /// <summary>
    /// Can be called repeatedly: once _network is set nothing is attached again, since a second
    /// subscription would run every handler twice per event.
    /// </summary>
    private void Subscribe()
    {
        if (_network == null && NetworkService.Find(Host) is { } network)
        {
            _network = network;
            _network.Connected += OnConnected;
            _network.ConnectedToMaster += OnConnectedToMaster;
            _network.Disconnected += OnDisconnected;
            _network.JoinedLobby += OnJoinedLobby;
            _network.LeftLobby += OnLeftLobby;
            _network.CreatedRoom += OnCreatedRoom;
            _network.JoinedRoom += OnJoinedRoom;
            _network.CreateRoomFailed += OnCreateRoomFailed;
            _network.JoinRoomFailed += OnJoinRoomFailed;
            _network.JoinRandomFailed += OnJoinRandomFailed;
            _network.LeftRoom += OnLeftRoom;
        }
    }

    /// <summary>
    /// Mirrors Subscribe line for line. A handler added there needs its removal here, or the
    /// service would keep a reference to this destroyed panel and go on calling it.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_network != null)
        {
            _network.Connected -= OnConnected;
            _network.ConnectedToMaster -= OnConnectedToMaster;
            _network.Disconnected -= OnDisconnected;
            _network.JoinedLobby -= OnJoinedLobby;
            _network.LeftLobby -= OnLeftLobby;
            _network.CreatedRoom -= OnCreatedRoom;
            _network.JoinedRoom -= OnJoinedRoom;
            _network.CreateRoomFailed -= OnCreateRoomFailed;
            _network.JoinRoomFailed -= OnJoinRoomFailed;
            _network.JoinRandomFailed -= OnJoinRandomFailed;
            _network.LeftRoom -= OnLeftRoom;
        }
        PerHost.Release(this);
    }

    /// <summary>
    /// A call with too few arguments gives "" for the missing ones instead of throwing on the
    /// index.
    /// </summary>
    private static string Arg(RpcCall call, int index) => index < call.Arguments.Count ? call.Arguments[index] : "";

    public void Click()
    {
        AudioManager.Instance?.AudioOneShot(GameClips.ButtonClick);
        if (PrefManager.SettingVibration == 1)
        {
            MenuManager.Instance?.NVM?.LightImpact();
        }
    }

    public void Connect()
    {
        // The service may not have been there on wake, so it is looked up again before the first
        // request; otherwise its answers would reach no handler.
        Subscribe();
        // A connection still being set up counts as connected, so a second tap starts no second
        // attempt. Without a service both tests are false and the else branch runs.
        if (_network is { IsConnected: true } || _network?.Client.IsConnecting == true)
        {
            Log.Info(AlreadyConnected);
        }
        else
        {
            SetText(informer, Connecting);
            Log.Info(Connecting);
            if (_network != null)
            {
                _network.ConnectUsingSettings();
            }
            else
            {
                Log.Warning("No networking service in this host");
            }
            _Loading?.SetActive(true);
        }
        _InterNetWarning?.SetActive(false);
    }

    private void OnConnected()
    {
        // A fixed region is named by itself; when it is empty, the server address and kind are
        // logged instead. _network cannot be null here, because this handler is attached only
        // after the field is set.
        string where = _network!.FixedRegion.Length > 0
            ? _network.FixedRegion
            : $"{_network.ServerAddressText} ({NetworkService.ServerKind})";
        Log.Info(ConnectionEstablished + where);
    }

    private void OnConnectedToMaster()
    {
        SetText(informer, "");
        Log.Info(ConnectedToServer);
        Log.Info(EnteringLobbyLog);
        SetText(informer, EnteringLobby);
        _network!.JoinLobby();
        // The lobby is requested first and does not wait for a name. The prompt depends on whether
        // the key exists, not on what is stored under it.
        if (!Store.HasKey(PrefKeys.PlayerName))
        {
            _NickName?.SetActive(true);
        }
        else
        {
            SetText(_PlayerName, PrefManager.PlayerName);
        }
    }

    private void OnJoinedLobby()
    {
        Log.Info(EnteredLobby);
        SetText(informer, "");
        _Loading?.SetActive(false);
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        // A disconnect the client asked for, as from ExitLobby, is no failure, so the internet
        // warning stays hidden.
        if (cause == DisconnectCause.ClientDisconnect)
        {
            return;
        }
        _Loading?.SetActive(false);
        _InterNetWarning?.SetActive(true);
        Log.Warning(FailedToConnect + cause);
    }

    /// <summary>
    /// Leaving the lobby ends the connection as well. The check covers the case where the
    /// connection is already gone and there is nothing left to close.
    /// </summary>
    private void OnLeftLobby()
    {
        Log.Info(ExitedLobby);
        if (_network is { IsConnected: true })
        {
            _network.Disconnect();
        }
    }

    public void PlayerNickName(InputField inputField)
    {
        string name = inputField?.Text ?? "";
        // A name outside the range changes nothing and leaves the dialog open for another try; a
        // missing field reads as "" and is refused the same way.
        if (name.Length is < MinNickname or > MaxNickname)
        {
            return;
        }
        SetText(_PlayerName, name);
        PrefManager.PlayerName = name;
        _NickName?.SetActive(false);
        _EditNickName?.SetActive(false);
        Click();
    }

    public void UpdateRoomCreatFeaild(InputField inputField)
    {
        if (inputField != null)
        {
            // The number makes equal suggestions less likely: player "Ana" with a draw of 42 gets
            // "Ana Room42". The player can still edit it before CreateRoom reads the field.
            inputField.Text = PrefManager.PlayerName + SuggestedRoomSuffix + Host.Random.Range(0, 100).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CreateRoom(InputField inputField)
    {
        string name = inputField?.Text ?? "";
        if (name.Length == 0)
        {
            SetText(_CreateRoomWarning, RoomNameEmpty);
            return;
        }
        // This pattern also matches a null _network, which is why the join below can use the field
        // without a null check.
        if (_network is not { IsConnectedAndReady: true })
        {
            SetText(_CreateRoomWarning, CheckConnection);
            return;
        }
        // The server holds room names to its own rule; a name it would refuse is cut or cleaned here first.
        string clean = new string(name.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length > NetText.RoomName.MaxChars)
        {
            clean = clean[..NetText.RoomName.MaxChars];
        }
        // Checked after cleaning, because a name made only of control characters passes the first
        // empty test and is "" by now.
        if (NetText.RoomName.Check(clean) != null)
        {
            SetText(_CreateRoomWarning, RoomNameEmpty);
            return;
        }
        SetText(_CreateRoomWarning, "");
        _network.JoinOrCreateRoom(clean, RoomOptions.Game);
        _Loading?.SetActive(true);
    }

    public void JoinSelectedRoom()
    {
        string name = _RoomName?.Value ?? "";
        if (name.Length == 0)
        {
            _joimRoomInfo?.SetActive(false);
            _joimRoomWarning?.SetActive(true);
            return;
        }
        _network?.JoinRoom(name);
        _Loading?.SetActive(true);
    }

    public void JoinRandomRoom()
    {
        _network?.JoinRandomRoom();
        _Loading?.SetActive(true);
    }

    public void SelectedRoom(RoomEntry entry)
    {
        string name = entry?.roomName?.Value ?? "";
        if (name.Length > 0)
        {
            SetText(_RoomName, name);
            // A non-empty name can only have come from a real entry, so entry is not null here. A
            // row whose maxPlayers reads "8" shows "Players: 8".
            SetText(_TotalPlayerInRoom, PlayersPrefix + (entry!.maxPlayers?.Value ?? ""));
            SetText(_RoomType, TypePublic);
            _joimRoomInfo?.SetActive(true);
            _joimRoomWarning?.SetActive(false);
        }
        else
        {
            _joimRoomInfo?.SetActive(false);
            _joimRoomWarning?.SetActive(true);
        }
    }

    /// <summary>
    /// Loads no scene; that is left to OnJoinedRoom. Whether the scene is registered only changes
    /// the log line.
    /// </summary>
    private void OnCreatedRoom()
    {
        Log.Info(CreatedRoomLog);
        chatLinesPanel?.SetActive(true);
        Log.Info($"Gameplay scene: {(Scenes.IsRegistered(gameplaySceneName) ? gameplaySceneName : "(none named " + gameplaySceneName + ")")}");
        UIRoomButtons.Clear();
        CarControllerInfoLabel.Instance?.Show(CreatedRoomInfo);
    }

    private void OnJoinedRoom()
    {
        Log.Info(JoinedRoomLog);
        chatLinesPanel?.SetActive(true);
        // Empties the list only; the row objects it pointed to are not destroyed by this.
        UIRoomButtons.Clear();
        LoadLevel(gameplaySceneName);
        CarControllerInfoLabel.Instance?.Show(JoinedRoomInfo);
    }

    private void OnCreateRoomFailed(FailureCode code, string message)
    {
        Log.Info(CreateFailed + message);
        _Loading?.SetActive(false);
    }

    private void OnJoinRandomFailed(FailureCode code, string message)
    {
        Log.Info(JoinRandomFailed + message);
        _Loading?.SetActive(false);
    }

    private void OnJoinRoomFailed(FailureCode code, string message) => _Loading?.SetActive(false);

    private void OnLeftRoom() => Log.Info(ExitedRoom);

    /// <summary>
    /// The load is requested before the ad, and a host without an ads service simply skips the ad.
    /// </summary>
    public void LoadLevel(string scene)
    {
        AudioManager.Instance?.AudioOneShot(GameClips.MainMenu);
        _network?.LoadLevel(scene);
        Host.GetSystem<IAdsService>()?.ShowInterstitial();
    }

    public void ExitRoom() => _network?.LeaveRoom(becomeInactive: true);

    public void ExitLobby()
    {
        // Also covers an attempt still in progress, so leaving the panel early does not let it
        // complete in the background.
        if (_network is { IsConnected: true } || _network?.Client.IsConnecting == true)
        {
            _network.Disconnect();
        }
    }

    public void Chat(InputField inputField)
    {
        string text = ChatLog.Clean(inputField?.Text ?? "");
        if (text.Length == 0 || _network == null)
        {
            return;
        }
        // The line is not added to the panel here: AllBuffered includes the sender, so it comes
        // back through RPCChat, and adding it here too would show it twice. The field is cleared
        // only after sending; text that cleans to nothing, such as spaces alone, stays in it.
        _network.Rpc(ChatViewId, ChatProcedure, RpcTarget.AllBuffered, new[] { _network.NickName, text });
        if (inputField != null)
        {
            inputField.Text = "";
        }
    }

    /// <summary>
    /// Needs no null checks of its own: ChatLog.Append does nothing without a content object or a
    /// template, and it also removes the oldest lines beyond its limit.
    /// </summary>
    public void RPCChat(string nickName, string text) => ChatLog.Append(chatLinesContent, chatLineTemplate, nickName, text);

    public void ShareGame() => StartRoutine(Share());

    private IEnumerator Share()
    {
        yield return Wait.EndOfFrame;
        IShareService? share = Host.GetSystem<IShareService>();
        if (share == null)
        {
            Log.Warning("Share: no share service in this host.");
            yield break;
        }
        // The link is built from this host's settings at the time of sharing, while subject and
        // text come from MoreOption, so both share buttons send the same wording.
        string link = GameSettings.For(Host).Links.StoreDetailsPage(Host.App.Identifier);
        share.Share(new ShareRequest(MoreOption.ShareSubject, MoreOption.ShareText, link),
            result => Log.Info("Share result: " + result.Kind + ", selected app: " + result.AppName));
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
