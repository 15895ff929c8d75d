namespace Quorvale.RoomServer.Cluster;

/// <summary>One room in the cluster's directory: the server that hosts it and what the lobby shows of it.</summary>
[GenerateSerializer, Immutable]
public sealed record ListedRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] string ServerId,
    [property: Id(2)] string Host,
    [property: Id(3)] int Port,
    [property: Id(4)] int PlayerCount,
    [property: Id(5)] int MaxPlayers,
    [property: Id(6)] bool IsOpen,
    [property: Id(7)] bool IsVisible,
    [property: Id(8)] bool Removed);

/// <summary>
/// A server's regular call to the directory: it is alive, these of its rooms changed (or, with
/// <see cref="Full"/>, these are all its rooms), and it has seen every change up to <see cref="Since"/>.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record SyncRequest(
    [property: Id(0)] string ServerId,
    [property: Id(1)] Guid Epoch,
    [property: Id(2)] bool Full,
    [property: Id(3)] IReadOnlyList<ListedRoom> Changes,
    [property: Id(4)] long Since);

/// <summary>
/// The directory's answer: its epoch (new whenever it starts afresh, after which every server
/// sends all its rooms again), its version, and the rooms changed after the caller's
/// version (every room when <see cref="Full"/>). While <see cref="Settling"/> (just after it
/// started afresh) it may not have heard from every live server yet, so a full list then is
/// not proof that a room missing from it is gone.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record SyncReply(
    [property: Id(0)] Guid Epoch,
    [property: Id(1)] bool NeedFull,
    [property: Id(2)] bool Full,
    [property: Id(3)] long Version,
    [property: Id(4)] IReadOnlyList<ListedRoom> Rooms,
    [property: Id(5)] bool Settling = false);

/// <summary>A name claimed for a new room: granted, or the room that already has it.</summary>
[GenerateSerializer, Immutable]
public sealed record ClaimReply(
    [property: Id(0)] bool Granted,
    [property: Id(1)] ListedRoom? Existing);
