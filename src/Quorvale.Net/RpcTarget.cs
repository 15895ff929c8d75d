namespace Quorvale.Net;

/// <summary>Who receives a remote procedure call; the buffered kinds are also replayed to players who join later.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    AllBuffered = 2,
    OthersBuffered = 3,
}
