/*
 * Drives the menu's rooms panel through connecting, naming the player, creating, joining and
 * listing rooms, and losing the server, and reads the results from the panel's texts, its active
 * flags and the log. NetRig owns the server and the games; its Act runs a call on one game, and
 * its Until steps the games until a condition holds. Where a test needs other players without a
 * whole game, it uses bare RoomClient objects, which NetRig does not step, so the test has to poll
 * them itself.
 */
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Frontend;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Platform.Networking;
using Quorvale.Game.Profile;
using Quorvale.Game.Tests.Support;
using Quorvale.Net;

namespace Quorvale.Game.Tests.Multiplayer;

/// <summary>The rooms panel of the menu against a real room server on loopback.</summary>
public sealed class LobbyTests : IDisposable
{
    private const string Page = NetRig.Page;
    private readonly NetRig _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// ActiveSelf is the object's own flag, so an element can count as shown here while a parent of
    /// it is off.
    /// </summary>
    private static bool Shown(SceneRig game, string path) => game.Get($"{Page}/{path}").ActiveSelf;

    private static string TextAt(SceneRig game, string path) => game.Get<Text>($"{Page}/{path}").Value;

    [Fact]
    public void Connecting_enters_the_lobby_with_its_steps_logged_in_order_and_asks_for_a_nickname_once()
    {
        SceneRig ann = _net.Menu(playerName: null);
        using LogCapture log = Log.Capture();
        NetRig.Act(ann, () => MenuManager.Instance!.Multiplayer());
        LobbyManager lobby = NetRig.LobbyOf(ann);
        // Act steps a frame before the action and none after it, so the connecting text and the
        // loading panel are read before a later frame can replace them.
        Assert.Equal(LobbyManager.Connecting, lobby.informer!.Value);
        Assert.True(Shown(ann, "Loading"));

        _net.Until(() => !Shown(ann, "Loading"), "Ann is in the lobby");
        Assert.Equal("", lobby.informer.Value);
        Assert.True(Shown(ann, "Nick Name"), "no stored name: the nickname panel opens");
        Assert.False(Shown(ann, "Internet Warning"));
        string[] expected =
        {
            LobbyManager.Connecting,
            LobbyManager.ConnectionEstablished + _net.Address + " (" + NetworkService.ServerKind + ")",
            LobbyManager.ConnectedToServer,
            LobbyManager.EnteringLobbyLog,
            LobbyManager.EnteredLobby,
        };
        // Where keeps the log's order and drops unrelated lines, so this equality fails on a
        // missing step, a repeated step or two steps swapped.
        Assert.Equal(expected, log.Messages(LogLevel.Info).Where(expected.Contains));

        // Connecting again changes nothing but a log line, and still hides the warning.
        lobby._InterNetWarning!.SetActive(true);
        NetRig.Act(ann, lobby.Connect);
        Assert.Contains(LobbyManager.AlreadyConnected, log.Messages(LogLevel.Info));
        Assert.False(Shown(ann, "Loading"));
        Assert.False(Shown(ann, "Internet Warning"));

        // Leaving through the back button disconnects without a warning.
        NetRig.Act(ann, () => MenuManager.Instance!.GameRoomBack());
        _net.Until(() => !NetRig.Net(ann).IsConnected, "Ann disconnects");
        // Frames go on for 0.2 s after the disconnect, so that a warning raised late would still
        // be caught by the two checks below.
        _net.For(0.2);
        Assert.False(Shown(ann, "Internet Warning"));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith(LobbyManager.FailedToConnect, StringComparison.Ordinal));
    }

    // Columns: the nickname typed, whether it is taken.
    [Theory]
    [InlineData("abc", true)]
    [InlineData("twenty-characters-xx", true)]
    [InlineData("ab", false)]
    [InlineData("twenty-one-characters", false)]
    public void A_nickname_of_3_to_20_characters_is_stored_and_others_are_ignored(string nickname, bool taken)
    {
        SceneRig ann = _net.Menu(playerName: null);
        LobbyManager lobby = NetRig.LobbyOf(ann);
        // This game never connects, so the nickname panel is opened by hand. Whether it is closed
        // again then shows if the name was accepted.
        lobby._NickName!.SetActive(true);
        // The field stops typing at 20 characters; without that limit the lobby's own rule must hold.
        ann.Get<InputField>($"{Page}/Nick Name/Card/Nick Name Input").CharacterLimit = 0;
        NetRig.Type(ann, $"{Page}/Nick Name/Card/Nick Name Input", nickname);
        NetRig.Act(ann, () => lobby.PlayerNickName(ann.Get<InputField>($"{Page}/Nick Name/Card/Nick Name Input")));
        // Acceptance is checked in three places that must agree: the stored key exists, the panel
        // has closed and the label shows the name. A refused name leaves no key, an open panel and
        // an empty label.
        Assert.Equal(taken, ann.Host.Store.HasKey(PrefKeys.PlayerName));
        Assert.Equal(!taken, lobby._NickName.ActiveSelf);
        Assert.Equal(taken ? nickname : "", lobby._PlayerName!.Value);
    }

    [Fact]
    public void Creating_a_room_needs_a_name_and_a_connection()
    {
        // Menu stops short of connecting. The first attempt therefore fails on the empty name, and
        // the second, with a name filled in, gets as far as the connection check.
        SceneRig ann = _net.Menu("Ann");
        LobbyManager lobby = NetRig.LobbyOf(ann);
        InputField field = ann.Get<InputField>($"{Page}/Player/Room Name");
        NetRig.Act(ann, () => lobby.CreateRoom(field));
        Assert.Equal(LobbyManager.RoomNameEmpty, lobby._CreateRoomWarning!.Value);
        field.Text = "Harbour";
        NetRig.Act(ann, () => lobby.CreateRoom(field));
        Assert.Equal(LobbyManager.CheckConnection, lobby._CreateRoomWarning.Value);
        Assert.False(lobby._Loading!.ActiveSelf);

        // The suggested name replaces the "Harbour" already in the field: the player's name, then
        // "Room" and a number of one or two digits.
        NetRig.Act(ann, () => lobby.UpdateRoomCreatFeaild(field));
        Assert.Matches(@"^Ann Room\d{1,2}$", field.Text);
    }

    [Fact]
    public void Full_and_closed_rooms_and_join_random_with_no_room_fail_and_only_hide_the_busy_indicator()
    {
        // Rooms made by bare protocol clients: one full (a single place), one closed.
        using var solo = new RoomClient();
        using var shut = new RoomClient();
        foreach ((RoomClient client, string name, RoomOptions options) in new[] { (solo, "Solo", new RoomOptions(true, true, 1)), (shut, "Shut", new RoomOptions(true, false, 10)) })
        {
            // Each client has to be ready before it may create a room, and has to be in its room
            // before the next one starts. Until steps only the rig's games, so Poll is called
            // inside the condition to keep the bare client's connection moving.
            client.Connect("127.0.0.1", _net.Server.Port);
            _net.Until(() => { client.Poll(); return client.IsConnectedAndReady; }, "a room owner connects");
            client.CreateRoom(name, options, false);
            _net.Until(() => { client.Poll(); return client.Room != null; }, $"{name} is made");
        }

        SceneRig ben = _net.Lobby("Ben");
        using LogCapture log = Log.Capture();
        LobbyManager lobby = NetRig.LobbyOf(ben);
        foreach (string room in new[] { "Solo", "Shut" })
        {
            // The selected name is written straight into the label, because a row for a full room
            // has no click action to select it with.
            lobby._RoomName!.Value = room;
            NetRig.Act(ben, lobby.JoinSelectedRoom);
            Assert.True(lobby._Loading!.ActiveSelf);
            _net.Until(() => !lobby._Loading.ActiveSelf, $"joining {room} fails");
            // A failed join must leave Ben in the menu scene and still in the lobby, otherwise the
            // next attempt in this loop could not be made.
            Assert.Equal("Menu", ben.Host.Scenes.ActiveSceneName);
            Assert.True(NetRig.Net(ben).InLobby);
        }

        // Each room goes when its sole occupant leaves. Both must be gone before the random join,
        // so that the failure comes from having no room at all.
        solo.LeaveRoom(false);
        shut.LeaveRoom(false);
        _net.Until(() => { solo.Poll(); shut.Poll(); return solo.Room == null && shut.Room == null; }, "the rooms close");
        NetRig.Act(ben, lobby.JoinRandomRoom);
        _net.Until(() => !lobby._Loading!.ActiveSelf, "join random fails");
        Assert.Contains(LobbyManager.JoinRandomFailed + "No match found", log.Messages(LogLevel.Info));
        Assert.Equal("Menu", ben.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_lost_server_shows_the_warning_with_its_cause()
    {
        SceneRig ann = _net.Lobby("Ann");
        using LogCapture log = Log.Capture();
        // Stopping the server is what ends the connection here, so the logged cause must be
        // ServerShutdown. Leaving by the back button, by contrast, must log no such warning.
        _net.Server.Stop();
        _net.Until(() => Shown(ann, "Internet Warning"), "Ann hears the server go");
        Assert.False(Shown(ann, "Loading"));
        Assert.Contains(LobbyManager.FailedToConnect + DisconnectCause.ServerShutdown, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_lobby_lists_rooms_and_a_chosen_rows_details()
    {
        SceneRig ben = _net.Lobby("Ben");
        using var owner = new RoomClient();
        owner.Connect("127.0.0.1", _net.Server.Port);
        _net.Until(() => { owner.Poll(); return owner.IsConnectedAndReady; }, "the owner connects");
        owner.CreateRoom("Harbour", RoomOptions.Game, true);
        RoomListingMenu listing = ben.Get<RoomListingMenu>(Page);
        // The owner is polled while Ben's game is stepped: the room is made on one connection and
        // its row arrives on the other.
        _net.Until(() => { owner.Poll(); return listing.roomlistningItemList.Count == 1; }, "Ben's list shows Harbour");
        RoomEntry row = listing.roomlistningItemList[0];
        // The owner counts as a player, so a room just made with ten places reads 1/10.
        Assert.Equal(("Harbour", "1/10"), (row.roomName!.Value, row.maxPlayers!.Value));
        Assert.False(listing.NoRoomMsg!.ActiveSelf);

        // The click goes through the row itself, so this also covers the row's button passing its
        // room to the details panel.
        ben.Click($"{Page}/Rooms/Room List/Viewport/Content/Room Entry");
        Assert.Equal("Harbour", TextAt(ben, "Selected Room/Join Room Info/Room Name"));
        Assert.Equal("Players: 1/10", TextAt(ben, "Selected Room/Join Room Info/Players"));
        Assert.Equal("Type: Public", TextAt(ben, "Selected Room/Join Room Info/Type"));
        Assert.False(Shown(ben, "Selected Room/Join Room Warning"));

        owner.LeaveRoom(false);
        // The owner was the room's one player, so its leaving removes the room, and the empty list
        // must bring the message back.
        _net.Until(() => { owner.Poll(); return listing.roomlistningItemList.Count == 0; }, "Harbour leaves the list");
        Assert.True(listing.NoRoomMsg.ActiveSelf);
    }
}
