using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;

namespace Quorvale.Game.Vehicle;

/// <summary>One wheel of a <see cref="VehicleControl"/> as the car's set-up gives it: the physics wheel, its visual and what acts on it.</summary>
public sealed class CarWheel
{
    /// <summary>The physics wheel.</summary>
    public WheelCollider? collider;

    /// <summary>The visual wheel that follows the collider.</summary>
    public Transform? tireObj;

    /// <summary>The wheel is driven.</summary>
    public bool motor;

    /// <summary>The foot brake acts on this wheel.</summary>
    public bool brake;

    public bool steerable;

    /// <summary>The handbrake acts on this wheel.</summary>
    public bool Ebrake;
}
