/*
 * Keeps the rows under Content in step with the network's RoomListUpdate event, from waking until
 * destruction. The list roomlistningItemList records which rooms have a row, matched by room name.
 * An update is treated as a set of changes, so a room missing from it keeps its row. Removing a
 * row takes both destroying its scene object and dropping its list entry.
 */
using Quorvale.Engine.Core;
using Quorvale.Game.Platform.Networking;
using Quorvale.Net;

namespace Quorvale.Game.Multiplayer;

/// <summary>
/// The lobby's room list: one row per listed room, in the order rooms first appeared,
/// refreshed in place, removed when the room goes away or stops being listed, and a
/// message while there is none.
/// </summary>
public sealed class RoomListingMenu : Behaviour
{
    public const string ExistingRoomLog = "somthing with existing room";

    public SceneObject? Content;
    public Template? _RoomListingItem;
    public SceneObject? NoRoomMsg;
    public List<RoomEntry> roomlistningItemList = new();

    private NetworkService? _network;

    protected override void OnWake()
    {
        _network = NetworkService.Find(Host);
        if (_network != null)
        {
            _network.RoomListUpdate += OnRoomListUpdate;
        }
    }

    protected override void OnDestroyed()
    {
        if (_network != null)
        {
            _network.RoomListUpdate -= OnRoomListUpdate;
        }
    }

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList)
    {
        if (Content == null)
        {
            return;
        }
        foreach (RoomInfo room in roomList)
        {
            // Searched afresh for each room because removals in this loop shift the indexes; -1
            // means the room has no row yet.
            int index = roomlistningItemList.FindIndex(e => e.roomInfo.Name == room.Name);
            if (room.RemovedFromList)
            {
                if (index != -1)
                {
                    RemoveAt(index);
                }
            }
            else if (index != -1)
            {
                if (room.IsVisible)
                {
                    Log.Info(ExistingRoomLog);
                    // False because the click action was added when the row was made; passing true
                    // would add SelectRoom again on every refresh.
                    roomlistningItemList[index].SetRoomInfo(room, false);
                }
                else
                {
                    RemoveAt(index);
                }
            }
            else if (room.IsVisible && _RoomListingItem != null)
            {
                SceneObject row = Host.Instantiate(_RoomListingItem, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Content.Transform, keepLocal: true);
                if (row.GetComponent<RoomEntry>() is { } entry)
                {
                    entry.SetRoomInfo(room, true);
                    roomlistningItemList.Add(entry);
                }
                else
                {
                    // A row without a RoomEntry could not be found by name later, so it is
                    // destroyed instead of being left untracked under Content.
                    SceneObject.Destroy(row);
                }
            }
        }
        // Set after the whole update, so the message follows the final row count and not the steps
        // in between.
        NoRoomMsg?.SetActive(roomlistningItemList.Count == 0);
    }

    public void ClearRoomListining()
    {
        foreach (RoomEntry entry in roomlistningItemList)
        {
            SceneObject.Destroy(entry.Object);
        }
        roomlistningItemList.Clear();
    }

    private void RemoveAt(int index)
    {
        // The object is destroyed first, while the index still points at its entry.
        SceneObject.Destroy(roomlistningItemList[index].Object);
        roomlistningItemList.RemoveAt(index);
    }
}
