namespace Quorvale.Net;

/// <summary>What a client learns on joining a room: the room, its own actor number, the master, the level, who is there and what they made.</summary>
public sealed record RoomSnapshot(
    string Name,
    int ActorNumber,
    int MasterActor,
    RoomOptions Options,
    string Level,
    IReadOnlyList<PlayerInfo> Players,
    IReadOnlyList<NetObjectInfo> Objects);
