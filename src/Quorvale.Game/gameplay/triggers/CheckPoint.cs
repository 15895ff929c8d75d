using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// A time-trial checkpoint. The level's checkpoints form a chain through
/// <see cref="NextCheckPoint"/> with only the first one shown; passing one counts it,
/// hides it and shows the next, and the last one completes the level. A checkpoint counts
/// once however often (or by however many colliders at once) it is entered.
/// </summary>
public sealed class CheckPoint : Behaviour
{
    public SceneObject? NextCheckPoint;

    public bool isLast;

    public bool isChecked;

    protected override void OnTriggerEntered(Collider other)
    {
        if (isChecked || !PlayerCheck.IsPlayer(this, other))
        {
            return;
        }
        isChecked = true;
        GameManager? manager = GameManager.Instance;
        if (isLast)
        {
            Object.SetActive(false);
            manager?.LevelComplete(manager.LevelCashOf(LevelKind.TimeTrial));
        }
        else
        {
            NextCheckPoint?.SetActive(true);
            Object.SetActive(false);
        }
        manager?.CheckPointPass();
        PlayerCheck.PassFeedback();
    }
}
