using System.Net;

namespace Quorvale.RoomServer.Cluster;

/// <summary>How the room servers find each other: Orleans membership on loopback (tests, one machine) or in Redis (several machines).</summary>
public enum Membership
{
    Localhost,
    Redis,
}

/// <summary>
/// One room server's place in the cluster. Every room server is an Orleans silo; the
/// directory grain lives on one of them. With <see cref="Membership.Localhost"/> the first
/// server (the primary, on <see cref="PrimarySiloPort"/>) holds the membership table, so it
/// must outlive the rest; with Redis no server is special.
/// </summary>
public sealed class ClusterSettings
{
    public Membership Membership { get; init; } = Membership.Localhost;

    /// <summary>This silo's port for the other silos.</summary>
    public int SiloPort { get; init; } = 11111;

    /// <summary>The primary silo's port (localhost membership only); equal to <see cref="SiloPort"/> on the primary itself.</summary>
    public int PrimarySiloPort { get; init; } = 11111;

    /// <summary>The Redis server's connection text (for example "127.0.0.1:6379"), Redis membership only.</summary>
    public string Redis { get; init; } = "127.0.0.1:6379";

    /// <summary>The address the other silos reach this one at (Redis membership).</summary>
    public IPAddress SiloAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Separates clusters that share one Redis.</summary>
    public string ClusterId { get; init; } = "quorvale";

    /// <summary>The host a client is redirected to for this server's rooms; the bind address unless told otherwise.</summary>
    public string? PublicHost { get; init; }
}
