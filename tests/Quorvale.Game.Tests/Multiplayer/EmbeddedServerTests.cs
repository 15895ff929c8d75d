/*
 * Exercises the fallback in which a game with an empty Server option runs the room server itself
 * on EmbeddedPort, and a later game with the same port becomes its client. Embedded takes a menu
 * game from NetRig, replaces the address NetRig put in its options, opens multiplayer and waits
 * for the lobby. Ann has to be started before Ben, because the first game to come up on the port
 * is the one that owns the server.
 */
using System.Net;
using System.Net.Sockets;
using Quorvale.Engine.Core;
using Quorvale.Game.Frontend;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Tests.Support;

namespace Quorvale.Game.Tests.Multiplayer;

/// <summary>With no server configured, the first game starts a server on loopback and a second game on the machine joins it.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly NetRig _net = new();

    public void Dispose() => _net.Dispose();

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused UDP port. The socket is closed on return, which
        // leaves the number for the game to bind.
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    private SceneRig Embedded(string player, int port, string? regionSummary = null)
    {
        SceneRig game = _net.Menu(player);
        NetworkOptions options = NetRig.Net(game).Options;
        // NetRig.Menu has already pointed the options at the rig's own server, so they are changed
        // before Multiplayer() starts to connect.
        options.Server = "";
        options.EmbeddedPort = port;
        if (regionSummary != null)
        {
            game.Host.Store.SetString(NetworkService.RegionSummaryKey, regionSummary);
        }
        NetRig.Act(game, () => MenuManager.Instance!.Multiplayer());
        _net.Until(() => NetRig.Net(game).InLobby, $"{player} is in the lobby");
        return game;
    }

    [Fact]
    public void The_first_game_serves_on_loopback_and_the_second_joins_it()
    {
        int port = FreePort();
        using LogCapture log = Log.Capture();
        SceneRig ann = Embedded("Ann", port);
        RoomServer.RoomServer? server = NetRig.Net(ann).EmbeddedServer;
        Assert.NotNull(server);
        Assert.Equal(port, server.Port);
        Assert.Equal("", NetRig.Net(ann).FixedRegion); // no stored summary is no error

        SceneRig ben = Embedded("Ben", port, regionSummary: "eu;31;us;90");
        Assert.Null(NetRig.Net(ben).EmbeddedServer);
        // Ben's summary "eu;31;us;90" has to give the region eu, where Ann, with nothing stored,
        // has an empty one.
        Assert.Equal("eu", NetRig.Net(ben).FixedRegion);
        Assert.Contains(LobbyManager.ConnectionEstablished + "eu", log.Messages(LogLevel.Info));

        NetRig.Net(ann).JoinOrCreateRoom("Harbour", Net.RoomOptions.Game);
        RoomListingMenu benList = ben.Get<RoomListingMenu>(NetRig.Page);
        _net.Until(() => benList.roomlistningItemList.Count == 1, "Ben sees Ann's room on Ann's server");
    }
}
