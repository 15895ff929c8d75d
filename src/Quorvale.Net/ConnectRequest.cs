namespace Quorvale.Net;

/// <summary>The data of a connection request: the application id and the protocol version.</summary>
public static class ConnectRequest
{
    public static readonly TextRule AppIdRule = new("application id", 1, 32);

    public static byte[] Create(string appId = Protocol.AppId, int version = Protocol.Version) =>
        new WireWriter().Text(AppIdRule, appId).I32(version).ToArray();
}
