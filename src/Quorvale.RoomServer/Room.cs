using Quorvale.Net;

namespace Quorvale.RoomServer;

/// <summary>
/// One room: its players in order of joining, the next actor number (actors count from 1
/// and are never reused in a room), the master (the earliest player still there), the
/// level the master loaded, the networked objects and the buffered calls.
/// </summary>
internal sealed class Room
{
    public Room(string name, RoomOptions options)
    {
        Name = name;
        Options = options;
    }

    public string Name { get; }

    public RoomOptions Options { get; set; }

    public List<Session> Players { get; } = new();

    public int NextActor { get; set; } = 1;

    public int MasterActor { get; set; }

    public string Level { get; set; } = "";

    public Dictionary<int, Net.NetObjectInfo> Objects { get; } = new();

    public LinkedList<BufferedRpc> Buffered { get; } = new();

    public bool IsFull => Players.Count >= Options.MaxPlayers;

    public RoomInfo Info(bool removed = false) =>
        new(Name, Players.Count, Options.MaxPlayers, Options.IsOpen, Options.IsVisible, removed);
}
