using LiteNetLib;

namespace Quorvale.RoomServer;

/// <summary>One connected client: its nickname, whether it is in the lobby, and its room and actor number there.</summary>
internal sealed class Session
{
    public Session(LiteNetPeer peer, RateLimiter rate)
    {
        Peer = peer;
        Rate = rate;
    }

    public LiteNetPeer Peer { get; }

    public RateLimiter Rate { get; }

    public string Nickname { get; set; } = "";

    public bool InLobby { get; set; }

    public Room? Room { get; set; }

    public int ActorNumber { get; set; }

    /// <summary>A create or join is waiting for the cluster's directory; the next waits until it is answered.</summary>
    public bool AwaitingDirectory { get; set; }

    /// <summary>Set once the server dropped it, so its later events change nothing.</summary>
    public bool Gone { get; set; }

    /// <summary>The first view id this actor may use.</summary>
    public int FirstViewId => ActorNumber * Net.Protocol.ViewIdsPerActor;
}
