using Quorvale.Engine.Core;
using Quorvale.Net;

namespace Quorvale.Game.Platform.Networking;

/// <summary>
/// A scene object's identity on the network: its view id, its owner's actor number and
/// whether it is ours. A scene view (a fixed id below 1000, such as the chat's) is set in
/// the scene and belongs to the room; a player's view comes from a networked instantiate.
/// Remote procedures are registered by name and receive their text arguments.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private readonly Dictionary<string, Action<RpcCall>> _procedures = new(StringComparer.Ordinal);
    private NetworkService? _service;

    public int ViewId { get; set; }

    public int OwnerActor { get; internal set; }

    public bool IsMine { get; internal set; }

    public string TemplatePath { get; internal set; } = "";

    /// <summary>Calls held for a scene view before it existed (a chat line that came with the room) are delivered when it wakes.</summary>
    public bool ReceiveHeldCalls { get; set; } = true;

    public bool IsSceneView => ViewId is > 0 and < Protocol.FirstPlayerViewId;

    public void RegisterRpc(string method, Action<RpcCall> handler) => _procedures[method] = handler;

    /// <summary>Calls <paramref name="method"/> on this view for <paramref name="target"/>; false when not in a room.</summary>
    public bool Rpc(string method, RpcTarget target, params string[] args) =>
        (_service ?? NetworkService.Find(Host))?.Rpc(ViewId, method, target, args) ?? false;

    internal void Bind(NetworkService service) => _service = service;

    internal bool Invoke(RpcCall call)
    {
        if (!_procedures.TryGetValue(call.Method, out Action<RpcCall>? handler))
        {
            return false;
        }
        handler(call);
        return true;
    }

    protected override void OnStart()
    {
        if (IsSceneView)
        {
            NetworkService.Find(Host)?.RegisterSceneView(this);
        }
    }

    protected override void OnDestroyed() => (_service ?? NetworkService.Find(Host))?.Forget(this);
}
