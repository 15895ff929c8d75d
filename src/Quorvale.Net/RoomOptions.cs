namespace Quorvale.Net;

/// <summary>How a room is made: listed in the lobby, open to joiners, and its player limit.</summary>
public readonly record struct RoomOptions(bool IsVisible, bool IsOpen, int MaxPlayers)
{
    /// <summary>The game's rooms: listed, open, ten players.</summary>
    public static RoomOptions Game => new(true, true, Protocol.GameRoomMaxPlayers);

    public WireWriter Write(WireWriter writer) => writer.Bool(IsVisible).Bool(IsOpen).U8((byte)MaxPlayers);

    public static RoomOptions Read(ref WireReader reader)
    {
        bool visible = reader.Bool();
        bool open = reader.Bool();
        int max = reader.U8();
        if (max is < 1 or > Protocol.MaxPlayersLimit)
        {
            throw new ProtocolException($"a room of {max} players");
        }
        return new RoomOptions(visible, open, max);
    }
}
