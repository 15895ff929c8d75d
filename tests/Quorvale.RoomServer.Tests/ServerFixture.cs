using System.Numerics;
using Quorvale.Net;

namespace Quorvale.RoomServer.Tests;

/// <summary>
/// A real room server on a free loopback port and the real clients a test makes. Waiting is
/// always on a condition with a deadline: the clients are polled until it holds, and a
/// test fails naming what every client heard when it does not.
/// </summary>
internal sealed class ServerFixture : IDisposable
{
    private readonly List<TestClient> _clients = new();

    public ServerFixture(RoomServerOptions? options = null)
    {
        Log = new List<string>();
        Server = new RoomServer(new RoomServerOptions
        {
            Port = 0,
            DisconnectTimeoutMs = options?.DisconnectTimeoutMs ?? 5000,
            MessagesPerSecond = options?.MessagesPerSecond ?? 120,
            MessageBurst = options?.MessageBurst ?? 240,
            MaxBufferedRpcsPerRoom = options?.MaxBufferedRpcsPerRoom ?? 64,
            StatusInterval = options?.StatusInterval ?? TimeSpan.FromMinutes(1),
            Log = line =>
            {
                lock (Log)
                {
                    Log.Add(line);
                }
            },
        });
        Server.Start();
    }

    public RoomServer Server { get; }

    public List<string> Log { get; }

    public TestClient Connect(string name, int timeoutMs = 5000)
    {
        var client = new TestClient(name, timeoutMs);
        _clients.Add(client);
        client.Client.Connect("127.0.0.1", Server.Port);
        Until(() => client.Client.IsConnectedAndReady, $"{name} connects");
        return client;
    }

    /// <summary>A client in the lobby.</summary>
    public TestClient InLobby(string name)
    {
        TestClient client = Connect(name);
        client.Client.SetNickname(name);
        client.Client.JoinLobby();
        // The lobby's first room list follows the join in its own message, perhaps a poll later.
        Until(() => client.Client.InLobby && client.Events.Any(e => e.StartsWith("room list", StringComparison.Ordinal)), $"{name} joins the lobby");
        return client;
    }

    /// <summary>A client in the named room (made if missing).</summary>
    public TestClient InRoom(string name, string room, RoomOptions? options = null)
    {
        TestClient client = InLobby(name);
        client.Client.CreateRoom(room, options ?? RoomOptions.Game, joinIfExists: true);
        Until(() => client.Client.Room != null, $"{name} joins {room}");
        return client;
    }

    public void Until(Func<bool> condition, string what, double seconds = 5)
    {
        long deadline = Environment.TickCount64 + (long)(seconds * 1000);
        using var pause = new ManualResetEventSlim();
        while (true)
        {
            foreach (TestClient client in _clients)
            {
                client.Client.Poll();
            }
            if (condition())
            {
                return;
            }
            if (Environment.TickCount64 > deadline)
            {
                Assert.Fail($"Timed out waiting until {what}.\n{string.Join("\n", _clients)}");
            }
            pause.Wait(1);
        }
    }

    /// <summary>Polls every client for a while, for checks that something did not happen.</summary>
    public void Settle(double seconds = 0.3)
    {
        long end = Environment.TickCount64 + (long)(seconds * 1000);
        Until(() => Environment.TickCount64 >= end, "the network settles", seconds + 5);
    }

    public static CarStateData State(uint sequence, Vector3 position) =>
        new(sequence, sequence * 0.05f, position, Quaternion.Identity, new Vector3(1f, 0f, 0f), Vector3.Zero, 0.5f, 0f, 0.1f, 0f, false, false, 1, 0);

    public void Dispose()
    {
        foreach (TestClient client in _clients)
        {
            client.Dispose();
        }
        Server.Dispose();
    }
}
