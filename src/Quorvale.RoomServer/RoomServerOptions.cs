using System.Net;

namespace Quorvale.RoomServer;

/// <summary>How a room server runs: where it listens and the limits it holds every client to.</summary>
public sealed class RoomServerOptions
{
    /// <summary>The UDP port; 0 picks a free one (read <see cref="RoomServer.Port"/> after starting).</summary>
    public int Port { get; init; } = Net.Protocol.DefaultPort;

    /// <summary>The address to listen on; loopback unless told otherwise, so a game's embedded server is never reachable from outside.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    public int MaxConnections { get; init; } = 2000;

    /// <summary>Silence after which a client counts as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>Messages a client may send per second, on average.</summary>
    public int MessagesPerSecond { get; init; } = 120;

    /// <summary>Messages a client may send at once before the average applies.</summary>
    public int MessageBurst { get; init; } = 240;

    /// <summary>Buffered remote procedure calls a room keeps for late joiners; the oldest goes first.</summary>
    public int MaxBufferedRpcsPerRoom { get; init; } = 64;

    public int MaxObjectsPerPlayer { get; init; } = 16;

    public int MaxRooms { get; init; } = 1000;

    /// <summary>How often the status line is written.</summary>
    public TimeSpan StatusInterval { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>The cluster this server joins (its rooms shared with the other servers' lobbies), or null for a server on its own.</summary>
    public Cluster.ClusterSettings? Cluster { get; init; }

    /// <summary>Where log lines go (the console for the executable).</summary>
    public Action<string> Log { get; init; } = _ => { };
}
