/*
 * Exercises a cluster of three server processes from the outside, through ordinary clients and the
 * lobby they see. Each test starts the servers, fills them with hosts named by server and room
 * ("S2R4" is room 4 on server 2), then kills one server and checks which rooms leave the lobby.
 * The names carry the proof: a prefix tells which rooms had to go and which had to stay. WaitFor
 * drives the clients by polling them on the test's own thread, and Listed rebuilds the current
 * lobby from the updates a client has recorded.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvale.Net;
using Xunit.Abstractions;

namespace Quorvale.RoomServer.Tests;

/// <summary>
/// Three room server processes in one cluster (Redis membership where redis-server is
/// installed, localhost membership otherwise): one lobby lists every server's rooms, a join
/// through another server lands on the room's own server by redirect, and a killed server's
/// rooms, and only those, leave the lobby.
/// </summary>
public sealed class ClusterTests(ITestOutputHelper output)
{
    /// <summary>
    /// The expected room counts build on each other: 3 x 10 hosts give 30, the refused duplicate
    /// adds none, the driver joins an existing room, "Full room" makes 31, and killing server 2
    /// takes 10 away to leave 21. Adding or moving a step changes the later numbers.
    /// </summary>
    [Fact]
    public void Three_servers_share_one_lobby_redirect_joins_and_forget_a_dead_server()
    {
        // Declared outside the try block, so the clients are disposed in the finally block before
        // the server processes are ended.
        using var cluster = new ClusterProcess();
        for (int i = 0; i < 3; i++)
        {
            // Start returns only once the server has joined, so Servers[0] is the first member and
            // Servers[s] matches the name prefix S{s + 1}.
            cluster.Start();
        }
        var clients = new List<TestClient>();
        try
        {
            // Ten rooms made on each server by a player connected to it.
            for (int s = 0; s < 3; s++)
            {
                for (int r = 0; r < 10; r++)
                {
                    var host = new TestClient($"S{s + 1}R{r}");
                    clients.Add(host);
                    host.Client.Connect("127.0.0.1", cluster.Servers[s].Port);
                }
            }
            // Requests are sent only when every host is ready, since creating a room needs an
            // established connection.
            WaitFor(clients, () => clients.All(c => c.Client.IsConnectedAndReady), 15_000, "every host connects");
            foreach (TestClient host in clients)
            {
                host.Client.CreateRoom($"Room {host.Name}", RoomOptions.Game, false);
            }
            WaitFor(clients, () => clients.All(c => c.Client.Room != null), 15_000, "every host is in its new room");

            // A name taken on another server is refused here: names are unique across the cluster.
            var late = new TestClient("late");
            clients.Add(late);
            late.Client.Connect("127.0.0.1", cluster.Servers[0].Port);
            WaitFor(clients, () => late.Client.IsConnectedAndReady, 10_000, "the late player connects");
            // S2R4 made this room on server 2, while the late player asks server 1, so the refusal
            // has to come from knowledge shared between servers.
            late.Client.CreateRoom("Room S2R4", RoomOptions.Game, false);
            WaitFor(clients, () => late.Events.Any(e => e.StartsWith("failed", StringComparison.Ordinal)), 10_000, "a taken name is refused");
            Assert.Contains("failed CreateRoom RoomExists A room with that name already exists", late.Events);

            var lobby = new TestClient("lobby");
            clients.Add(lobby);
            lobby.Client.Connect("127.0.0.1", cluster.Servers[0].Port);
            WaitFor(clients, () => lobby.Client.IsConnectedAndReady, 10_000, "the lobby player connects");
            lobby.Client.JoinLobby();
            WaitFor(clients, () => Listed(lobby).Count == 30, 10_000, "server 1's lobby lists all 30 rooms");

            // Join a room of server 3 through server 1, and drive there.
            var driver = new TestClient("driver");
            clients.Add(driver);
            RoomRedirect? redirect = null;
            // Keeps the redirect the client was given, so the test can check the target as well as
            // the final landing place.
            driver.Client.Redirected += r => redirect = r;
            driver.Client.Connect("127.0.0.1", cluster.Servers[0].Port);
            WaitFor(clients, () => driver.Client.IsConnectedAndReady, 10_000, "the driver connects");
            driver.Client.JoinRoom("Room S3R7");
            WaitFor(clients, () => driver.Client.Room != null, 10_000, "the driver lands in the room on server 3");
            Assert.Equal(new RoomRedirect(OperationKind.JoinRoom, "Room S3R7", "127.0.0.1", cluster.Servers[2].Port), redirect);
            Assert.Equal($"127.0.0.1:{cluster.Servers[2].Port}", driver.Client.ServerAddress);
            // The host S3R7 created the room and is actor 1, so the driver is the second actor;
            // the car below is instantiated with that same number.
            Assert.Equal(2, driver.Client.ActorNumber);
            // The change of server must not show up as a disconnect to the player.
            Assert.DoesNotContain(driver.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
            TestClient roomHost = clients.Single(c => c.Name == "S3R7");
            int car = driver.Client.AllocateViewId();
            driver.Client.Instantiate(new NetObjectInfo(car, 2, "Network Vehicles/Coupe", 0, Vector3.Zero, Quaternion.Identity, Array.Empty<string>()));
            // Five states are sent, but the wait below is satisfied as soon as any one of them
            // reaches the host.
            for (uint i = 1; i <= 5; i++)
            {
                driver.Client.SendCarState(car, ServerFixture.State(i, new Vector3(i, 0, 0)));
            }
            WaitFor(clients, () => roomHost.States.Any(s => s.ViewId == car), 10_000, "the room's host sees the driver's car move");

            // A room that is full by the time the player arrives: the join fails there and the
            // player is back in a lobby (server 3's, listing the same rooms) rather than nowhere.
            var full = new TestClient("full");
            var bouncer = new TestClient("bouncer");
            clients.Add(full);
            clients.Add(bouncer);
            full.Client.Connect("127.0.0.1", cluster.Servers[2].Port);
            bouncer.Client.Connect("127.0.0.1", cluster.Servers[0].Port);
            WaitFor(clients, () => full.Client.IsConnectedAndReady && bouncer.Client.IsConnectedAndReady, 10_000, "two more players connect");
            // With MaxPlayers at 1 the creator alone fills the room, so the later join is bound to
            // be refused.
            full.Client.CreateRoom("Full room", RoomOptions.Game with { MaxPlayers = 1 }, false);
            bouncer.Client.JoinLobby();
            WaitFor(clients, () => Listed(bouncer).Contains("Full room"), 10_000, "server 1's lobby lists the full room");
            // Marks how many updates came from server 1's lobby. Skipping them later means the
            // count of 31 has to be built from what arrives afterwards, not from rooms already
            // known.
            int heardBefore = bouncer.RoomList.Count;
            bouncer.Client.JoinRoom("Full room");
            // The first "lobby" event comes from the JoinLobby call above and the second from the
            // return to a lobby after the failed join, hence exactly 2.
            WaitFor(clients, () => bouncer.Events.Count(e => e == "lobby") == 2, 10_000, "the bounced player is back in a lobby");
            Assert.Contains("failed JoinRoom RoomFull Game full", bouncer.Events);
            Assert.Equal($"127.0.0.1:{cluster.Servers[2].Port}", bouncer.Client.ServerAddress);
            // The 30 original rooms plus "Full room".
            WaitFor(clients, () => Listed(bouncer, heardBefore).Count == 31, 10_000, "server 3's lobby lists every room");

            // Kill server 2 outright: its ten rooms leave server 1's lobby, the other twenty stay.
            Process second = cluster.Servers[1].Process;
            // Server 2's own players, S2R0 to S2R9, are ended before their server, so they play no
            // part in what follows.
            foreach (TestClient host in clients.Where(c => c.Name.StartsWith("S2", StringComparison.Ordinal)))
            {
                host.Client.Kill();
            }
            // Started before the kill, so the measured time covers ending the process as well as
            // the lobby's reaction.
            var watch = Stopwatch.StartNew();
            second.Kill();
            WaitFor(clients, () => !Listed(lobby).Any(n => n.Contains("S2", StringComparison.Ordinal)), 10_000, "server 2's rooms leave the lobby within 10 s");
            watch.Stop();
            HashSet<string> left = Listed(lobby);
            // 31 rooms less server 2's ten: the twenty on servers 1 and 3, and "Full room" on
            // server 3.
            Assert.Equal(21, left.Count);
            Assert.All(left, name => Assert.DoesNotContain("S2", name, StringComparison.Ordinal));
            // Looks through the whole history of updates, not just the final set. A live server's
            // room that was dropped and listed again would leave the count at 21 but fail here.
            Assert.DoesNotContain(lobby.RoomList, r => r.RemovedFromList && !r.Name.Contains("S2", StringComparison.Ordinal));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
            // Finds the first server whose output reports the directory starting, under the lock
            // because the reader callbacks still append. FindIndex gives -1 when there is none, so
            // the printed number would be 0; it is only reported, not asserted.
            int directory = cluster.Servers.FindIndex(server =>
            {
                lock (server.Output)
                {
                    return server.Output.Any(l => l.Contains("room directory started", StringComparison.Ordinal));
                }
            }) + 1;
            output.WriteLine($"{(cluster.UsesRedis ? "Redis" : "localhost")} membership, directory first on server {directory}: server 2's rooms left the lobby {watch.ElapsedMilliseconds} ms after the kill");
        }
        finally
        {
            foreach (TestClient client in clients)
            {
                client.Dispose();
            }
        }
    }

    [Fact]
    public void When_the_server_holding_the_directory_dies_the_directory_moves_and_only_that_servers_rooms_go()
    {
        using var cluster = new ClusterProcess();
        if (!cluster.UsesRedis)
        {
            // With localhost membership the first server (where the directory starts) is the
            // membership primary, so killing it ends the cluster: this case needs Redis.
            output.WriteLine("redis-server is not available: the directory's move is not tried");
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            cluster.Start();
        }
        var clients = new List<TestClient>();
        try
        {
            for (int s = 0; s < 3; s++)
            {
                for (int r = 0; r < 3; r++)
                {
                    // Three hosts on each of three servers make the 9 rooms expected below.
                    var host = new TestClient($"S{s + 1}R{r}");
                    clients.Add(host);
                    host.Client.Connect("127.0.0.1", cluster.Servers[s].Port);
                }
            }
            var lobby = new TestClient("lobby");
            clients.Add(lobby);
            lobby.Client.Connect("127.0.0.1", cluster.Servers[2].Port);
            WaitFor(clients, () => clients.All(c => c.Client.IsConnectedAndReady), 15_000, "everyone connects");
            // The lobby client is left out: it only watches and must not be in a room.
            foreach (TestClient host in clients.Where(c => c != lobby))
            {
                host.Client.CreateRoom($"Room {host.Name}", RoomOptions.Game, false);
            }
            lobby.Client.JoinLobby();
            WaitFor(clients, () => Listed(lobby).Count == 9, 10_000, "server 3's lobby lists all 9 rooms");
            // Unlike in the test above, the index stays zero-based because it selects the process
            // to kill. The name prefix adds one: index 0 gives "S1".
            int directory = cluster.Servers.FindIndex(server =>
            {
                lock (server.Output)
                {
                    return server.Output.Any(l => l.Contains("room directory started", StringComparison.Ordinal));
                }
            });
            Assert.True(directory >= 0, "a server says it holds the directory");
            string dead = $"S{directory + 1}";

            foreach (TestClient host in clients.Where(c => c.Name.StartsWith(dead, StringComparison.Ordinal)))
            {
                host.Client.Kill();
            }
            var watch = Stopwatch.StartNew();
            cluster.Servers[directory].Process.Kill();
            WaitFor(clients, () => !Listed(lobby).Any(n => n.Contains(dead, StringComparison.Ordinal)), 10_000, $"the rooms of server {directory + 1}, which held the directory, leave the lobby within 10 s");
            output.WriteLine($"the directory's server {directory + 1} killed: its rooms left the lobby after {watch.ElapsedMilliseconds} ms");
            // Nine rooms less the three of the killed server.
            Assert.Equal(6, Listed(lobby).Count);
            // Checks every update received, so a surviving room that vanished for a moment while
            // the directory moved would be caught.
            Assert.DoesNotContain(lobby.RoomList, r => r.RemovedFromList && !r.Name.Contains(dead, StringComparison.Ordinal));

            // The directory works again where it moved: a new room of a live server reaches the lobby.
            TestClient maker = clients.First(c => c.Name.StartsWith('S') && !c.Name.StartsWith(dead, StringComparison.Ordinal));
            var fresh = new TestClient("fresh");
            clients.Add(fresh);
            fresh.Client.Connect("127.0.0.1", maker.Client.ServerAddress.Split(':') is [_, string port] ? int.Parse(port, System.Globalization.CultureInfo.InvariantCulture) : 0);
            WaitFor(clients, () => fresh.Client.IsConnectedAndReady, 10_000, "a new player connects");
            fresh.Client.CreateRoom("After the move", RoomOptions.Game, false);
            // Passes only if the directory accepts the new room and the change still travels to
            // server 3's lobby.
            WaitFor(clients, () => Listed(lobby).Contains("After the move"), 10_000, "a room made after the move is listed");
        }
        finally
        {
            foreach (TestClient client in clients)
            {
                client.Dispose();
            }
        }
    }

    /// <summary>The rooms the lobby shows now: the updates applied in the order they came.</summary>
    private static HashSet<string> Listed(TestClient lobby, int skip = 0)
    {
        // A set, because a room already listed can be reported again, for example with a new
        // player count, and must count once. Adding A, adding B and removing A leaves only B. With
        // skip, that many of the oldest updates are ignored, and a room known only from them is
        // missing from the result.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (RoomInfo room in lobby.RoomList.Skip(skip))
        {
            if (room.RemovedFromList)
            {
                names.Remove(room.Name);
            }
            else
            {
                names.Add(room.Name);
            }
        }
        return names;
    }

    /// <summary>
    /// Polls every client, not just the one being waited for, because a condition often depends on
    /// several of them. The condition is tested before the deadline, so a result that arrives in
    /// the last poll still passes. On a timeout the failure lists the state of every client.
    /// </summary>
    private static void WaitFor(List<TestClient> clients, Func<bool> condition, int timeoutMs, string what)
    {
        // Never set, so waiting on it is simply a 5 ms pause between polls.
        using var pause = new ManualResetEventSlim();
        long deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                Assert.Fail($"{what}: not within {timeoutMs} ms.\n{string.Join("\n", clients.Select(c => c.ToString()))}");
            }
            foreach (TestClient client in clients)
            {
                client.Client.Poll();
            }
            pause.Wait(5);
        }
    }
}
