using System.Globalization;
using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Net;

namespace Quorvale.Game.Multiplayer;

/// <summary>
/// One row of the room list. A row once seen full keeps "Room Full" and no click action
/// for the rest of its life, even when a place comes free again.
/// </summary>
public sealed class RoomEntry : Behaviour
{
    public const string RoomFull = "Room Full";

    public string roomNameString = "";
    public Text? roomName;
    public Text? maxPlayers;
    public Button? thisButton;
    public Text? roomFulText;

    /// <summary>The last room information applied to the row.</summary>
    public RoomInfo roomInfo { get; private set; }

    public void SetRoomInfo(RoomInfo _roomInfo, bool addClickLisner)
    {
        roomNameString = _roomInfo.Name;
        if (roomName != null)
        {
            roomName.Value = _roomInfo.Name;
        }
        if (maxPlayers != null)
        {
            maxPlayers.Value = _roomInfo.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + _roomInfo.MaxPlayers.ToString(CultureInfo.InvariantCulture);
        }
        roomInfo = _roomInfo;
        if (addClickLisner)
        {
            thisButton?.OnClick.Add(SelectRoom);
        }
        if (_roomInfo.PlayerCount == _roomInfo.MaxPlayers)
        {
            if (roomFulText != null)
            {
                roomFulText.Value = RoomFull;
            }
            thisButton?.OnClick.RemoveAll();
        }
    }

    public void SelectRoom() => LobbyManager.Instance?.SelectedRoom(this);
}
