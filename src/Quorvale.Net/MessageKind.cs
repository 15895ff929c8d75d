namespace Quorvale.Net;

/// <summary>
/// The first byte of every message. Client requests sit below 64, server messages from 64
/// up, so a server can refuse a server kind from a client without reading further.
/// </summary>
public enum MessageKind : byte
{
    // Client to server.
    JoinLobby = 1,
    LeaveLobby = 2,
    SetNickname = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    JoinRandomRoom = 6,
    LeaveRoom = 7,
    Instantiate = 8,
    Destroy = 9,
    Rpc = 10,
    LoadLevel = 11,
    CarState = 12,

    // Server to client.
    Welcome = 64,
    JoinedLobby = 65,
    LeftLobby = 66,
    RoomList = 67,
    CreatedRoom = 68,
    JoinedRoom = 69,
    OperationFailed = 70,
    LeftRoom = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    NicknameChanged = 74,
    MasterChanged = 75,
    Instantiated = 76,
    Destroyed = 77,
    RpcCalled = 78,
    LevelLoaded = 79,
    CarStateRelayed = 80,

    /// <summary>The room lives on another server of the cluster: connect there and join it (see <see cref="RoomRedirect"/>).</summary>
    Redirect = 81,
}
