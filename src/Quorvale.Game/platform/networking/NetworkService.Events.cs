/*
 * Turns transport callbacks into queued actions that BeginFrame runs in arrival order while
 * IsMessageQueueRunning is true; car states alone bypass the queue. Handlers update the room's
 * bookkeeping before raising the public event, so listeners see the new state. Remote objects are
 * first recorded in _remoteObjects and made by SpawnRemoteObjects only when the active scene is
 * the room's level. Calls for scene views not yet registered wait in _held until RegisterSceneView
 * takes them.
 */
using Quorvale.Engine.Core;
using Quorvale.Game.Platform.CarController;
using Quorvale.Net;

namespace Quorvale.Game.Platform.Networking;

/// <summary>The transport's events, queued as they arrive and handled at the top of a frame.</summary>
public sealed partial class NetworkService
{
    /// <summary>Calls kept for a scene view that does not exist yet, per view.</summary>
    public const int MaxHeldCallsPerView = 32;

    private void Subscribe()
    {
        RoomClient c = Client;
        c.Connected += () => _inbox.Enqueue(() => Connected?.Invoke());
        c.ConnectedToMaster += () => _inbox.Enqueue(() => ConnectedToMaster?.Invoke());
        c.Disconnected += (cause, _) => _inbox.Enqueue(() =>
        {
            ClearRoom();
            Disconnected?.Invoke(cause);
        });
        c.JoinedLobby += () => _inbox.Enqueue(() => JoinedLobby?.Invoke());
        c.LeftLobby += () => _inbox.Enqueue(() => LeftLobby?.Invoke());
        c.RoomListUpdated += rooms => _inbox.Enqueue(() => RoomListUpdate?.Invoke(rooms));
        c.CreatedRoom += _ => _inbox.Enqueue(() => CreatedRoom?.Invoke());
        // Clearing first keeps an earlier room's objects and held calls out of this one. The
        // snapshot's objects are only recorded here; a later SpawnRemoteObjects, after a scene
        // load or a new object, makes them.
        c.JoinedRoom += room => _inbox.Enqueue(() =>
        {
            ClearRoom();
            foreach (NetObjectInfo obj in room.Objects)
            {
                _remoteObjects[obj.ViewId] = obj;
            }
            JoinedRoom?.Invoke();
        });
        c.OperationFailed += (operation, code, message) => _inbox.Enqueue(() =>
        {
            switch (operation)
            {
                case OperationKind.CreateRoom:
                    CreateRoomFailed?.Invoke(code, message);
                    break;
                case OperationKind.JoinRoom:
                    JoinRoomFailed?.Invoke(code, message);
                    break;
                // Every operation other than creating or joining by name is reported as a failed
                // random join.
                default:
                    JoinRandomFailed?.Invoke(code, message);
                    break;
            }
        });
        c.LeftRoom += () => _inbox.Enqueue(() =>
        {
            ClearRoom();
            LeftRoom?.Invoke();
        });
        c.PlayerEntered += player => _inbox.Enqueue(() => PlayerEntered?.Invoke(player));
        c.PlayerLeft += (actor, _) => _inbox.Enqueue(() => PlayerLeft?.Invoke(actor));
        c.NicknameChanged += (actor, nickname) => _inbox.Enqueue(() =>
        {
            foreach (NetworkView view in _views.Values.Where(v => v.OwnerActor == actor && !v.IsMine))
            {
                if (view.GetComponent<RemoteNameplate>() is { } plate)
                {
                    plate.Nickname = nickname;
                }
            }
        });
        c.ObjectInstantiated += obj => _inbox.Enqueue(() =>
        {
            _remoteObjects[obj.ViewId] = obj;
            SpawnRemoteObjects();
        });
        // Forgetting the record as well as the view stops a later SpawnRemoteObjects from making
        // the object again.
        c.ObjectDestroyed += viewId => _inbox.Enqueue(() =>
        {
            _remoteObjects.Remove(viewId);
            if (View(viewId) is { } view)
            {
                _views.Remove(viewId);
                SceneObject.Destroy(view.Object);
            }
        });
        c.RpcReceived += call => _inbox.Enqueue(() => Deliver(call));
        c.LevelLoaded += scene => _inbox.Enqueue(() =>
        {
            // A scene that is already active or not registered is ignored; pausing the queue for
            // one would leave it waiting for a load that never comes.
            if (_host.Scenes.ActiveSceneName != scene && _host.Scenes.IsRegistered(scene))
            {
                // BeginFrame tests this flag before each action, so events queued behind this one
                // wait. Flag and name are set before LoadScene so that OnSceneLoaded can match the
                // name and resume the queue.
                IsMessageQueueRunning = false;
                _pendingLevel = scene;
                _host.Scenes.LoadScene(scene);
            }
        });
        c.CarStateReceived += (_, viewId, state) =>
        {
            // States skip the queue: they only feed a car's interpolation, which plays them back late anyway.
            if (View(viewId)?.GetComponent<CarNetworkSync>()?.Link is NetworkCarLink link)
            {
                link.Push(state);
            }
        };
    }

    private void Deliver(RpcCall call)
    {
        if (View(call.ViewId) is { } view)
        {
            if (!view.Invoke(call))
            {
                Log.Warning($"View {call.ViewId} has no remote procedure '{call.Method}'");
            }
            return;
        }
        // Only ids below the first player id are held, as those views register themselves when
        // their scene starts. A call for a missing player view is dropped.
        if (call.ViewId < Protocol.FirstPlayerViewId)
        {
            if (!_held.TryGetValue(call.ViewId, out Queue<RpcCall>? held))
            {
                _held[call.ViewId] = held = new Queue<RpcCall>();
            }
            held.Enqueue(call);
            // The oldest call goes first: with 32 held, a 33rd pushes out the first and the rest
            // keep their order.
            while (held.Count > MaxHeldCallsPerView)
            {
                held.Dequeue();
            }
        }
    }

    private void ClearRoom()
    {
        _remoteObjects.Clear();
        _held.Clear();
        _pendingLevel = null;
        IsMessageQueueRunning = true;
    }

    /// <summary>Makes every known remote object missing from the scene, once the scene is the room's level.</summary>
    private void SpawnRemoteObjects()
    {
        // Returning early loses nothing, because the records stay in _remoteObjects and
        // OnSceneLoaded tries again after each scene load.
        if (Client.Room is not { } room || room.Level.Length == 0 || _host.Scenes.ActiveSceneName != room.Level)
        {
            return;
        }
        // Loops over a copy, so removals below or by RemoteObjectSpawned listeners cannot disturb
        // it.
        foreach (NetObjectInfo info in _remoteObjects.Values.ToList())
        {
            // Skipping live views makes repeated calls harmless, while an object whose view went
            // with the old scene is made again.
            if (View(info.ViewId) != null)
            {
                continue;
            }
            if (Resources.Load<Template>(info.TemplatePath) is not { } template)
            {
                Log.Warning($"Player {info.Owner} made '{info.TemplatePath}', which this game does not have");
                // Dropping the record keeps later passes from repeating the warning.
                _remoteObjects.Remove(info.ViewId);
                continue;
            }
            SceneObject obj = Make(template, info, isMine: false);
            RemoteObjectSpawned?.Invoke(obj);
        }
    }

    /// <summary>
    /// Shared by local Instantiate and remote spawning. The view gets its id, owner and service
    /// before it enters _views, so lookups by id find it complete.
    /// </summary>
    private SceneObject Make(Template template, NetObjectInfo info, bool isMine)
    {
        SceneObject obj = _host.Instantiate(template, info.Position, info.Rotation);
        NetworkView view = obj.AddComponent<NetworkView>();
        view.ViewId = info.ViewId;
        view.OwnerActor = info.Owner;
        view.IsMine = isMine;
        view.TemplatePath = info.TemplatePath;
        view.Bind(this);
        _views[info.ViewId] = view;
        if (obj.GetComponent<CarNetworkSync>() is { } sync)
        {
            // Both local and remote cars need the link: one sends through it, the other receives.
            sync.Link = new NetworkCarLink(this, view);
            if (!isMine)
            {
                RemoteNameplate plate = obj.AddComponent<RemoteNameplate>();
                // An owner not in the player list gets a blank plate, which a later
                // NicknameChanged fills in.
                plate.Nickname = Client.Players.TryGetValue(info.Owner, out PlayerInfo owner) ? owner.Nickname : "";
            }
        }
        return obj;
    }
}
