namespace Quorvale.RoomServer;

/// <summary>A remote procedure call kept for players who join later, as the bytes to send them.</summary>
internal sealed record BufferedRpc(int ViewId, int Sender, byte[] Message);
