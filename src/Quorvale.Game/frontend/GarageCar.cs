using Quorvale.Engine.Core;
using Quorvale.Game.Platform.CarController;
using Quorvale.Game.Stunts;

namespace Quorvale.Game.Frontend;

/// <summary>
/// Makes a roster car a car on show: it never becomes the player's car (so no key, pad or
/// on-screen control reaches it, and the gear and repair keys do nothing to it), its engine
/// stays off and silent, its brakes are held by force, and its stunt detector pays nothing. Its stored
/// camber, ride height and wheels are restored by the garage rather than by registration.
/// </summary>
public static class GarageCar
{
    /// <summary>Locks a car just made from its template, before its components have started.</summary>
    public static void Lock(SceneObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (car.GetComponent<CarController>() is { } controller)
        {
            controller.RegisterAsPlayerVehicle = false;
            controller.LoadStoredCustomization = false;
            controller.AutoStartEngine = false;
            controller.CanControl = false;
            controller.ExternalInput = true;
            controller.Inputs = new CarControllerInputs { BrakeForced = true };
        }
        car.AddComponent<GarageCarQuiet>();
        if (car.GetComponent<StuntDetector>() is { } stunts)
        {
            stunts.Enabled = false;
        }
    }

    /// <summary>Whether a car is locked for show (its controller takes no driver and never registers).</summary>
    public static bool IsLocked(SceneObject car) =>
        car.GetComponent<CarController>() is { RegisterAsPlayerVehicle: false, ExternalInput: true, CanControl: false };
}
