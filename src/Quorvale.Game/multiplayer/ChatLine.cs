using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Multiplayer;

/// <summary>One line of the room chat; its text is the UI text on the same object.</summary>
public sealed class ChatLine : Behaviour
{
    public Text? text;

    protected override void OnWake() => text ??= GetComponent<Text>();

    public void Line(string chatText)
    {
        text ??= GetComponent<Text>();
        if (text != null)
        {
            text.Value = chatText;
        }
    }
}
