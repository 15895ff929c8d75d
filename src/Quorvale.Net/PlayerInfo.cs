namespace Quorvale.Net;

/// <summary>A player in a room: the actor number (from 1, in order of joining) and the nickname.</summary>
public readonly record struct PlayerInfo(int ActorNumber, string Nickname)
{
    public WireWriter Write(WireWriter writer) => writer.I32(ActorNumber).Text(NetText.Nickname, Nickname);

    public static PlayerInfo Read(ref WireReader reader) => new(reader.I32(), reader.Text(NetText.Nickname));
}
