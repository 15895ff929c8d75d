using Quorvale.RoomServer.Cluster;

namespace Quorvale.RoomServer.Tests;

/// <summary>The cluster's room directory on its own: names claimed once, changes handed out by version, a fresh directory asking for everything.</summary>
public sealed class LobbyGrainTests
{
    private static ListedRoom Room(string name, string server, int players = 1, bool removed = false) =>
        new(name, server, "127.0.0.1", server == "a" ? 27960 : 27961, players, 10, true, true, removed);

    [Fact]
    public async Task A_name_is_granted_once_and_the_holder_is_named_to_the_next()
    {
        var lobby = new LobbyGrain();
        SyncReply first = await lobby.Sync(new SyncRequest("a", Guid.Empty, true, [], 0));
        Assert.True((await lobby.Claim(Room("Harbour", "a"))).Granted);
        ClaimReply second = await lobby.Claim(Room("Harbour", "b"));
        Assert.False(second.Granted);
        Assert.Equal("a", second.Existing!.ServerId);
        Assert.True((await lobby.Claim(Room("Harbour", "a"))).Granted);

        // Once its server reports it gone, the name is free again.
        Assert.Equal("a", (await lobby.Find("Harbour"))!.ServerId);
        await lobby.Sync(new SyncRequest("a", first.Epoch, false, [Room("Harbour", "a", removed: true)], first.Version));
        Assert.Null(await lobby.Find("Harbour"));
        Assert.True((await lobby.Claim(Room("Harbour", "b"))).Granted);
    }

    [Fact]
    public async Task Servers_get_each_others_changes_and_a_server_from_an_earlier_directory_sends_everything()
    {
        var lobby = new LobbyGrain();
        // A server that synced with a directory that has since gone is asked for all its rooms.
        SyncReply stale = await lobby.Sync(new SyncRequest("a", Guid.NewGuid(), false, [Room("Old", "a")], 7));
        Assert.True(stale.NeedFull);
        Assert.Null(await lobby.Find("Old"));

        SyncReply a = await lobby.Sync(new SyncRequest("a", stale.Epoch, true, [Room("Harbour", "a"), Room("Old", "a")], 0));
        Assert.True(a.Full);
        SyncReply b = await lobby.Sync(new SyncRequest("b", a.Epoch, true, [Room("Docks", "b")], 0));
        Assert.Equal(["Docks", "Harbour", "Old"], b.Rooms.Select(r => r.Name).Order());

        // Changes since a's last sync: b's new room, and a's own changes echoed back.
        SyncReply next = await lobby.Sync(new SyncRequest("a", a.Epoch, false, [Room("Old", "a", removed: true), Room("Harbour", "a", players: 3)], a.Version));
        Assert.False(next.Full);
        Assert.Equal(
            ["Docks b 1 False", "Harbour a 3 False", "Old a 1 True"],
            next.Rooms.Select(r => $"{r.Name} {r.ServerId} {r.PlayerCount} {r.Removed}").Order());

        // A server cannot remove or overwrite another server's room.
        await lobby.Sync(new SyncRequest("b", a.Epoch, false, [Room("Harbour", "b", removed: true), Room("Harbour", "b", players: 9)], b.Version));
        Assert.Equal(3, (await lobby.Find("Harbour"))!.PlayerCount);
    }
}
