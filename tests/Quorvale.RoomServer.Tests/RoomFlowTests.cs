/*
 * Drives clients through a running room server and checks what each of them hears. A test builds
 * its own ServerFixture, gets clients that are already in the lobby or a room from InLobby and
 * InRoom, and acts through TestClient.Client. It then waits in Until, which polls the fixture's
 * clients until the answer has come, and asserts on the lines and lists TestClient recorded. Actor
 * numbers follow the order of joining a room, so the order in which a test makes its clients
 * decides the numbers in the expected strings.
 */
using System.Numerics;
using Quorvale.Net;

namespace Quorvale.RoomServer.Tests;

/// <summary>The lobby and room operations against a real server on loopback with real clients.</summary>
public sealed class RoomFlowTests
{
    [Fact]
    public void Connect_lobby_create_join_and_leave_arrive_in_order()
    {
        using var fixture = new ServerFixture();
        TestClient ann = fixture.InLobby("Ann");
        // No room exists yet, so the first list is empty and its line is only the prefix with a
        // trailing space.
        Assert.Equal(new[] { "connected", "master", "lobby", "room list " }, ann.Events);

        ann.Client.CreateRoom("Harbour", RoomOptions.Game, joinIfExists: true);
        fixture.Until(() => ann.Client.Room != null, "Ann is in Harbour");
        // The first four events come from entering the lobby, so Skip(4) leaves just what the
        // create caused.
        Assert.Equal(new[] { "created Harbour", "joined Harbour as 1" }, ann.Events.Skip(4));
        Assert.True(ann.Client.IsMasterClient);

        // Join-or-create of a name that exists joins it: no second "created".
        TestClient ben = fixture.InLobby("Ben");
        ben.Client.CreateRoom("Harbour", RoomOptions.Game, joinIfExists: true);
        // Ben's answer and Ann's notice leave the server together but may arrive in either order.
        fixture.Until(() => ann.Has("entered 2 Ben") && ben.Has("joined Harbour as 2"), "Ann sees Ben, and Ben is in");
        Assert.Equal(new[] { "joined Harbour as 2" }, ben.Events.Skip(4));
        Assert.False(ben.Client.IsMasterClient);
        Assert.Equal(new[] { "Ann", "Ben" }, ben.Client.Players.Values.OrderBy(p => p.ActorNumber).Select(p => p.Nickname));

        ben.Client.LeaveRoom(becomeInactive: true);
        fixture.Until(() => ben.Has("left room") && ann.Has("player left 2 inactive"), "Ben leaves");

        // The master leaving hands the room to the earliest player left.
        TestClient cal = fixture.InRoom("Cal", "Harbour");
        // Ben left as inactive player 2 and his number is not given out again, so Cal becomes 3.
        Assert.Equal(3, cal.Client.ActorNumber);
        ann.Client.LeaveRoom(becomeInactive: false);
        // Ben's number 2 is lower than Cal's 3, but as an inactive player he is passed over for
        // master.
        fixture.Until(() => cal.Has("master 3"), "Cal becomes master");
        Assert.True(cal.Client.IsMasterClient);
    }

    [Fact]
    public void Full_closed_missing_and_random_joins_fail_with_the_servers_reason()
    {
        using var fixture = new ServerFixture();
        // The arguments are visible, open and the player limit. With a limit of 2, Ann and Ben
        // fill the room, which the cases below need.
        TestClient ann = fixture.InRoom("Ann", "Pair", new RoomOptions(true, true, 2));
        fixture.InRoom("Ben", "Pair");
        TestClient cal = fixture.InLobby("Cal");

        // Columns: what Cal tries, the failure it must get.
        (Action Try, string Failure)[] cases =
        {
            (() => cal.Client.JoinRoom("Pair"), "failed JoinRoom RoomFull Game full"),
            (() => cal.Client.CreateRoom("Pair", RoomOptions.Game, true), "failed CreateRoom RoomFull Game full"),
            (() => cal.Client.JoinRoom("Nowhere"), "failed JoinRoom RoomNotFound Game does not exist"),
            (() => cal.Client.JoinRandomRoom(), "failed JoinRandomRoom NoOpenRoom No match found"),
            (() => cal.Client.CreateRoom("Pair", RoomOptions.Game, false), "failed CreateRoom RoomExists A room with that name already exists"),
        };
        // The attempts run one at a time, and the expected lines all differ, so a failure recorded
        // earlier cannot satisfy a later wait. The random join fails here because Pair, the only
        // room so far, is full.
        foreach ((Action attempt, string failure) in cases)
        {
            attempt();
            fixture.Until(() => cal.Has(failure), failure);
        }
        // A refused join or create must leave the client without a room.
        Assert.Null(cal.Client.Room);

        // The second argument false makes the room closed. Dee still gets in because she creates
        // it; Cal, who comes after her, is refused although 9 of the 10 places are free.
        TestClient dee = fixture.InRoom("Dee", "Closed", new RoomOptions(true, false, 10));
        cal.Client.JoinRoom("Closed");
        fixture.Until(() => cal.Has("failed JoinRoom RoomClosed Game closed"), "closed room refuses");

        // Once a room has a free place, join random finds it.
        fixture.InRoom("Eve", "Open");
        cal.Client.JoinRandomRoom();
        // Pair is full and Closed is closed, so Open is the one room a random join can pick.
        fixture.Until(() => cal.Client.Room?.Name == "Open", "Cal joins the open room at random");
        // Ann still counts two players, herself and Ben, so none of Cal's refused attempts added
        // him to Pair.
        Assert.Equal(2, ann.Client.Players.Count);
        Assert.NotNull(dee.Client.Room);
    }

    [Fact]
    public void Lobby_members_see_rooms_added_updated_and_removed()
    {
        using var fixture = new ServerFixture();
        TestClient watcher = fixture.InLobby("Watcher");
        TestClient ann = fixture.InRoom("Ann", "Docks");
        // RoomList gathers the entries of each update and is not cleared, so this asks whether
        // such an entry was ever heard, not whether it is the latest.
        fixture.Until(() => watcher.RoomList.Any(r => r is { Name: "Docks", PlayerCount: 1, MaxPlayers: 10, IsVisible: true }), "Docks listed 1/10");
        TestClient ben = fixture.InRoom("Ben", "Docks");
        fixture.Until(() => watcher.RoomList.Any(r => r is { Name: "Docks", PlayerCount: 2 }), "Docks 2/10");
        // Hidden is made before Docks empties, so the wait for the removal below also gives a
        // listing of Hidden time to arrive.
        fixture.InRoom("Ghost", "Hidden", new RoomOptions(false, true, 10));
        ann.Client.LeaveRoom(false);
        ben.Client.LeaveRoom(false);
        fixture.Until(() => watcher.RoomList.Any(r => r is { Name: "Docks", RemovedFromList: true }), "Docks removed");
        Assert.DoesNotContain(watcher.RoomList, r => r.Name == "Hidden");

        // A newcomer to the lobby gets the rooms listed now, and no invisible one.
        TestClient late = fixture.InLobby("Late");
        fixture.Until(() => late.Events.Any(e => e.StartsWith("room list", StringComparison.Ordinal)), "late gets the list");
        // Docks is gone, and Hidden still has Ghost in it but is invisible, so the list for a
        // newcomer is empty.
        Assert.Empty(late.RoomList);
    }

    [Fact]
    public void Buffered_calls_reach_late_joiners_up_to_the_rooms_bound()
    {
        // The bound is set below the eight lines sent, so that the oldest ones have to be dropped.
        using var fixture = new ServerFixture(new RoomServerOptions { MaxBufferedRpcsPerRoom = 5 });
        TestClient ann = fixture.InRoom("Ann", "Chat");
        TestClient ben = fixture.InRoom("Ben", "Chat");
        for (int i = 1; i <= 8; i++)
        {
            ann.Client.Rpc(1, "RPCChat", RpcTarget.AllBuffered, new[] { "Ann", $"line {i}" });
        }
        // Others skips the sender and is not buffered. If the call were kept, it would turn up
        // among the calls Cal gets.
        ben.Client.Rpc(1, "RPCChat", RpcTarget.Others, new[] { "Ben", "not kept" });
        // Ann hears her own 8 lines, because AllBuffered includes the sender, plus Ben's call,
        // which makes 9. Ben hears only the 8.
        fixture.Until(() => ann.Rpcs.Count == 9 && ben.Rpcs.Count == 8, "everyone in the room hears the lines");
        Assert.Contains(ann.Rpcs, c => c is { Sender: 2, Arguments: [_, "not kept"] });

        TestClient cal = fixture.InRoom("Cal", "Chat");
        fixture.Until(() => cal.Rpcs.Count == 5, "Cal gets the buffered lines");
        // The count of 5 may be reached while more calls are on their way, so the clients are
        // polled a little longer to let a sixth show itself.
        fixture.Settle();
        Assert.Equal(new[] { "line 4", "line 5", "line 6", "line 7", "line 8" }, cal.Rpcs.Select(c => c.Arguments[1]));
        // Replayed calls keep the actor number of the player who made them, here Ann's 1.
        Assert.All(cal.Rpcs, c => Assert.Equal(1, c.Sender));
    }

    [Fact]
    public void Objects_states_and_levels_follow_their_owner()
    {
        using var fixture = new ServerFixture();
        TestClient ann = fixture.InRoom("Ann", "Yard");
        TestClient ben = fixture.InRoom("Ben", "Yard");
        int car = ann.Client.AllocateViewId();
        // The first view id Ann allocates as actor 1 is 1001, and the literal strings below depend
        // on it.
        Assert.Equal(1001, car);
        ann.Client.Instantiate(new NetObjectInfo(car, 1, "Network Vehicles/Coupe", 0, new Vector3(1, 2, 3), Quaternion.Identity, Array.Empty<string>()));
        ann.Client.LoadLevel("GamePlay Multiplayer");
        // Ben is not the master, so his level must not replace Ann's as the level of the room.
        // Cal's join below checks this.
        ben.Client.LoadLevel("Elsewhere");
        fixture.Until(() => ben.Has("instantiated 1001 Network Vehicles/Coupe") && ben.Has("level GamePlay Multiplayer"), "Ben sees Ann's car and level");

        for (uint i = 1; i <= 5; i++)
        {
            ann.Client.SendCarState(car, ServerFixture.State(i, new Vector3(i, 0, 0)));
        }
        // Waiting for sequence 5 rather than for five states lets the test pass even if an earlier
        // state does not arrive.
        fixture.Until(() => ben.States.Any(s => s.State.Sequence == 5), "Ben gets Ann's states");
        Assert.All(ben.States, s => Assert.Equal((1, 1001), (s.Actor, s.ViewId)));
        // The server does not send car states back to the client they came from.
        Assert.Empty(ann.States);

        // A late joiner learns the car and the master's level (not Ben's) from the room.
        TestClient cal = fixture.InRoom("Cal", "Yard");
        Assert.Equal("GamePlay Multiplayer", cal.Client.Room!.Level);
        Assert.Equal(1001, Assert.Single(cal.Client.Room.Objects).ViewId);

        // The owner destroys; then a second car goes with its owner's departure.
        ann.Client.Destroy(car);
        fixture.Until(() => ben.Has("destroyed 1001") && cal.Has("destroyed 1001"), "the car is destroyed for all");
        int second = ann.Client.AllocateViewId();
        ann.Client.Instantiate(new NetObjectInfo(second, 1, "Network Vehicles/Coupe", 0, Vector3.Zero, Quaternion.Identity, new[] { "red" }));
        fixture.Until(() => cal.Has($"instantiated {second} Network Vehicles/Coupe"), "second car seen");
        // Ann does not destroy the second car herself, so its removal must follow from her
        // leaving.
        ann.Client.Disconnect();
        fixture.Until(() => cal.Has($"destroyed {second}") && cal.Has("player left 1"), "Ann's car leaves with her");
        Assert.Equal(DisconnectCause.ClientDisconnect, ann.Cause);
    }

    [Fact]
    public void A_killed_client_is_removed_after_the_timeout_and_its_car_destroyed_for_the_others()
    {
        // The timeout is short because the server notices Ann's end only by her silence. The
        // fixture's default of 5000 ms would use up the whole 5 second wait below.
        using var fixture = new ServerFixture(new RoomServerOptions { DisconnectTimeoutMs = 600 });
        TestClient ann = fixture.InRoom("Ann", "Yard");
        TestClient ben = fixture.InRoom("Ben", "Yard");
        int car = ann.Client.AllocateViewId();
        ann.Client.Instantiate(new NetObjectInfo(car, 1, "Network Vehicles/Coupe", 0, Vector3.Zero, Quaternion.Identity, Array.Empty<string>()));
        fixture.Until(() => ben.Has($"instantiated {car} Network Vehicles/Coupe"), "Ben sees the car");
        ann.Client.Kill();
        fixture.Until(() => ben.Has($"destroyed {car}") && ben.Has("player left 1"), "the server times Ann out", 5);
        // Ann was master as the first to join, so her removal must also pass that role on to Ben.
        Assert.True(ben.Client.IsMasterClient);
        Assert.Equal(1, fixture.Server.PlayerCount);
    }

    [Fact]
    public void A_stopping_server_tells_its_clients_and_a_wrong_version_is_turned_away()
    {
        using var fixture = new ServerFixture();
        TestClient ann = fixture.InRoom("Ann", "Yard");

        var stranger = new TestClient("Stranger");
        // The request is built by hand so that its version can be one too high. The app id is the
        // right one, which leaves the version as the reason for the refusal.
        using var raw = new RawPeer(fixture.Server.Port, ConnectRequest.Create(Protocol.AppId, Protocol.Version + 1));
        raw.WaitForEnd();
        Assert.Equal(DisconnectCause.VersionMismatch, raw.Cause);
        stranger.Dispose();

        // The fixture disposes the server again at the end of the test, so Dispose has to work
        // after Stop.
        fixture.Server.Stop();
        fixture.Until(() => ann.Cause != null, "Ann hears the shutdown");
        Assert.Equal(DisconnectCause.ServerShutdown, ann.Cause);
    }

    [Fact]
    public void The_server_writes_a_status_line_each_interval()
    {
        using var fixture = new ServerFixture(new RoomServerOptions { StatusInterval = TimeSpan.FromMilliseconds(200) });
        fixture.InRoom("Ann", "Yard");
        fixture.InRoom("Ben", "Dock");
        fixture.Until(() =>
        {
            // The server's log callback adds lines under this same lock, so the list cannot change
            // while it is searched.
            lock (fixture.Log)
            {
                // Lines written before both players were in have lower counts, so any one matching
                // line is enough. The middle of the line is left unchecked.
                return fixture.Log.Any(l => l.StartsWith("Room server: 2 rooms, 2 players, 2 connections, ", StringComparison.Ordinal) && l.EndsWith(" messages/s", StringComparison.Ordinal));
            }
        }, "a status line counts the rooms and players");
    }

    [Fact]
    public void A_server_named_by_host_name_is_looked_up_off_the_thread_and_a_name_with_no_address_fails_cleanly()
    {
        using var fixture = new ServerFixture();
        // This client is not made by the fixture, so Until does not poll it. The condition has to
        // call Poll itself, and the test disposes the client.
        using var named = new TestClient("Named");
        named.Client.Connect("localhost", fixture.Server.Port);
        Assert.True(named.Client.IsConnecting);
        fixture.Until(() =>
        {
            named.Client.Poll();
            return named.Client.IsConnectedAndReady;
        }, "a client connects by host name");

        using var lost = new TestClient("Lost");
        // The invalid top-level domain is reserved and never resolves, so the lookup must fail. A
        // resolver can be slow to give up, hence the 20 seconds below.
        lost.Client.Connect("no-such-host.invalid", fixture.Server.Port);
        fixture.Until(() =>
        {
            lost.Client.Poll();
            return lost.Cause != null;
        }, "the lookup fails", 20);
        Assert.Equal(DisconnectCause.ConnectionFailed, lost.Cause);
        // A failed lookup must end the attempt as well as report a cause.
        Assert.False(lost.Client.IsConnecting);
    }

    [Fact]
    public void Nicknames_reach_the_room()
    {
        using var fixture = new ServerFixture();
        TestClient ann = fixture.InRoom("Ann", "Yard");
        TestClient ben = fixture.InRoom("Ben", "Yard");
        ben.Client.SetNickname("Benny");
        fixture.Until(() => ann.Has("nickname 2 Benny"), "Ann sees the new name");
        // Players is keyed by actor number, and Ben is 2 as the second to join.
        Assert.Equal("Benny", ann.Client.Players[2].Nickname);
        // A name of 21 characters is refused by an exception from the call itself, with no polling
        // needed.
        Assert.Throws<ProtocolException>(() => ben.Client.SetNickname(new string('x', 21)));
    }
}
