using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Game.Boot;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Profile;

namespace Quorvale.Game.Gameplay.Triggers;

/// <summary>
/// What the level triggers share: whether a collider is the player's car, and the pass
/// feedback (the "CheckPoint" chime and a selection haptic). The player is a collider
/// tagged "Player" on the body of the gameplay controller's car (or, with no controller,
/// the car controller's active player vehicle): a parked, traffic or AI car built from the
/// same template carries the tag too, and must never fire a level object.
/// </summary>
public static class PlayerCheck
{
    public const string PlayerTag = "Player";
    public const string PassClip = "CheckPoint";
    public const string TriggerEnterLog = "Trigger Enter ";

    public static bool IsPlayer(Component self, Collider other)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(other);
        if (!other.Object.CompareTag(PlayerTag))
        {
            return false;
        }
        SceneObject? car = PlayerCar(self.Host);
        if (car == null)
        {
            return false;
        }
        RigidBody? body = other.AttachedRigidBody;
        return body != null ? body.Object == car : other.Object == car;
    }

    /// <summary>The player's car object, or null when there is none.</summary>
    public static SceneObject? PlayerCar(Engine.Hosting.Host host)
    {
        if (GameManager.Instance is { PlayerCar: { IsDestroyed: false } car })
        {
            return car;
        }
        return CarControllerManager.Find(host)?.ActivePlayerVehicle?.Object;
    }

    /// <summary>The chime when an audio manager exists, then a selection haptic when vibration is on.</summary>
    public static void PassFeedback()
    {
        AudioManager.Instance?.AudioOneShot(PassClip);
        if (PrefManager.SettingVibration == 1)
        {
            HapticsHub.Instance?.NVM?.Selection();
        }
    }
}
