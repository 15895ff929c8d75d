namespace Quorvale.RoomServer.Cluster;

/// <summary>
/// The cluster's room directory: one grain (key 0) holding every server's rooms. Room names
/// are claimed here, so a name is unique across the cluster; a server that stops calling
/// <see cref="Sync"/> for <see cref="LobbyGrain.ServerTimeout"/> counts as dead and its rooms go.
/// </summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    Task<SyncReply> Sync(SyncRequest request);

    Task<ClaimReply> Claim(ListedRoom room);

    Task<ListedRoom?> Find(string name);
}
