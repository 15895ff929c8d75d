namespace Quorvale.Net;

/// <summary>The room operations that can fail, named in <see cref="MessageKind.OperationFailed"/>.</summary>
public enum OperationKind : byte
{
    CreateRoom = 1,
    JoinRoom = 2,
    JoinRandomRoom = 3,
}
