using Quorvale.Engine.Core;
using Quorvale.Engine.UI;

namespace Quorvale.Game.Gameplay;

/// <summary>
/// The gameplay screen's holder of interface references, on the same object as
/// <see cref="GameManager"/>. Only the stunt read-outs are held for now; the rest of the
/// gameplay screen joins it with the gameplay controller.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The stunt label ("DRIFT" … "AWESOME JUMP!") and its colour.</summary>
    public Text? DriftStats;

    /// <summary>The running score line.</summary>
    public Text? DriftInMeter;

    /// <summary>The cash a drift is worth, shown once it pays.</summary>
    public Text? DriftReward;

    /// <summary>The drift bonus display, shown while a drift is worth money.</summary>
    public SceneObject? DriftBonus;
}
