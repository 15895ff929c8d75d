using System.Numerics;
using Quorvale.Engine.Core;
using Quorvale.Engine.Physics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;
using Quorvale.Game.Content.Showcase.Physics;
using Quorvale.Game.Content.Vehicles;
using Quorvale.Game.Vehicle;
using Quorvale.Game.Content.Scenes;
using Quorvale.Game.Platform.CarController;

namespace Quorvale.Game.Content.Showcase;

/// <summary>
/// The "VehicleShowroom" scene (run with --scene VehicleShowroom): the eleven demo vehicles
/// parked in a row on a wide apron, with the Sport out in front under a chase view and
/// driven with the game's shared keys (WASD or arrows, space for the handbrake, left shift
/// for nitro, R to flip, T to repair; F1 lists them), so a person can look at every body and
/// feel the model.
/// </summary>
public static class VehicleShowroom
{
    public const string SceneName = "VehicleShowroom";

    /// <summary>The vehicle the keyboard drives.</summary>
    public const string DrivenVehicle = "Sport";

    private static readonly Colour ApronColour = new(0.33f, 0.34f, 0.36f);
    private static readonly Colour LineColour = new(0.9f, 0.85f, 0.3f);

    public static void Build(Scene scene)
    {
        DemoVehicles.Register();

        SceneObject sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(45f, 35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Colour = new Colour(1f, 0.97f, 0.92f);

        Mesh apron = GeometryKit.PlaneGrid(600f, 600f, 60, 60, name: "Apron");
        SceneObject ground = scene.CreateObject("Apron");
        ground.AddComponent<MeshFilter>().SharedMesh = apron;
        ground.AddComponent<MeshRenderer>().SharedMaterial = Material.CreateLit(ApronColour, 0.15f, name: "Asphalt");
        ground.AddComponent<MeshCollider>().SetMesh(apron.Vertices, apron.Triangles);

        // Parking bays along the row, one per vehicle, wider for the heavy ones.
        Material paint = Material.CreateLit(LineColour, 0.2f, name: "Bay Line");
        Mesh line = GeometryKit.Box(new Vector3(0.12f, 0.02f, 7f), name: "Bay Line");
        float x = -34f;
        SceneObject? driven = null;
        foreach (string name in VehicleSetups.Names)
        {
            float width = name is "APC" or "BigRig" ? 9f : 6f;
            Template template = DemoVehicles.Load(name)!;
            bool isDriven = name == DrivenVehicle;
            // The driven car waits in front of its own empty bay, so it can drive through it.
            Vector3 position = new(x + width / 2f, 0.05f, isDriven ? -12f : 0f);
            SceneObject car = scene.Host.Instantiate(template, position, Quaternion.Identity, scene: scene);
            if (isDriven)
            {
                car.AddComponent<VehicleControlInput>().sharedBindings = true;
                driven = car;
            }
            Bay(scene, paint, line, x);
            x += width;
        }
        Bay(scene, paint, line, x);

        SceneObject eye = scene.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = (driven?.Transform.Position ?? Vector3.Zero) + new Vector3(0f, 4f, -9f);
        Camera camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 800f;
        PlaygroundFollowCamera follow = eye.AddComponent<PlaygroundFollowCamera>();
        follow.Target = driven?.Transform;
        follow.Distance = 9f;
        follow.Height = 3.5f;
        PauseMenuLayout.Add(scene, new[]
        {
            DriveAction.Throttle, DriveAction.Brake, DriveAction.SteerLeft, DriveAction.SteerRight, DriveAction.Handbrake,
            DriveAction.Nitro, DriveAction.ShiftUp, DriveAction.ShiftDown, DriveAction.Reset, DriveAction.Repair,
        });
    }

    private static void Bay(Scene scene, Material paint, Mesh line, float x)
    {
        SceneObject mark = scene.CreateObject("Bay Line");
        mark.Transform.Position = new Vector3(x, 0.01f, 0f);
        mark.AddComponent<MeshFilter>().SharedMesh = line;
        mark.AddComponent<MeshRenderer>().SharedMaterial = paint;
    }
}
