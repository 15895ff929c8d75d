namespace Quorvale.Net;

/// <summary>
/// The answer to a join, join-or-create or join-random whose room another server of the
/// cluster hosts: that server's address and the room's name. The client connects there and
/// joins the room by name. The message carries its own layout version so a later layout can
/// add fields without breaking the rest of the protocol; a client refuses a layout it does not know.
/// </summary>
public readonly record struct RoomRedirect(OperationKind Operation, string RoomName, string Host, int Port)
{
    public const byte LayoutVersion = 1;

    public WireWriter Write(WireWriter writer) => writer.Begin(MessageKind.Redirect)
        .U8(LayoutVersion).U8((byte)Operation).Text(NetText.RoomName, RoomName).Text(NetText.Host, Host).U16((ushort)Port);

    public static RoomRedirect Read(ref WireReader reader)
    {
        byte layout = reader.U8();
        if (layout != LayoutVersion)
        {
            throw new ProtocolException($"redirect layout {layout}");
        }
        OperationKind operation = reader.Enum<OperationKind>();
        string room = reader.Text(NetText.RoomName);
        string host = reader.Text(NetText.Host);
        int port = reader.U16();
        reader.End();
        if (port == 0)
        {
            throw new ProtocolException("redirect to port 0");
        }
        return new RoomRedirect(operation, room, host, port);
    }
}
