using System.Collections;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// A falling post: it stands as a kinematic trigger, so a car is not stopped by it, and
/// when the player's car drives into it the post turns solid and free so the physics
/// knocks it over; five seconds later it is switched off. Only the player's car counts:
/// a parked, AI or traffic car built from the same template leaves it standing.
/// </summary>
public sealed class PosteTrigger : Behaviour
{
    /// <summary>Seconds from the knock to the post's removal.</summary>
    public const float DisableDelay = 5f;

    public RigidBody? rigidBody;

    public BoxCollider? boxCollider;

    /// <summary>Knocked over and waiting to be switched off.</summary>
    public bool IsFalling { get; private set; }

    protected override void OnStart()
    {
        rigidBody = GetComponent<RigidBody>();
        boxCollider = GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (IsFalling || !IsPlayersCar(other))
        {
            return;
        }
        IsFalling = true;
        if (boxCollider != null)
        {
            boxCollider.IsTrigger = false;
        }
        if (rigidBody != null)
        {
            rigidBody.IsKinematic = false;
        }
        StartRoutine(DisableLater());
    }

    private bool IsPlayersCar(Collider other)
    {
        CarController? player = CarControllerManager.Find(Host)?.ActivePlayerVehicle;
        return player != null && other.AttachedRigidBody is RigidBody body && body.Object == player.Object;
    }

    private IEnumerator DisableLater()
    {
        yield return Wait.Seconds(DisableDelay);
        Disable();
    }

    private void Disable() => Object.SetActive(false);
}
