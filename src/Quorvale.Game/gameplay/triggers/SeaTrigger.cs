using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>The water: a player's car that drops in is put back on a city spawn point.</summary>
public sealed class SeaTrigger : Behaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (PlayerCheck.IsPlayer(this, other))
        {
            GameManager.Instance?.ResetPosition();
        }
    }
}
