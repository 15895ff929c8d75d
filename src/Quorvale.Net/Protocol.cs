namespace Quorvale.Net;

/// <summary>
/// The constants both ends of the room protocol agree on. A client connects with the
/// application id and the protocol version; a server that speaks another version turns
/// it away with <see cref="DisconnectCause.VersionMismatch"/> rather than misread it.
/// </summary>
public static class Protocol
{
    /// <summary>Sent first in every connection request; anything else is not one of our clients.</summary>
    public const string AppId = "quorvale-rooms";

    /// <summary>Raised whenever a message's layout changes.</summary>
    public const int Version = 2;

    /// <summary>The room server's port when none is given.</summary>
    public const int DefaultPort = 27960;

    /// <summary>
    /// The largest message a client may send. Car states are a small fraction of it; every
    /// other client message is a few short texts. Anything longer is refused unread.
    /// </summary>
    public const int MaxClientMessageBytes = 1024;

    /// <summary>The largest connection request a server reads (app id and version).</summary>
    public const int MaxConnectRequestBytes = 64;

    /// <summary>Players in a game room.</summary>
    public const int GameRoomMaxPlayers = 10;

    /// <summary>The server's own player limit for a room, whatever a client asks for.</summary>
    public const int MaxPlayersLimit = 32;

    /// <summary>View ids below this belong to the room's scene (the lobby's chat view is one); above, to a player.</summary>
    public const int FirstPlayerViewId = 1000;

    /// <summary>Each actor owns the view ids from actor × this to actor × this + this − 1.</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Arguments of one remote procedure call.</summary>
    public const int MaxRpcArguments = 8;

    /// <summary>Extra data texts of one networked instantiate.</summary>
    public const int MaxInstantiateData = 8;
}
