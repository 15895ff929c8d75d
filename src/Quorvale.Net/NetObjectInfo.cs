using System.Numerics;

namespace Quorvale.Net;

/// <summary>A networked object: its view id, owner, the template it was made from, where, its group and extra data.</summary>
public sealed record NetObjectInfo(int ViewId, int Owner, string TemplatePath, byte Group, Vector3 Position, Quaternion Rotation, IReadOnlyList<string> Data)
{
    public WireWriter Write(WireWriter writer) => writer
        .I32(ViewId).I32(Owner).Text(NetText.TemplatePath, TemplatePath).U8(Group)
        .Vector(Position).Rotation(Rotation).Texts(NetText.RpcArgument, Data, Protocol.MaxInstantiateData);

    public static NetObjectInfo Read(ref WireReader reader) => new(
        reader.I32(), reader.I32(), NetText.RequireSafePath(NetText.TemplatePath, reader.Text(NetText.TemplatePath)), reader.U8(),
        reader.Vector(), reader.Rotation(), reader.Texts(NetText.RpcArgument, Protocol.MaxInstantiateData));
}
