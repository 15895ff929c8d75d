namespace Quorvale.Net;

/// <summary>One room as the lobby's list reports it; <see cref="RemovedFromList"/> marks a room that went away.</summary>
public readonly record struct RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsVisible, bool RemovedFromList)
{
    public WireWriter Write(WireWriter writer) => writer
        .Text(NetText.RoomName, Name).U8((byte)PlayerCount).U8((byte)MaxPlayers).Bool(IsOpen).Bool(IsVisible).Bool(RemovedFromList);

    public static RoomInfo Read(ref WireReader reader) =>
        new(reader.Text(NetText.RoomName), reader.U8(), reader.U8(), reader.Bool(), reader.Bool(), reader.Bool());
}
