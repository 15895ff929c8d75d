namespace Quorvale.Net;

/// <summary>Why a room operation failed; the server's message text says the same in words.</summary>
public enum FailureCode : byte
{
    RoomFull = 1,
    RoomClosed = 2,
    RoomNotFound = 3,
    NoOpenRoom = 4,
    RoomExists = 5,
    AlreadyInRoom = 6,

    /// <summary>The cluster's room directory did not answer in time; trying again later may work.</summary>
    DirectoryUnavailable = 7,
}
