/*
 * Keeps two public outline lists, both empty until other code fills them.
 */
using Quorvale.Engine.Core;

namespace Quorvale.Game.Gameplay;

/// <summary>The gameplay tab's outlines.</summary>
public sealed class GamePlaySetting
{
    public List<SceneObject> SpeedUnit = new();
    public List<SceneObject> Traffic = new();
}
