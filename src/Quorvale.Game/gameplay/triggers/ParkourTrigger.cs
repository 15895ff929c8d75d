using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// A parkour course's volume: a dead zone (the "wasted" respawn at the last save point),
/// the finish line (the level is won), or the city base (back to a city spawn point). Each
/// flag that is set acts, in that order.
/// </summary>
public sealed class ParkourTrigger : Behaviour
{
    public bool isDeadTrigger;

    public bool isFinishTrigger;

    public bool isCityBaseTrigger;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!PlayerCheck.IsPlayer(this, other))
        {
            return;
        }
        GameManager? manager = GameManager.Instance;
        if (isDeadTrigger)
        {
            manager?.RespawnOnDeadZone();
        }
        if (isFinishTrigger)
        {
            manager?.LevelComplete(manager.LevelCashOf(LevelKind.Parkour));
        }
        if (isCityBaseTrigger)
        {
            manager?.ResetPosition();
        }
        PlayerCheck.PassFeedback();
    }
}
