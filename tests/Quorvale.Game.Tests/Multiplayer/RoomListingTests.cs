using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Multiplayer;
using Quorvale.Game.Tests.Support;
using Quorvale.Net;

namespace Quorvale.Game.Tests.Multiplayer;

/// <summary>The room list's rows from the updates it is given (the real server's updates are in the lobby tests).</summary>
public sealed class RoomListingTests : IDisposable
{
    private readonly SceneRig _rig = new();
    private readonly RoomListingMenu _list;

    public RoomListingTests()
    {
        _rig.Load(MenuScene.Name);
        _list = _rig.Get<RoomListingMenu>(NetRig.Page);
    }

    public void Dispose() => _rig.Dispose();

    private static RoomInfo Room(string name, int players, bool visible = true, bool removed = false) => new(name, players, 10, true, visible, removed);

    private void Update(params RoomInfo[] rooms)
    {
        _list.OnRoomListUpdate(rooms);
        _rig.Host.Step();
    }

    [Fact]
    public void Rows_appear_update_in_place_stay_full_and_go()
    {
        Update(Room("Docks", 0));
        RoomEntry docks = Assert.Single(_list.roomlistningItemList);
        Assert.Equal("0/10", docks.maxPlayers!.Value);
        Assert.False(_list.NoRoomMsg!.ActiveSelf);
        Assert.Equal(1, docks.thisButton!.OnClick.Count);

        // Two reports for one name update one row; an invisible newcomer gets none.
        Update(Room("Docks", 3), Room("Docks", 4), Room("Hidden", 1, visible: false));
        Assert.Same(docks, Assert.Single(_list.roomlistningItemList));
        Assert.Equal("4/10", docks.maxPlayers.Value);

        // Full: "Room Full" and no click action, for good, even when a place frees up.
        Update(Room("Docks", 10));
        Assert.Equal(RoomEntry.RoomFull, docks.roomFulText!.Value);
        Assert.Equal(0, docks.thisButton.OnClick.Count);
        Update(Room("Docks", 9));
        Assert.Equal(("9/10", RoomEntry.RoomFull, 0), (docks.maxPlayers.Value, docks.roomFulText.Value, docks.thisButton.OnClick.Count));

        // A row goes when its room turns invisible or is removed; the last one gone shows the message.
        Update(Room("Yard", 1));
        Update(Room("Docks", 9, visible: false), Room("Nowhere", 0, removed: true));
        Assert.Equal("Yard", Assert.Single(_list.roomlistningItemList).roomNameString);
        Update(Room("Yard", 0, removed: true));
        Assert.Empty(_list.roomlistningItemList);
        Assert.True(_list.NoRoomMsg.ActiveSelf);
    }

    [Fact]
    public void The_eighth_chat_line_removes_the_oldest_even_when_lines_come_together()
    {
        LobbyManager lobby = NetRig.LobbyOf(_rig);
        lobby.chatLinesPanel!.SetActive(true);
        for (int i = 1; i <= 7; i++)
        {
            lobby.RPCChat("Ann", $"line {i}");
            _rig.Host.Step();
        }
        lobby.RPCChat("Ben", "line 8");
        lobby.RPCChat("Ben", "line 9");
        _rig.Host.Step();
        List<string> lines = ChatLog.Lines(lobby.chatLinesContent!).Select(l => l.text!.Value).ToList();
        Assert.Equal(new[] { "Ann : line 3", "Ann : line 4", "Ann : line 5", "Ann : line 6", "Ann : line 7", "Ben : line 8", "Ben : line 9" }, lines);
        Assert.Equal(ChatLog.MaxLines, lobby.chatLinesContent!.Transform.Children.Count);
    }
}
