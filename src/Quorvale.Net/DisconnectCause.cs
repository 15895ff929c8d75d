namespace Quorvale.Net;

/// <summary>
/// Why a connection ended, as the client reports it. The server puts the cause in the
/// first byte of its disconnect (or reject) data; causes a server never sends come from
/// the transport on the client's side.
/// </summary>
public enum DisconnectCause : byte
{
    None = 0,

    /// <summary>This client asked to disconnect.</summary>
    ClientDisconnect = 1,

    /// <summary>No answer from the other side within the timeout.</summary>
    Timeout = 2,

    /// <summary>The server is stopping.</summary>
    ServerShutdown = 3,

    /// <summary>The server removed this client: a malformed, unauthorised or flooding message.</summary>
    Kicked = 4,

    /// <summary>The client speaks another protocol version (or is not a client of this game).</summary>
    VersionMismatch = 5,

    /// <summary>The server has no room for another connection.</summary>
    ServerFull = 6,

    /// <summary>No server answered at the address.</summary>
    ConnectionFailed = 7,
}
