using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Game.Gameplay;

namespace Quorvale.Game.Platform.CarController;

/// <summary>
/// The scene-wide car-controller manager: which car is the player's (the one the input,
/// the player camera, the gear lever, the settings panel and the customization screens
/// act on) and which camera follows it. One per scene, made on first use; a car that is
/// registered replaces the previous one, and a destroyed car or camera drops out.
/// </summary>
public sealed class CarControllerManager : Behaviour, ICarControllerSceneManager
{
    public const string ObjectName = "CarControllerManager";

    private CarController? _vehicle;
    private PlayerCamera? _camera;

    /// <summary>The player's car, or null when none is driven in this scene.</summary>
    public CarController? ActivePlayerVehicle => _vehicle is { IsDestroyed: false, IsPendingDestroy: false } v ? v : null;

    /// <summary>The camera following the player's car, or null.</summary>
    public PlayerCamera? ActivePlayerCamera => _camera is { IsDestroyed: false, IsPendingDestroy: false } c ? c : null;

    IPlayerVehicleAssists? ICarControllerSceneManager.ActivePlayerVehicle => ActivePlayerVehicle;

    /// <summary>
    /// A menu or panel has the player's attention: the player's car holds its brake and
    /// takes nothing from the keyboard, a gamepad or the on-screen controls (no pedals, no
    /// steering, no shifts, reset, repair or camera keys). Forcing the brake pedal pressed
    /// sets it; releasing the pedal clears it. Belongs to the scene, so a load never leaves
    /// the next scene's car locked.
    /// </summary>
    public bool ControlsLocked { get; set; }

    /// <summary>Raised when another car becomes the player's (or none).</summary>
    public event Action<CarController?>? VehicleChanged;

    /// <summary>The active scene's manager, or null when no car has needed one yet.</summary>
    public static CarControllerManager? Find(Host host)
    {
        // Asked several times a frame (input, camera, player checks); a scan of a city's
        // ten thousand objects each time cost half a megabyte a frame, so the one found is
        // kept on the host until it is destroyed or switched off.
        ArgumentNullException.ThrowIfNull(host);
        if (host.Slots.Get<CarControllerManager>() is { IsDestroyed: false, IsPendingDestroy: false } kept && kept.Object.ActiveInHierarchy)
        {
            return kept;
        }
        CarControllerManager? found = host.FindObjectOfType<CarControllerManager>();
        if (found != null)
        {
            host.Slots.Set(found);
        }
        else
        {
            host.Slots.Remove<CarControllerManager>();
        }
        return found;
    }

    /// <summary>The active scene's manager, made on first use.</summary>
    public static CarControllerManager For(Host host) =>
        Find(host) ?? host.CreateObject(ObjectName).AddComponent<CarControllerManager>();

    /// <summary>Makes <paramref name="vehicle"/> the player's car; <paramref name="canControl"/> hands it the driver's input.</summary>
    public void RegisterPlayerVehicle(CarController vehicle, bool canControl = true)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        CarController? previous = ActivePlayerVehicle;
        _vehicle = vehicle;
        vehicle.CanControl = canControl;
        if (previous != null && previous != vehicle)
        {
            previous.CanControl = false;
        }
        ActivePlayerCamera?.SetTarget(vehicle);
        if (previous != vehicle)
        {
            VehicleChanged?.Invoke(vehicle);
        }
    }

    /// <summary>Leaves the scene without a player's car; the car keeps its state but takes no input.</summary>
    public void DeRegisterPlayerVehicle()
    {
        CarController? previous = ActivePlayerVehicle;
        _vehicle = null;
        if (previous != null)
        {
            previous.CanControl = false;
            VehicleChanged?.Invoke(null);
        }
    }

    public void RegisterPlayerCamera(PlayerCamera camera)
    {
        _camera = camera;
        if (ActivePlayerVehicle is { } car && camera.Target == null)
        {
            camera.SetTarget(car);
        }
    }

    internal void Forget(CarController vehicle)
    {
        if (_vehicle == vehicle)
        {
            _vehicle = null;
            VehicleChanged?.Invoke(null);
        }
    }

    internal void Forget(PlayerCamera camera)
    {
        if (_camera == camera)
        {
            _camera = null;
        }
    }
}
