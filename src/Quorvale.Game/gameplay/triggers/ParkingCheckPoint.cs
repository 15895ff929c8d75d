using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>A gate on a parking level's route to its bay: passing it shows the next one. It counts nothing.</summary>
public sealed class ParkingCheckPoint : Behaviour
{
    public SceneObject? NextCheckPoint;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!PlayerCheck.IsPlayer(this, other))
        {
            return;
        }
        NextCheckPoint?.SetActive(true);
        Object.SetActive(false);
        PlayerCheck.PassFeedback();
    }
}
