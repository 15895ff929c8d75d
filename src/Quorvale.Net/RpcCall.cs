namespace Quorvale.Net;

/// <summary>A remote procedure call as it arrives: who called it, on which view, the procedure's name and its text arguments.</summary>
public sealed record RpcCall(int Sender, int ViewId, string Method, IReadOnlyList<string> Arguments);
