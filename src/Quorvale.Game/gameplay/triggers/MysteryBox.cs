using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// A box of cash: the player's car collects it (the box vanishes, the pickup effect shows,
/// the cash is credited) and it comes back three minutes of game time later. Entering it
/// while it is away pays nothing.
/// </summary>
public sealed class MysteryBox : Behaviour
{
    /// <summary>Seconds of scaled time until a collected box is back.</summary>
    public const float ReturnDelay = 180f;

    public int cashAmount;

    public Drawable? render;

    public SceneObject? effect;

    public bool istrigger;

    protected override void OnTriggerEntered(Collider other)
    {
        if (istrigger || !PlayerCheck.IsPlayer(this, other))
        {
            return;
        }
        if (render != null)
        {
            render.Enabled = false;
        }
        effect?.SetActive(true);
        istrigger = true;
        PrefManager.AddLocalMoney(cashAmount);
        StartRoutine(ResetLater());
        PlayerCheck.PassFeedback();
    }

    private IEnumerator ResetLater()
    {
        yield return Wait.Seconds(ReturnDelay);
        ResetAll();
    }

    public void ResetAll()
    {
        if (render != null)
        {
            render.Enabled = true;
        }
        effect?.SetActive(false);
        istrigger = false;
    }
}
