/*
 * Wraps a RoomClient and turns its events into text lines and lists that tests compare with
 * expected values. The constructor subscribes the handlers before a caller can connect, so the
 * first events are recorded too. Nothing is removed from the lists, so a test sees all that was
 * heard since the client was made.
 */
using Quorvale.Net;

namespace Quorvale.RoomServer.Tests;

/// <summary>A real room client that records what it heard, as lines in arrival order, for tests to read.</summary>
internal sealed class TestClient : IDisposable
{
    public TestClient(string name, int timeoutMs = 5000)
    {
        Name = name;
        Client = new RoomClient(timeoutMs);
        Client.Connected += () => Events.Add("connected");
        Client.ConnectedToMaster += () => Events.Add("master");
        Client.Disconnected += (cause, reason) =>
        {
            Cause = cause;
            Reason = reason;
            Events.Add($"disconnected {cause}");
        };
        Client.JoinedLobby += () => Events.Add("lobby");
        Client.LeftLobby += () => Events.Add("left lobby");
        // An update adds its entries to RoomList, so one room can appear there several times. An
        // update with one room gives a line such as "room list Docks 1/10".
        Client.RoomListUpdated += rooms =>
        {
            foreach (RoomInfo room in rooms)
            {
                RoomList.Add(room);
            }
            Events.Add("room list " + string.Join(",", rooms.Select(r => $"{r.Name} {r.PlayerCount}/{r.MaxPlayers}{(r.RemovedFromList ? " removed" : "")}")));
        };
        Client.CreatedRoom += room => Events.Add($"created {room}");
        Client.JoinedRoom += room => Events.Add($"joined {room.Name} as {room.ActorNumber}");
        Client.OperationFailed += (op, code, message) => Events.Add($"failed {op} {code} {message}");
        Client.LeftRoom += () => Events.Add("left room");
        Client.PlayerEntered += p => Events.Add($"entered {p.ActorNumber} {p.Nickname}");
        Client.PlayerLeft += (actor, inactive) => Events.Add($"player left {actor}{(inactive ? " inactive" : "")}");
        Client.NicknameChanged += (actor, nick) => Events.Add($"nickname {actor} {nick}");
        Client.MasterChanged += actor => Events.Add($"master {actor}");
        Client.ObjectInstantiated += o => Events.Add($"instantiated {o.ViewId} {o.TemplatePath}");
        Client.ObjectDestroyed += id => Events.Add($"destroyed {id}");
        // Calls and car states go to their own lists, so they do not disturb the order of lines in
        // Events.
        Client.RpcReceived += call => Rpcs.Add(call);
        Client.LevelLoaded += scene => Events.Add($"level {scene}");
        Client.CarStateReceived += (actor, view, state) => States.Add((actor, view, state));
    }

    public string Name { get; }

    public RoomClient Client { get; }

    public List<string> Events { get; } = new();

    public List<RoomInfo> RoomList { get; } = new();

    public List<RpcCall> Rpcs { get; } = new();

    public List<(int Actor, int ViewId, CarStateData State)> States { get; } = new();

    /// <summary>
    /// Null until the client is disconnected, which is what tests wait on.
    /// </summary>
    public DisconnectCause? Cause { get; private set; }

    public string Reason { get; private set; } = "";

    /// <summary>
    /// Matches a whole line, so "entered 2 Ben" is not met by "entered 2 Benny". Once true it stays
    /// true.
    /// </summary>
    public bool Has(string line) => Events.Contains(line);

    public void Dispose() => Client.Dispose();

    /// <summary>
    /// The fixture prints this for its clients when a wait times out.
    /// </summary>
    public override string ToString() => $"{Name}: {string.Join(" | ", Events)}";
}
