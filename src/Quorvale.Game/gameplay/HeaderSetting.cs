using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Gameplay;

/// <summary>One tab of the settings panel: its heading, underline and page.</summary>
public sealed class HeaderSetting
{
    public string name = "";
    public Text? heading;
    public SceneObject? bottomLine;
    public SceneObject? controlBody;
}
