using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>A parkour save point: passing it makes its spawn the respawn point, replays the "checkpoint saved" notice and switches it off.</summary>
public sealed class SavePoint : Behaviour
{
    public Transform? SpawnPoint;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!PlayerCheck.IsPlayer(this, other))
        {
            return;
        }
        GameManager? manager = GameManager.Instance;
        if (manager != null && SpawnPoint != null)
        {
            manager.RespawnPoint = SpawnPoint;
        }
        SceneObject? notice = manager?.uiManager?.checkpointNoti;
        notice?.SetActive(false);
        notice?.SetActive(true);
        PlayerCheck.PassFeedback();
        Object.SetActive(false);
    }
}
