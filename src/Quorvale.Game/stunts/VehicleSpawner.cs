using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Vehicle;

namespace Quorvale.Game.Stunts;

/// <summary>
/// Runs the vehicle demo scene: eleven ready-made vehicles wait inactive under an
/// overview camera; a spawn button brings one into play under the chase camera; the
/// tuning panel's toggles are applied to every vehicle and drone every frame (so the panel
/// always wins); a behaviour choice sets every vehicle's handling preset; reset returns to
/// the overview. It validates none of its scene references beyond not failing on an empty one.
/// </summary>
public sealed class VehicleSpawner : Behaviour
{
    public const string BestSetupMessage = "best setup chosen";
    public const string DriftMessage = "drift chosen";
    public const string GripMessage = "grip chosen";

    private static readonly string[] MobilePlatforms = { "Android", "IPhonePlayer", "iOS" };

    /// <summary>Overview camera, active while no vehicle is in play.</summary>
    public SceneObject? levelViewCam;

    /// <summary>Chase camera, active once a vehicle is in play.</summary>
    public SceneObject? playerCam;

    public SceneObject? Compact;
    public SceneObject? Muscle;
    public SceneObject? Coupe;
    public SceneObject? Sport;
    public SceneObject? Super;
    public SceneObject? SuperDX;
    public SceneObject? Pickup;
    public SceneObject? Concept;
    public SceneObject? APC;
    public SceneObject? BigRig;
    public SceneObject? Buggy;

    /// <summary>Show the on-screen driving controls instead of the tachometer.</summary>
    public bool isMobileInput;

    public SceneObject? mobileInputObj;

    public SceneObject? Tachometer;

    public debug DebugOptions = new();

    public SceneObject? droneContainer;

    /// <summary>The drone container and every object under it, taken at start.</summary>
    public Transform[] DroneCars = Array.Empty<Transform>();

    /// <summary>Every AI racer under the drone container, taken at start.</summary>
    public RacingAICar[] droneControls = Array.Empty<RacingAICar>();

    /// <summary>The stunt text display, shown while a vehicle is in play.</summary>
    public SceneObject? stuntTextSetup;

    /// <summary>Whether the game runs on a phone or tablet, where the manual gearbox is never offered.</summary>
    public bool RunsOnMobilePlatform { get; set; }

    /// <summary>The eleven vehicles in the order of the spawn buttons.</summary>
    public SceneObject?[] Vehicles => new[] { Compact, Muscle, Coupe, Sport, Super, Pickup, SuperDX, Concept, APC, BigRig, Buggy };

    protected override void OnWake() => RunsOnMobilePlatform = MobilePlatforms.Contains(Host.App.Platform);

    protected override void OnStart()
    {
        stuntTextSetup?.SetActive(false);

        if (droneContainer != null)
        {
            var drones = new List<Transform>();
            Collect(droneContainer.Transform, drones);
            DroneCars = drones.ToArray();
            droneControls = droneContainer.GetComponentsInChildren<RacingAICar>(includeInactive: true);
        }
        foreach (Transform drone in DroneCars)
        {
            drone.Object.SetActive(false);
        }

        playerCam?.SetActive(false);
        levelViewCam?.SetActive(true);

        foreach (SceneObject? vehicle in Vehicles)
        {
            if (vehicle != null)
            {
                _spots[vehicle] = (vehicle.Transform.Position, vehicle.Transform.Rotation);
            }
            vehicle?.SetActive(false);
        }
        ConfigureSubsteps(Compact);
    }

    // Where each vehicle waits; Reset puts it back there, stopped, so a spawn after a reset
    // starts on the pad in first gear at idle rather than wherever (and however) it was left.
    private readonly Dictionary<SceneObject, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)> _spots = new();

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (Transform child in t.Children)
        {
            Collect(child, into);
        }
    }

    public void SpawnCompact() => Spawn(Compact);

    public void SpawnMuscle() => Spawn(Muscle);

    public void SpawnCoupe() => Spawn(Coupe);

    public void SpawnSport() => Spawn(Sport);

    public void SpawnSuper() => Spawn(Super);

    public void SpawnTruck() => Spawn(Pickup);

    public void SpawnSuperDX() => Spawn(SuperDX);

    public void SpawnConcept() => Spawn(Concept);

    public void SpawnAPC() => Spawn(APC);

    public void SpawnBigRig() => Spawn(BigRig);

    public void SpawnBuggy() => Spawn(Buggy);

    /// <summary>Brings a vehicle into play; vehicles already in play stay.</summary>
    private void Spawn(SceneObject? vehicle)
    {
        playerCam?.SetActive(true);
        levelViewCam?.SetActive(false);
        vehicle?.SetActive(true);
        stuntTextSetup?.SetActive(true);
        setupGUI();
        ConfigureSubsteps(vehicle);
    }

    /// <summary>On-screen controls or the tachometer, as the scene asks.</summary>
    public void setupGUI()
    {
        mobileInputObj?.SetActive(isMobileInput);
        Tachometer?.SetActive(!isMobileInput);
    }

    private static void ConfigureSubsteps(SceneObject? vehicle)
    {
        VehicleControl? car = vehicle?.GetComponent<VehicleControl>();
        WheelCollider? first = car != null && car.wheels.Count > 0 ? car.wheels[0]?.collider : null;
        first?.ConfigureVehicleSubsteps(5f, 12, 15);
    }

    protected override void OnFrame()
    {
        debug panel = DebugOptions;
        bool manual = (panel.manual?.IsOn ?? false) && !RunsOnMobilePlatform;
        bool tc = panel.TC?.IsOn ?? false;
        bool stunt = panel.stuntMode?.IsOn ?? false;
        bool drift = panel.driftAssist?.IsOn ?? false;

        foreach (VehicleControl car in Controls())
        {
            car.Transmission = manual ? GearBox.Manual : GearBox.Automatic;
        }
        foreach (VehicleControl car in Controls())
        {
            car.tractionControl = tc;
        }

        bool dronesShown = panel.droneCars?.IsOn ?? false;
        foreach (Transform drone in DroneCars)
        {
            if (!drone.Object.IsDestroyed)
            {
                drone.Object.SetActive(dronesShown);
            }
        }

        bool angry = panel.angryDrones?.IsOn ?? false;
        foreach (RacingAICar racer in droneControls)
        {
            racer.agressiveAI = angry;
        }

        foreach (VehicleControl car in Controls())
        {
            car.stuntAssist = stunt;
            car.DriftHelper = drift;
        }
    }

    /// <summary>Each vehicle's controller, looked up afresh.</summary>
    private IEnumerable<VehicleControl> Controls()
    {
        foreach (SceneObject? vehicle in Vehicles)
        {
            if (vehicle?.GetComponent<VehicleControl>() is VehicleControl car)
            {
                yield return car;
            }
        }
    }

    /// <summary>0 the vehicles' own set-up, 1 drift, 2 grip; any other index keeps the handling. The presets are re-applied in every case.</summary>
    public void ChangeVehicleBehaviour(int index)
    {
        (Handling handling, string message)? choice = index switch
        {
            0 => (Handling.Custom, BestSetupMessage),
            1 => (Handling.Drift, DriftMessage),
            2 => (Handling.Grip, GripMessage),
            _ => null,
        };
        if (choice is (Handling handling, string message))
        {
            foreach (VehicleControl car in Controls())
            {
                car.CarHandlingType = handling;
            }
            Log.Info(message);
        }
        foreach (VehicleControl car in Controls())
        {
            car.ChangeWheelPresets();
        }
    }

    /// <summary>Back to the overview: every vehicle out of play, the overview camera on.</summary>
    public void ResetLevel()
    {
        foreach (SceneObject? vehicle in Vehicles)
        {
            if (vehicle == null)
            {
                continue;
            }
            if (_spots.TryGetValue(vehicle, out var spot) && vehicle.ActiveSelf)
            {
                vehicle.Transform.Position = spot.Position;
                vehicle.Transform.Rotation = spot.Rotation;
                if (vehicle.GetComponent<RigidBody>() is { } body)
                {
                    body.Velocity = System.Numerics.Vector3.Zero;
                    body.AngularVelocity = System.Numerics.Vector3.Zero;
                }
                vehicle.GetComponent<VehicleControl>()?.ResetDrive();
            }
            vehicle.SetActive(false);
        }
        playerCam?.SetActive(false);
        if (levelViewCam != null)
        {
            levelViewCam.SetActive(true);
            Camera? camera = levelViewCam.GetComponent<Camera>();
            if (camera != null)
            {
                camera.Enabled = true;
            }
        }
        stuntTextSetup?.SetActive(false);
        // No vehicle in play: no gauges and no driving pad either.
        Tachometer?.SetActive(false);
        mobileInputObj?.SetActive(false);
    }
}
