using Quorvale.Engine.Core;
using Quorvale.Engine.UI;
using Quorvale.Game.Platform.Networking;
using Quorvale.Net;

namespace Quorvale.Game.Multiplayer;

/// <summary>
/// The room chat over the multiplayer scene: the same call on the same scene view as the
/// lobby's, so lines typed in the menu and lines sent before this player joined (kept by the
/// room) show here, seven at most.
/// </summary>
public sealed class MultiplayerChat : Behaviour
{
    public SceneObject? chatLinesContent;
    public Template? chatLineTemplate;

    protected override void OnWake() =>
        GetComponent<NetworkView>()?.RegisterRpc(LobbyManager.ChatProcedure, call =>
            RPCChat(call.Arguments.Count > 0 ? call.Arguments[0] : "", call.Arguments.Count > 1 ? call.Arguments[1] : ""));

    public void Chat(InputField inputField)
    {
        string text = ChatLog.Clean(inputField?.Text ?? "");
        if (text.Length == 0 || NetworkService.Find(Host) is not { } network)
        {
            return;
        }
        network.Rpc(LobbyManager.ChatViewId, LobbyManager.ChatProcedure, RpcTarget.AllBuffered, new[] { network.NickName, text });
        if (inputField != null)
        {
            inputField.Text = "";
        }
    }

    public void RPCChat(string nickName, string text) => ChatLog.Append(chatLinesContent, chatLineTemplate, nickName, text);
}
