using System.Numerics;
using Quorvale.Engine.Audio;
using Quorvale.Engine.Core;
using Quorvale.Engine.Hosting;
using Quorvale.Engine.Rendering;
using Quorvale.Game.Content.Audio;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Stunts;
using Quorvale.Game.Vehicle;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Content.Showcase.Demo;

/// <summary>
/// The "VehicleDemo" scene (run with --scene VehicleDemo): the game's own vehicle family
/// on a test track. Eleven demo vehicles wait on the infield skid pad for their spawn
/// buttons; four drone cars lap the circuit; an overview camera shows the track until a
/// vehicle is in play, then a chase camera follows it ("c" swaps to a higher chase view,
/// "v", "n" and "b" look left, right and back). The keyboard drives every vehicle in play:
/// arrows, space for the handbrake, shifts for manual gears, left control for nitro, tab
/// to flip, backspace to repair. The tuning panel switches assists, gearbox, drones and
/// handling for all of them; the touch-controls switch puts the on-screen pad in charge.
/// Every wheel leaves skid marks, smoke and dirt.
/// </summary>
public static class VehicleDemo
{
    public const string SceneName = "VehicleDemo";

    public const string PlayerTag = "Player";

    /// <summary>The drone cars, in grid order.</summary>
    public static readonly IReadOnlyList<string> DroneModels = new[] { "Sport", "Coupe", "Muscle", "Compact" };

    /// <summary>Where each demo vehicle waits, facing up the skid pad (+Z), in the spawner's order.</summary>
    public static Vector3 ParkingSpot(int index)
    {
        Vector3 pad = DemoTrack.Infield;
        int row = index < 6 ? 0 : 1;
        int col = index < 6 ? index : index - 6;
        return new Vector3(pad.X - 20f + (col * 8f) + (row * 4f), 0.05f, -50f + (row * 14f));
    }

    /// <summary>Grid slot of a drone: two abreast, 9 m between rows, behind the start node.</summary>
    public static Vector3 GridSlot(int index) =>
        DemoTrack.GridPosition + new Vector3((index % 2 == 0 ? -3f : 3f), 0.05f, -(index / 2) * 9f);

    public static void Build(Scene scene)
    {
        DemoVehicles.Register();
        Host host = scene.Host;

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Colour = new Colour(1f, 0.97f, 0.9f);

        DemoTrack.Build(scene);
        Layer(scene, "Asphalt skid marks", MarkType.Asphalt, DemoEffects.AsphaltMarks());
        Layer(scene, "Dirt skid marks", MarkType.Dirt, DemoEffects.DirtMarks());

        SceneObject spawnerObject = scene.CreateObject("Vehicle Spawner");
        VehicleSpawner spawner = spawnerObject.AddComponent<VehicleSpawner>();

        SceneObject?[] vehicles = new SceneObject?[VehicleSetups.Names.Count];
        string[] order = { "Compact", "Muscle", "Coupe", "Sport", "Super", "Pickup", "SuperDX", "Concept", "APC", "BigRig", "Buggy" };
        for (int i = 0; i < order.Length; i++)
        {
            SceneObject car = host.Instantiate(DemoVehicles.Load(order[i])!, ParkingSpot(i), Quaternion.Identity, scene: scene);
            car.Tag = PlayerTag;
            car.AddComponent<VehicleControlInput>().sharedBindings = true;
            AddSkidMarks(car);
            vehicles[i] = car;
        }
        (spawner.Compact, spawner.Muscle, spawner.Coupe, spawner.Sport, spawner.Super, spawner.Pickup) = (vehicles[0], vehicles[1], vehicles[2], vehicles[3], vehicles[4], vehicles[5]);
        (spawner.SuperDX, spawner.Concept, spawner.APC, spawner.BigRig, spawner.Buggy) = (vehicles[6], vehicles[7], vehicles[8], vehicles[9], vehicles[10]);

        SceneObject drones = scene.CreateObject("Drone Cars");
        for (int i = 0; i < DroneModels.Count; i++)
        {
            SceneObject drone = host.Instantiate(DemoVehicles.Load(DroneModels[i])!, GridSlot(i), Quaternion.Identity, drones.Transform, scene: scene);
            drone.Name = $"Drone {i + 1} ({DroneModels[i]})";
            drone.AddComponent<RacingAICar>();
            AddSkidMarks(drone);
        }
        spawner.droneContainer = drones;

        (spawner.levelViewCam, spawner.playerCam) = BuildCameras(scene);

        DemoPanel panel = DemoPanel.Build(scene, spawner);
        spawner.DebugOptions = panel.Options;
        spawner.mobileInputObj = panel.TouchPad;
        spawner.Tachometer = panel.Tachometer;
        spawner.stuntTextSetup = panel.Stats;
        panel.TouchControls.OnValueChanged.Add(on => UseTouchControls(spawner, on));
        PauseMenuLayout.Add(scene, new[]
        {
            DriveAction.Throttle, DriveAction.Brake, DriveAction.SteerLeft, DriveAction.SteerRight, DriveAction.Handbrake,
            DriveAction.Nitro, DriveAction.ShiftUp, DriveAction.ShiftDown, DriveAction.Reset, DriveAction.Repair, DriveAction.Camera,
        }, ("V / N / B", "Look left / right / back"));
    }

    /// <summary>Hands the demo vehicles to the on-screen pad (or back to the keyboard) and shows the matching gauges.</summary>
    public static void UseTouchControls(VehicleSpawner spawner, bool on)
    {
        spawner.isMobileInput = on;
        foreach (SceneObject? vehicle in spawner.Vehicles)
        {
            if (vehicle?.GetComponent<VehicleControlInput>() is VehicleControlInput driver)
            {
                driver.ControlType = on ? Controls.Mobile : Controls.Keyboard;
            }
        }
        if (spawner.playerCam is { ActiveSelf: true })
        {
            spawner.setupGUI();
        }
    }

    private static (SceneObject Overview, SceneObject Chase) BuildCameras(Scene scene)
    {
        SceneObject overview = scene.CreateObject("Overview Camera");
        overview.Transform.Position = new Vector3(-70f, 75f, -190f);
        overview.Transform.LookAt(DemoTrack.Infield + new Vector3(0f, 0f, -10f));
        Camera top = overview.AddComponent<Camera>();
        top.FieldOfView = 55f;
        top.FarClip = 900f;
        overview.AddComponent<AudioListener>();

        SceneObject chase = scene.CreateObject("Chase Camera");
        chase.Transform.Position = ParkingSpot(0) + new Vector3(0f, 5f, -10f);
        Camera near = chase.AddComponent<Camera>();
        near.FarClip = 900f;
        chase.AddComponent<VehicleCameraControl>();
        chase.AddComponent<AudioListener>();

        SceneObject high = chase.CreateChild("High Chase Camera");
        Camera far = high.AddComponent<Camera>();
        far.FarClip = 900f;
        // Drawn only when the switch turns it on (the lower depth wins while both are on).
        far.Depth = 1f;
        VehicleCameraControl highFollow = high.AddComponent<VehicleCameraControl>();
        highFollow.distance = 18f;
        highFollow.height = 9f;

        CameraSwitch swap = chase.AddComponent<CameraSwitch>();
        swap.cam1 = near;
        swap.cam2 = far;
        swap.sharedBinding = true;
        return (overview, chase);
    }

    private static void Layer(Scene scene, string name, MarkType type, Material look)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.AddComponent<MeshFilter>();
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = look;
        renderer.CastShadows = false;
        obj.AddComponent<SkidMarkMeshGenerator>().markType = type;
    }

    /// <summary>Tyre marks, smoke, spray and squeal on every wheel of a car.</summary>
    private static void AddSkidMarks(SceneObject car)
    {
        VehicleControl? control = car.GetComponent<VehicleControl>();
        if (control == null)
        {
            return;
        }
        foreach (CarWheel wheel in control.wheels)
        {
            if (wheel.collider == null)
            {
                continue;
            }
            SceneObject w = wheel.collider.Object;
            AudioSource source = w.GetComponent<AudioSource>() ?? w.AddComponent<AudioSource>();
            source.PlayOnWake = false;
            VehicleSkidMarks marks = w.AddComponent<VehicleSkidMarks>();
            marks.skidSound = VehicleClips.Skid;
            marks.Smoke = DemoEffects.TyreSmoke;
            marks.DirtParticles = DemoEffects.DirtSpray;
        }
    }
}
