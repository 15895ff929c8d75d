namespace Quorvale.Game.Platform.Networking;

/// <summary>
/// Where the game finds its room server: <see cref="Server"/> as "HOST:PORT" (or "HOST",
/// on the protocol's port), set in settings.json or with --server. Empty means the game
/// starts a room server of its own on 127.0.0.1, so MULTIPLAYER works on a fresh machine.
/// </summary>
public sealed class NetworkOptions
{
    public string Server { get; set; } = "";

    /// <summary>The embedded server's port. A second game on the same machine finds the first one's server there and joins it.</summary>
    public int EmbeddedPort { get; set; } = Net.Protocol.DefaultPort;

    /// <summary>Silence (milliseconds) after which the connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>These options with <paramref name="server"/> in place of the configured server, when given.</summary>
    public NetworkOptions WithServer(string? server) => server == null ? this : new NetworkOptions
    {
        Server = server,
        EmbeddedPort = EmbeddedPort,
        DisconnectTimeoutMs = DisconnectTimeoutMs,
    };
}
