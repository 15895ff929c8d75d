/*
 * Runs one main client and any number of extra ones from a single loop on the main thread. Options
 * are read first, then handlers are attached that create or join a room once connected and, on
 * joining, set the level, the car and the chat line. The handlers and the loop share viewId: it
 * stays 0 until a car has been created, and the loop sends car states only once it is set. Each
 * pass polls the clients, and when the time is up they are disconnected.
 */
using System.Globalization;
using System.Numerics;
using Quorvale.Net;

namespace Quorvale.RoomBot;

/// <summary>
/// A scripted room client for trying the game against other players: it connects, joins
/// (or makes) a room, brings a car into it that drives a circle, sends a chat line now and
/// then, and can make extra empty rooms for the lobby's list.
///   Quorvale.RoomBot --server HOST:PORT [--room NAME] [--nickname NAME] [--car "Network Vehicles/NAME"]
///                    [--chat TEXT] [--extra-rooms N] [--seconds S] [--level SCENE]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Arguments are read strictly in pairs, so a last name without a value is dropped, and one
        // stray word shifts the pairs after it.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // A repeated option keeps its last value.
            options[args[i]] = args[i + 1];
        }
        string server = options.GetValueOrDefault("--server", $"127.0.0.1:{Protocol.DefaultPort}");
        string[] hostPort = server.Split(':');
        int port = hostPort.Length > 1 ? int.Parse(hostPort[1], CultureInfo.InvariantCulture) : Protocol.DefaultPort;
        string room = options.GetValueOrDefault("--room", "Bot Room");
        string nickname = options.GetValueOrDefault("--nickname", "RoomBot");
        string car = options.GetValueOrDefault("--car", "");
        string chat = options.GetValueOrDefault("--chat", "");
        string level = options.GetValueOrDefault("--level", "GamePlay Multiplayer");
        int extraRooms = int.Parse(options.GetValueOrDefault("--extra-rooms", "0"), CultureInfo.InvariantCulture);
        double seconds = double.Parse(options.GetValueOrDefault("--seconds", "60"), CultureInfo.InvariantCulture);

        var extras = new List<RoomClient>();
        using var client = new RoomClient();
        using var tick = new ManualResetEventSlim();
        client.SetNickname(nickname);
        client.Connect(hostPort[0], port);
        client.ConnectedToMaster += () => client.CreateRoom(room, RoomOptions.Game, joinIfExists: true);
        client.Disconnected += (cause, reason) => Console.WriteLine($"bot: disconnected ({cause} {reason})");
        client.Redirected += redirect => Console.WriteLine($"bot: room {redirect.RoomName} is on {redirect.Host}:{redirect.Port}, going there");
        client.RpcReceived += call => Console.WriteLine($"bot: {call.Method}({string.Join(", ", call.Arguments)}) from {call.Sender}");
        int viewId = 0;
        client.JoinedRoom += snapshot =>
        {
            Console.WriteLine($"bot: in room {snapshot.Name} as {snapshot.ActorNumber}, level '{snapshot.Level}'");
            // A room that already has a level keeps it; --level applies only where the name is
            // still empty.
            if (snapshot.Level.Length == 0)
            {
                client.LoadLevel(level);
            }
            if (car.Length > 0)
            {
                viewId = client.AllocateViewId();
                client.Instantiate(new NetObjectInfo(viewId, snapshot.ActorNumber, car, 0, new Vector3(0f, 1f, 30f), Quaternion.Identity, Array.Empty<string>()));
            }
            // The chat line goes out once per join, not on a timer.
            if (chat.Length > 0)
            {
                client.Rpc(1, "RPCChat", RpcTarget.AllBuffered, new[] { nickname, chat });
            }
        };
        for (int i = 0; i < extraRooms; i++)
        {
            var extra = new RoomClient();
            string name = $"{nickname} Room {i + 1}";
            // Both name and extra are declared inside the loop, so each handler keeps its own
            // pair, such as "RoomBot Room 1" for the first.
            extra.ConnectedToMaster += () => extra.CreateRoom(name, RoomOptions.Game, true);
            extra.SetNickname($"{nickname}{i + 1}");
            extra.Connect(hostPort[0], port);
            extras.Add(extra);
        }

        long start = Environment.TickCount64;
        uint sequence = 0;
        long nextState = start;
        // The time runs from before the first poll, so connecting and joining count towards
        // --seconds.
        while (Environment.TickCount64 - start < seconds * 1000)
        {
            client.Poll();
            foreach (RoomClient extra in extras)
            {
                extra.Poll();
            }
            long now = Environment.TickCount64;
            if (viewId != 0 && client.Room != null && now >= nextState)
            {
                // Stepping from the planned time rather than from now holds the average at 20
                // states a second; after a late join or a stall, each pass sends one until the
                // plan catches up.
                nextState += 50;
                float t = (now - start) / 1000f;
                float angle = t * 0.4f;
                var position = new Vector3(MathF.Sin(angle) * 25f, 0.6f, 30f + (MathF.Cos(angle) * 25f));
                // The speed must match the circle: radius 25 times 0.4 radians a second is 10, one
                // lap in about 15.7 seconds. At angle 0 the car is at (0, 0.6, 55) moving along
                // +X, so its heading is 90 degrees. Change radius, rate and speed together.
                var velocity = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * 10f;
                Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(velocity.X, velocity.Z));
                client.SendCarState(viewId, new CarStateData(++sequence, t, position, heading, velocity, new Vector3(0f, -0.4f, 0f), 0.4f, 0f, -0.3f, 0f, false, false, 2, 0));
            }
            // Nothing sets this event, so the wait is simply a pause of about 5 ms that keeps the
            // loop from spinning.
            tick.Wait(5);
        }
        foreach (RoomClient extra in extras)
        {
            extra.Disconnect();
            extra.Poll();
            // The extras are disposed by hand because only the main client has a using
            // declaration.
            extra.Dispose();
        }
        client.Disconnect();
        client.Poll();
        return 0;
    }
}
